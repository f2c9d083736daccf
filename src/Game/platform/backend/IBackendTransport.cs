namespace Tessera.Game.Platform.Backend;

/// <summary>
/// How a <see cref="GameBackendClient"/> reaches the service: the service itself in this process, or a server over
/// HTTP. Each call runs off the game's thread; a failure throws <see cref="BackendCallException"/>.
/// </summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>Where requests go, as a log line names it ("the game server at https://…").</summary>
    string Describe { get; }

    /// <summary>The game's title identifier, which a transport that names its client puts beside the game's name.</summary>
    string TitleId { get; set; }

    /// <summary>Whether calls may run side by side; otherwise the client sends them one after another, in order.</summary>
    bool RunsConcurrently { get; }

    /// <summary>Whether the calls go to a game server rather than to the service inside the game.</summary>
    bool IsServer { get; }

    Task<TransportLogin> LoginAsync(string deviceId, string secret);

    Task<string> SetDisplayNameAsync(string ticket, string displayName);

    Task UpdateStatisticsAsync(string ticket, string updateId, IReadOnlyList<StatisticUpdate> statistics);

    Task<IReadOnlyList<BackendLeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults);

    Task SendEventsAsync(string ticket, string batchId, IReadOnlyList<AnalyticsEventRecord> events);
}
