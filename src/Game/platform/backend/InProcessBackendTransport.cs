using System.Globalization;
using Tessera.Backend.Service;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// The game backend inside the game: the service itself over an SQLite file in the data folder, so the game needs
/// no server and plays offline; its leaderboard holds the players of this computer. Calls run one after another
/// on a worker thread; the file is opened at the first call, and again at the next one if it could not be.
/// </summary>
public sealed class InProcessBackendTransport : IBackendTransport
{
    private readonly string _databasePath;
    private readonly object _gate = new();
    private BackendService? _service;
    private bool _disposed;

    /// <param name="databasePath">The service's SQLite file; the service's own rules apply, as they do at a server.</param>
    public InProcessBackendTransport(string databasePath) => _databasePath = databasePath;

    public string Describe => $"the game backend on this computer ({_databasePath})";

    public bool RunsConcurrently => false;

    public bool IsServer => false;

    /// <summary>Kept, not sent: the service in the game serves this game alone.</summary>
    public string TitleId { get; set; } = "";

    public async Task<TransportLogin> LoginAsync(string deviceId, string secret)
    {
        var answer = await Call("login", service => service.LoginAsync(new LoginRequest(deviceId, secret))).ConfigureAwait(false);
        return new TransportLogin(new BackendLogin(answer.PlayerId, answer.Created, answer.DisplayName), answer.Ticket);
    }

    public async Task<string> SetDisplayNameAsync(string ticket, string displayName) =>
        (await Call("display name", service => service.SetDisplayNameAsync(ticket, new DisplayNameRequest(displayName))).ConfigureAwait(false)).DisplayName;

    public Task UpdateStatisticsAsync(string ticket, string updateId, IReadOnlyList<StatisticUpdate> statistics) =>
        Call("statistics update", service => service.UpdateStatisticsAsync(ticket, new StatisticsRequest(updateId,
            statistics.Select(s => new Tessera.Backend.Service.StatisticUpdate(s.Name, s.Value)).ToList())));

    public async Task<IReadOnlyList<BackendLeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults)
    {
        var answer = await Call("leaderboard request", service => service.GetLeaderboardAroundAsync(ticket, statisticName, maxResults)).ConfigureAwait(false);
        return answer.Entries.Select(e => new BackendLeaderboardEntry(e.Position, e.PlayerId, e.DisplayName ?? "", e.StatValue)).ToList();
    }

    public Task SendEventsAsync(string ticket, string batchId, IReadOnlyList<AnalyticsEventRecord> events) =>
        Call("analytics batch", service => service.RecordEventsAsync(ticket, new EventBatchRequest(batchId,
            events.Select(e => new AnalyticsEvent(e.Name, e.Parameters.ToDictionary(p => p.Key, p => ValueOf(p.Value)))).ToList())));

    // The service's own form of a value; anything but a number or true/false is sent as a text would be: refused.
    private static EventValue ValueOf(object value) => value switch
    {
        int whole => EventValue.Of(whole),
        // The float's own shortest digits, as a server reads them from JSON, not its binary expansion (0.1f is not 0.100000001).
        float number => EventValue.Of(double.Parse(number.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
        double number => EventValue.Of(number),
        bool flag => EventValue.Of(flag),
        _ => new EventValue(EventValueKind.Number, double.NaN, false),
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _service?.Dispose();
            _service = null;
        }
    }

    private async Task<T> Call<T>(string what, Func<BackendService, Task<T>> call)
    {
        try
        {
            return await call(Service()).ConfigureAwait(false);
        }
        catch (BackendRefusedException refused)
        {
            var kind = refused.Reason switch
            {
                BackendRefusal.Invalid => BackendErrorKind.Invalid,
                BackendRefusal.Unauthenticated => BackendErrorKind.Unauthorized,
                BackendRefusal.NameTaken => BackendErrorKind.NameTaken,
                _ => BackendErrorKind.ServiceFault,
            };
            throw new BackendCallException(kind, $"The {what} was refused by {Describe}: {refused.Detail.ReplaceLineEndings(" ").TrimEnd('.')}.", refused);
        }
    }

    private BackendService Service()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_service is not null) return _service;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_databasePath))!);
            return _service = BackendService.OpenSqlite(_databasePath);
        }
    }
}
