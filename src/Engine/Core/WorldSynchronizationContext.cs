namespace Tessera.Engine.Core;

/// <summary>Makes <c>await</c> inside game code resume on the world's thread, through its dispatcher.</summary>
internal sealed class WorldSynchronizationContext : SynchronizationContext
{
    private readonly World _world;

    public WorldSynchronizationContext(World world) => _world = world;

    public override void Post(SendOrPostCallback d, object? state) =>
        _world.Dispatcher.Post(() =>
        {
            using (_world.Enter()) d(state);
        });

    /// <summary>
    /// On the world's own thread inside its flow the call runs at once; from anywhere else it is posted, since
    /// blocking a service thread until some later frame could dead-lock a host that is not stepping.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this && ReferenceEquals(World.CurrentOrNull, _world)) d(state);
        else Post(d, state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
