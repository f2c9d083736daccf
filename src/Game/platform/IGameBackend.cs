namespace Tessera.Game.Platform;

/// <summary>
/// The game-backend service as the game needs it: log in by device identifier, set the display name, update
/// statistics, read the leaderboard around the player, and take the game's analytics events.
/// </summary>
/// <remarks>
/// Every call takes two handlers and exactly one of them runs, on the game's thread: later, once the service has
/// answered or could not be reached; at once, inside the call, when the request is refused before anything is
/// sent because no login has succeeded in this run (<see cref="BackendErrorKind.NotLoggedIn"/>).
/// </remarks>
public interface IGameBackend
{
    /// <summary>The title identifier the client names itself with; the game puts its own there when it is empty.</summary>
    string TitleId { get; set; }

    /// <summary>Whether a login has succeeded in this run: the other requests are refused until one has.</summary>
    bool IsLoggedIn { get; }

    /// <summary>True while the last request found the service unreachable (or failing), until one succeeds.</summary>
    bool IsOffline { get; }

    /// <summary>Whether requests go to a game server rather than to the service inside the game: only a server takes analytics events.</summary>
    bool IsServer { get; }

    /// <summary>
    /// Logs in with the device's identifier, making the account when none exists. The client adds the install's own
    /// secret, so that knowing the identifier alone is not enough to act as the player.
    /// </summary>
    void LoginWithDeviceId(string deviceId, Action<BackendLogin> onSuccess, Action<BackendError> onError);

    /// <summary>Sets the logged-in player's display name; the answer is the name as the service stored it.</summary>
    void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError);

    /// <summary>
    /// Sends one batch of statistic updates. <paramref name="updateId"/> names the batch: a batch sent again with the
    /// same identifier is answered as the first and counted once.
    /// </summary>
    void UpdatePlayerStatistics(string updateId, IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError);

    /// <summary>The leaderboard of one statistic around the logged-in player: at most <paramref name="maxResults"/> entries, ordered by rank.</summary>
    void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<BackendLeaderboardEntry>> onSuccess, Action<BackendError> onError);

    /// <summary>
    /// Sends one batch of analytics events. <paramref name="batchId"/> names the batch: a batch sent again with the same
    /// identifier is answered as the first and stored once.
    /// </summary>
    void SendAnalyticsEvents(string batchId, IReadOnlyList<AnalyticsEventRecord> events, Action onSuccess, Action<BackendError> onError);
}
