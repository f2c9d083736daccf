using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tessera.Backend.Service;

namespace Backend.Tests.Support;

/// <summary>
/// One simulated player of a load run, talking to any of several servers as a proxy in front of them would spread
/// it. A statistic update or an analytics batch keeps its id and is sent again, to a server picked anew, until one
/// answers it accepted;
/// a read is not repeated but checked: once an update was accepted by any server, every server's leaderboard must
/// show at least that best. Every answer and failure is counted.
/// </summary>
public sealed class LoadClient(int index, IReadOnlyList<Uri> servers, HttpClient http, int seed)
{
    private const string AroundMe = "/v1/leaderboard/around-me?statistic=Game%20Points&maxResults=12";
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(60);

    private readonly Random _random = new(seed);
    private readonly List<(string Id, int Points)> _accepted = [];
    private readonly List<(string Id, int Events)> _batches = [];
    private string _ticket = "";
    private int _updates;
    private int _batchesSent;

    public string DeviceId { get; } = $"load-{index}-{Guid.NewGuid():N}";
    public string Secret { get; } = TestBackend.NewSecret();
    public string PlayerId { get; private set; } = "";

    /// <summary>Every ticket this client was given, so a test can look for them where they must never be.</summary>
    public List<string> Tickets { get; } = [];

    public IReadOnlyList<(string Id, int Points)> Accepted => _accepted;

    /// <summary>The analytics batches a server answered as accepted, with their number of events.</summary>
    public IReadOnlyList<(string Id, int Events)> AcceptedBatches => _batches;

    /// <summary>The best of the accepted updates, or −1.</summary>
    public int Best { get; private set; } = -1;

    public LoadCounts Counts { get; } = new();

    /// <summary>The slowest answer of each status (0: no answer at all), in milliseconds.</summary>
    public Dictionary<int, double> SlowestByStatus { get; } = [];

    /// <summary>Logs in (again and again, until a server answers), then runs operations until stopped.</summary>
    public async Task RunAsync(Func<bool> keepGoing, int maxOperations)
    {
        await UntilAnswered(LoginOnceAsync);
        for (var done = 0; done < maxOperations && keepGoing(); done++)
        {
            var roll = _random.Next(100);
            if (roll < 10) await LoginAgainAsync();
            else if (roll < 50) await UpdateAsync(_random.Next(100));
            else if (roll < 60) await SendEventsAsync(1 + _random.Next(5));
            else await ReadAsync();
        }
    }

    /// <summary>Sends one game's points under a new id until a server accepts it.</summary>
    public async Task UpdateAsync(int points)
    {
        var id = $"{DeviceId}-{_updates++}";
        await UntilAnswered(async server =>
        {
            using var response = await SendAsync(server, HttpMethod.Post, "/v1/player/statistics", new
            {
                updateId = id,
                statistics = new[] { new { name = StatisticNames.GamePoints, value = points } },
            });
            if (response?.StatusCode == HttpStatusCode.Unauthorized) await UntilAnswered(LoginOnceAsync);
            if (response?.StatusCode != HttpStatusCode.OK) return false;
            Counts.Accepted++;
            _accepted.Add((id, points));
            Best = Math.Max(Best, points);
            return true;
        });
    }

