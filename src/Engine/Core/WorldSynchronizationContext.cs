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

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    public override SynchronizationContext CreateCopy() => this;
}
