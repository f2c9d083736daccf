using Tessera.Engine.Core;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// The game's client of the game backend over either transport. It holds the session: the device identifier and
/// the install's secret go out with each login, the ticket of the last one with every other request; requests
/// before a login has succeeded in this run are refused at once. Work runs off the game's thread and each answer
/// is posted to the world's dispatcher, where exactly one of the request's two handlers runs.
/// </summary>
public sealed class GameBackendClient : IGameBackend, IDisposable
{
    private readonly IBackendTransport _transport;
    private readonly Func<string> _secret;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    private int _pending;
    private volatile string? _ticket;
    private volatile string? _deviceId;
    private bool _loggedIn;
    private bool _offline;

    /// <param name="secret">The install's secret, asked for off the game's thread at each login; it may throw <see cref="BackendCallException"/>.</param>
    public GameBackendClient(IBackendTransport transport, Func<string> secret, MainThreadDispatcher dispatcher)
    {
        _transport = transport;
        _secret = secret;
        _dispatcher = dispatcher;
    }

    public string TitleId
    {
        get => _transport.TitleId;
        set => _transport.TitleId = value;
    }

    public bool IsLoggedIn => _loggedIn;

    public bool IsOffline => _offline;

    public bool IsServer => _transport.IsServer;

    /// <summary>Where the requests go, for the log.</summary>
    public string Describe => _transport.Describe;

    /// <summary>Requests sent whose answer has not yet been handed to the dispatcher.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public void LoginWithDeviceId(string deviceId, Action<BackendLogin> onSuccess, Action<BackendError> onError) =>
        Run("login", async () =>
        {
            var secret = _secret();
            var installDeviceId = InstallDeviceId.For(deviceId, secret);
            var login = await _transport.LoginAsync(installDeviceId, secret).ConfigureAwait(false);
            _deviceId = installDeviceId;
            _ticket = login.Ticket;
            return login.Login;
        }, login =>
        {
            _loggedIn = true;
            onSuccess(login);
        }, onError);

    public void UpdateUserTitleDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) =>
        Ticketed("display name", ticket => _transport.SetDisplayNameAsync(ticket, displayName), onSuccess, onError);

    public void UpdatePlayerStatistics(string updateId, IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) =>
        Ticketed("statistics update", async ticket =>
        {
            await _transport.UpdateStatisticsAsync(ticket, updateId, statistics).ConfigureAwait(false);
            return true;
        }, _ => onSuccess(), onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<BackendLeaderboardEntry>> onSuccess,
        Action<BackendError> onError) =>
        Ticketed("leaderboard request", ticket => _transport.GetLeaderboardAroundPlayerAsync(ticket, statisticName, maxResults), onSuccess, onError);

    public void SendAnalyticsEvents(string batchId, IReadOnlyList<AnalyticsEventRecord> events, Action onSuccess, Action<BackendError> onError) =>
        Ticketed("analytics batch", async ticket =>
        {
            await _transport.SendEventsAsync(ticket, batchId, events).ConfigureAwait(false);
            return true;
        }, _ => onSuccess(), onError);

    /// <summary>
    /// Waits until every answer on its way has been posted to the dispatcher, as the length of a real frame would
    /// let it; true when none is left. Only for hosts that step frames faster than time passes.
    /// </summary>
    public bool WaitForAnswers(TimeSpan timeout) => SpinWait.SpinUntil(() => Pending == 0, timeout);

    public void Dispose() => _transport.Dispose();

    // A request that needs the session. A ticket the service no longer takes (it expired) is replaced by a fresh
    // login with the same identifier and secret, once, and the request is sent again.
    private void Ticketed<T>(string what, Func<string, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError)
    {
        if (!_loggedIn || _ticket is null)
        {
            onError(new BackendError(BackendErrorKind.NotLoggedIn,
                $"The {what} was not sent: no login to the game backend has succeeded in this run."));
            return;
        }
        Run(what, async () =>
        {
            try
            {
                return await call(_ticket!).ConfigureAwait(false);
            }
            catch (BackendCallException refused) when (refused.Error.Kind == BackendErrorKind.Unauthorized && _deviceId is { } deviceId)
            {
                var again = await _transport.LoginAsync(deviceId, _secret()).ConfigureAwait(false);
                _ticket = again.Ticket;
                return await call(again.Ticket).ConfigureAwait(false);
            }
        }, onSuccess, onError);
    }

    private void Run<T>(string what, Func<Task<T>> work, Action<T> onSuccess, Action<BackendError> onError)
    {
        Interlocked.Increment(ref _pending);
        Task<T> task;
        lock (_gate)
        {
            if (_transport.RunsConcurrently) task = Task.Run(work);
            else
            {
                // One after another, in the order asked: the answers come back in that order too.
                task = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
                _tail = task;
            }
        }
        task.ContinueWith(done =>
        {
            var error = done.IsCompletedSuccessfully ? null : ErrorOf(what, done.Exception);
            var result = done.IsCompletedSuccessfully ? done.Result : default;
            _dispatcher.Post(() =>
            {
                // Any answer of the service's own, a refusal included, shows it can be reached.
                _offline = error is { MeansOffline: true };
                if (error is null) onSuccess(result!);
                else onError(error);
            });
            Interlocked.Decrement(ref _pending);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private BackendError ErrorOf(string what, AggregateException? failure)
    {
        var inner = failure?.InnerExceptions.Count == 1 ? failure.InnerException : failure;
        if (inner is BackendCallException call) return call.Error;
        // A fault of the client or the service in this process: one line, never a stack.
        var words = (inner?.Message ?? "no reason given").ReplaceLineEndings(" ");
        return new BackendError(BackendErrorKind.ServiceFault, $"The {what} to {_transport.Describe} failed: {inner?.GetType().Name}: {words}");
    }
}
