using System.Globalization;
using Tessera.Engine.Core;

namespace Tessera.Game.Platform;

/// <summary>
/// Analytics for a game that plays at a game server: the events of one frame become one batch under an identifier
/// of its own, which is written to a file in the data folder before it is sent, and stays there until the server
/// has taken it. Batches go one at a time, oldest first; one the server could not take is tried again after a
/// growing delay, in this run or the next. The server stores a batch sent again under the same identifier once,
/// so a batch whose answer was lost (the game quit, the connection broke) is never counted twice. The file keeps
/// at most <see cref="MaxKeptBatches"/>: past that the oldest are dropped, and a log line counts them.
/// </summary>
public sealed class BackendAnalytics : IAnalyticsService
{
    public const string FileName = "analytics-unsent.json";

    /// <summary>The most events in one batch (the server takes up to 100).</summary>
    public const int MaxEventsPerBatch = 50;

    /// <summary>The most batches kept unsent: a game's report is one, so this is hundreds of games away from the server.</summary>
    public const int MaxKeptBatches = 200;

    /// <summary>The first wait after the server could not take a batch (seconds of game time); each failure doubles it, up to <see cref="LongestRetryDelay"/>.</summary>
    public const float FirstRetryDelay = 2f, LongestRetryDelay = 120f;

    /// <summary>How often a batch waiting for the player's login looks again (seconds); nothing is sent meanwhile.</summary>
    public const float LoginWait = 1f;

    private readonly World _world;
    private readonly StoredDocument _file;
    private readonly List<AnalyticsBatch> _kept;
    private readonly List<AnalyticsEventRecord> _open = new();
    private AnalyticsBatch? _inFlight;
    private bool _sealPosted, _tickPosted, _failing;
    private double _nextAttempt;
    private float _delay = FirstRetryDelay;

    public BackendAnalytics(World world, IDataFiles files)
    {
        _world = world;
        _file = new StoredDocument(files.Open(FileName, "a file of unsent analytics events"), world.Log,
            "The unsent analytics events", "they are not sent");
        _kept = Read();
        if (_kept.Count == 0) return;
        world.Log.Info($"{Batches(_kept.Count)} of analytics events kept from an earlier run go to the game server once it takes them.");
        Schedule();
    }

    /// <summary>The batches not yet taken by the server, oldest first.</summary>
    public IReadOnlyList<AnalyticsBatch> Kept => _kept;

    /// <summary>Batches dropped in this run to keep the file within its bound.</summary>
    public int DroppedThisRun { get; private set; }

    public void CustomEvent(string name) => CustomEvent(name, Array.Empty<KeyValuePair<string, object>>());

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (parameters.FirstOrDefault(p => !UnsentBatchesText.IsSendable(p.Value)) is { Key: not null } bad)
        {
            _world.Log.Error($"The analytics event {name} is not sent: its value '{bad.Key}' is no whole number, finite number or true/false.");
            return;
        }
        _open.Add(new AnalyticsEventRecord(name, parameters.ToList()));
        if (_open.Count >= MaxEventsPerBatch) Seal();
        else if (!_sealPosted)
        {
            // The events a moment of play reports together (the six of a game over) go as one batch.
            _sealPosted = true;
            _world.Dispatcher.Post(() =>
            {
                _sealPosted = false;
                Seal();
            });
        }
    }

    /// <summary>Keeps what is still open as a batch and sends what is due: at quit, whatever the answer, it is on the disk.</summary>
    public void Flush() => Seal();

    private void Seal()
    {
        if (_open.Count == 0) return;
        _kept.Add(new AnalyticsBatch(Guid.NewGuid().ToString("N"), _open.ToList()));
        _open.Clear();
        var dropped = 0;
        while (_kept.Count > MaxKeptBatches)
        {
            _kept.RemoveAt(0);
            dropped++;
        }
        if (dropped > 0)
        {
            DroppedThisRun += dropped;
            _world.Log.Error($"{Batches(dropped)} of unsent analytics events, the oldest, were dropped to keep at most {MaxKeptBatches}; {DroppedThisRun} dropped in this run.");
        }
        Save();
        TrySend();
    }

    private void TrySend()
    {
        if (_inFlight is not null || _kept.Count == 0) return;
        var now = _world.Time.timeAsDouble;
        if (now < _nextAttempt)
        {
            Schedule();
            return;
        }
        var backend = _world.Services.TryGet<IGameBackend>();
        if (backend is not { IsLoggedIn: true })
        {
            _nextAttempt = now + LoginWait;
            Schedule();
            return;
        }
        var batch = _inFlight = _kept[0];
        backend.SendAnalyticsEvents(batch.BatchId, batch.Events, () => Taken(batch), error => NotTaken(batch, error));
    }

    private void Taken(AnalyticsBatch batch)
    {
        _inFlight = null;
        if (_kept.Remove(batch)) Save();
        _delay = FirstRetryDelay;
        _nextAttempt = 0;
        if (_failing)
        {
            _failing = false;
            _world.Log.Info("The game server takes the analytics events again.", about: $"{Batches(_kept.Count)} still to send");
        }
        TrySend();
    }

    private void NotTaken(AnalyticsBatch batch, BackendError error)
    {
        _inFlight = null;
        var now = _world.Time.timeAsDouble;
        if (!error.IsWorthRetrying)
        {
            // Refused as wrong: the same batch would be refused again.
            if (_kept.Remove(batch)) Save();
            _world.Log.Error($"{error.Report} The batch of {batch.Events.Count} analytics events is not kept.");
            TrySend();
            return;
        }
        if (error.Kind == BackendErrorKind.NotLoggedIn)
        {
            _nextAttempt = now + LoginWait;
        }
        else if (error.Kind == BackendErrorKind.TooFrequent)
        {
            // The server is there and asks for a pause (kept batches sent one after another reach its limit): no fault.
            _nextAttempt = now + FirstRetryDelay;
        }
        else
        {
            if (!_failing) _world.Log.Error($"{error.Report} The analytics events are kept and sent again later.", about: Batches(_kept.Count));
            _failing = true;
            _nextAttempt = now + _delay;
            _delay = Math.Min(_delay * 2f, LongestRetryDelay);
        }
        Schedule();
    }

    // While batches wait, one look a frame: cheap, and the only clock a service outside the scenes has.
    private void Schedule()
    {
        if (_tickPosted || _kept.Count == 0) return;
        _tickPosted = true;
        _world.Dispatcher.Post(() =>
        {
            _tickPosted = false;
            if (_inFlight is not null || _kept.Count == 0) return;
            if (_world.Time.timeAsDouble >= _nextAttempt) TrySend();
            else Schedule();
        });
    }

    private List<AnalyticsBatch> Read()
    {
        var text = _file.Read();
        if (text is null) return new();
        var (batches, refusal) = UnsentBatchesText.Parse(text, MaxKeptBatches, MaxEventsPerBatch);
        if (batches is not null) return batches;
        _file.SetAside(refusal!);
        return new();
    }

    private void Save()
    {
        if (_kept.Count == 0) _file.Delete();
        else _file.Write(UnsentBatchesText.Format(_kept));
    }

    private static string Batches(int count) => count.ToString(CultureInfo.InvariantCulture) + (count == 1 ? " batch" : " batches");
}