    /// <summary>Sends a batch of the game's events under a new id until a server accepts it.</summary>
    public async Task SendEventsAsync(int count)
    {
        var id = $"{DeviceId}-e{_batchesSent++}";
        var body = EventSamples.Batch(id, Enumerable.Range(0, count).Select(_ => EventSamples.EveryKind[_random.Next(EventSamples.EveryKind.Length)]).ToArray());
        await UntilAnswered(async server =>
        {
            using var response = await SendAsync(server, HttpMethod.Post, EventSamples.EventsPath, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
            if (response?.StatusCode == HttpStatusCode.Unauthorized) await UntilAnswered(LoginOnceAsync);
            if (response?.StatusCode != HttpStatusCode.OK) return false;
            _batches.Add((id, count));
            return true;
        });
    }

    /// <summary>The server's own entry for this player (position and best), or null when it answered no board.</summary>
    public async Task<LeaderboardEntry?> OwnEntryAsync(Uri server, int maxResults = 1)
    {
        using var response = await SendAsync(server, HttpMethod.Get,
            $"/v1/leaderboard/around-me?statistic=Game%20Points&maxResults={maxResults}", null);
        if (response?.StatusCode != HttpStatusCode.OK) return null;
        var board = await response.Content.ReadFromJsonAsync<LeaderboardAnswer>();
        return board!.Entries.SingleOrDefault(e => e.PlayerId == PlayerId);
    }

    public async Task<LeaderboardAnswer?> BoardAsync(Uri server)
    {
        using var response = await SendAsync(server, HttpMethod.Get, AroundMe, null);
        return response?.StatusCode == HttpStatusCode.OK ? await response.Content.ReadFromJsonAsync<LeaderboardAnswer>() : null;
    }

    private async Task ReadAsync()
    {
        var bestBefore = Best;
        using var response = await SendAsync(Pick(), HttpMethod.Get, AroundMe, null);
        if (response?.StatusCode != HttpStatusCode.OK) return;
        var board = await response.Content.ReadFromJsonAsync<LeaderboardAnswer>();
        var own = board!.Entries.SingleOrDefault(e => e.PlayerId == PlayerId);
        if (bestBefore >= 0 && (own is null || own.StatValue < bestBefore)) Counts.StaleReads++;
    }

    private async Task LoginAgainAsync()
    {
        // A failed log-in keeps the ticket held before, which stays good.
        await LoginOnceAsync(Pick());
    }

    private async Task<bool> LoginOnceAsync(Uri server)
    {
        using var response = await SendAsync(server, HttpMethod.Post, "/v1/login", new { deviceId = DeviceId, secret = Secret }, ticket: false);
        if (response?.StatusCode != HttpStatusCode.OK) return false;
        var login = await response.Content.ReadFromJsonAsync<JsonElement>();
        _ticket = login.GetProperty("ticket").GetString()!;
        PlayerId = login.GetProperty("playerId").GetString()!;
        Tickets.Add(_ticket);
        return true;
    }

    private async Task UntilAnswered(Func<Uri, Task<bool>> attempt)
    {
        var clock = Stopwatch.StartNew();
        for (var tries = 0; ; tries++)
        {
            if (await attempt(Pick())) return;
            if (clock.Elapsed > GiveUpAfter)
                throw new TimeoutException($"{DeviceId}: no server answered in {GiveUpAfter.TotalSeconds:0} s of {tries + 1} tries.");
            Counts.Retries++;
            await Task.Delay(Math.Min(400, 25 * (tries + 1)));
        }
    }

    private Uri Pick() => servers[_random.Next(servers.Count)];

    /// <summary>One request; null when no answer came (a refused or dropped connection, a client time-out).</summary>
    private async Task<HttpResponseMessage?> SendAsync(Uri server, HttpMethod method, string path, object? body, bool ticket = true)
    {
        using var request = new HttpRequestMessage(method, new Uri(server, path));
        if (ticket) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _ticket);
        if (body is HttpContent content) request.Content = content;
        else if (body is not null) request.Content = JsonContent.Create(body);
        Counts.Requests++;
        var clock = Stopwatch.StartNew();
        HttpResponseMessage? response;
        try
        {
            response = await http.SendAsync(request);
            await response.Content.LoadIntoBufferAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Counts.NoAnswer++;
            Slowest(0, clock.Elapsed);
            return null;
        }
        Slowest((int)response.StatusCode, clock.Elapsed);
        if (response.StatusCode == HttpStatusCode.ServiceUnavailable) Counts.Unavailable++;
        else if (!response.IsSuccessStatusCode) Counts.OtherRefusals++;
        return response;
    }

    private void Slowest(int status, TimeSpan took)
    {
        var ms = took.TotalMilliseconds;
        if (!SlowestByStatus.TryGetValue(status, out var known) || ms > known) SlowestByStatus[status] = ms;
    }
}
