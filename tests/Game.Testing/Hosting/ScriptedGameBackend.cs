using Tessera.Engine.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// A game backend whose answers the test decides: by default each request is answered on the next frame as a
/// reachable service would (a login succeeds, a name is stored as sent, statistics are taken, the leaderboard is
/// <see cref="Leaderboard"/>); a failure set for a kind of request answers it with that error instead; and with
/// <see cref="HoldAnswers"/> requests wait in <see cref="Held"/> until the test lets them go, in any order. As the
/// real client does, it refuses at once every request but a login until a login has succeeded.
/// </summary>
public sealed class ScriptedGameBackend : IGameBackend
{
    private readonly World _world;
    private bool _loggedIn;
    private bool _offline;
    private int _logins;

    public ScriptedGameBackend(World world) => _world = world;

    public string TitleId { get; set; } = "";
    public bool IsLoggedIn => _loggedIn;
    public bool IsOffline => _offline;

    /// <summary>Whether the game takes this for a server, and so sends it its analytics events; by default it is the service in the game.</summary>
    public bool IsServer { get; set; }

    public string PlayerId = "scripted-player";

    /// <summary>The name the service holds for the player; null until one is set.</summary>
    public string? DisplayName;

    /// <summary>What the service makes of a name sent: as sent unless a test says otherwise.</summary>
    public Func<string, string> StoredForm = name => name;

    public BackendError? LoginFailure, NameFailure, StatisticsFailure, LeaderboardFailure, EventsFailure;

    public List<BackendLeaderboardEntry> Leaderboard { get; } = new();

    /// <summary>Every request in the order made, refused ones included: its kind and what it carried.</summary>
    public List<(string Kind, string Detail)> Requests { get; } = new();

    public List<(string UpdateId, IReadOnlyList<StatisticUpdate> Statistics)> StatisticUpdates { get; } = new();

    /// <summary>Every analytics batch taken, once per batch identifier, as a service stores them.</summary>
    public List<(string BatchId, IReadOnlyList<AnalyticsEventRecord> Events)> EventBatches { get; } = new();

    /// <summary>While true, answers wait in <see cref="Held"/>; <see cref="Release"/> sends one.</summary>
    public bool HoldAnswers;

    public List<(string Kind, Action Answer)> Held { get; } = new();

    /// <summary>Lets a held answer go: its handler runs at the next frame.</summary>
    public void Release(int index)
    {
        var (_, answer) = Held[index];
        Held.RemoveAt(index);
        _world.Dispatcher.Post(answer);
    }

    public void ReleaseAll()
    {
        while (Held.Count > 0) Release(0);
    }

    public void LoginWithDeviceId(string deviceId, Action<BackendLogin> onSuccess, Action<BackendError> onError)
    {
        Requests.Add(("login", deviceId));
        var failure = LoginFailure;
        Answer("login", failure, () =>
        {
            _loggedIn = true;
            onSuccess(new BackendLogin(PlayerId, Created: _logins++ == 0 && DisplayName is null, DisplayName));
        }, onError);
    }

    public void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError)
    {
        Requests.Add(("display name", displayName));
        if (Refused("display name", onError)) return;
        var failure = NameFailure;
        Answer("display name", failure, () =>
        {
            DisplayName = StoredForm(displayName);
            onSuccess(DisplayName);
        }, onError);
    }

    public void UpdatePlayerStatistics(string updateId, IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        Requests.Add(("statistics", string.Join(", ", statistics.Select(s => $"{s.Name}={s.Value}"))));
        if (Refused("statistics update", onError)) return;
        var failure = StatisticsFailure;
        Answer("statistics", failure, () =>
        {
            if (!StatisticUpdates.Any(u => u.UpdateId == updateId)) StatisticUpdates.Add((updateId, statistics.ToList()));
            onSuccess();
        }, onError);
    }

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<BackendLeaderboardEntry>> onSuccess,
        Action<BackendError> onError)
    {
        Requests.Add(("leaderboard", $"{statisticName} {maxResults}"));
        if (Refused("leaderboard request", onError)) return;
        var failure = LeaderboardFailure;
        var entries = Leaderboard.Take(maxResults).ToList();
        Answer("leaderboard", failure, () => onSuccess(entries), onError);
    }

    public void SendAnalyticsEvents(string batchId, IReadOnlyList<AnalyticsEventRecord> events, Action onSuccess, Action<BackendError> onError)
    {
        Requests.Add(("events", $"{batchId} {events.Count}"));
        if (Refused("analytics batch", onError)) return;
        var failure = EventsFailure;
        Answer("events", failure, () =>
        {
            if (!EventBatches.Any(b => b.BatchId == batchId)) EventBatches.Add((batchId, events.ToList()));
            onSuccess();
        }, onError);
    }

    private bool Refused(string what, Action<BackendError> onError)
    {
        if (_loggedIn) return false;
        onError(new BackendError(BackendErrorKind.NotLoggedIn, $"The {what} was not sent: no login to the game backend has succeeded in this run."));
        return true;
    }

    private void Answer(string kind, BackendError? failure, Action success, Action<BackendError> onError)
    {
        Action answer = () =>
        {
            _offline = failure is { MeansOffline: true };
            if (failure is null) success();
            else onError(failure);
        };
        if (HoldAnswers) Held.Add((kind, answer));
        else _world.Dispatcher.Post(answer);
    }
}
