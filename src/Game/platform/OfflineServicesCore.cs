namespace Tessera.Game.Platform;

/// <summary>The desktop's online-services core: nothing to reach, so it completes at once.</summary>
public sealed class OfflineServicesCore : IOnlineServicesCore
{
    public string? Environment { get; private set; }

    public Task InitializeAsync(string environment)
    {
        Environment = environment;
        return Task.CompletedTask;
    }
}
