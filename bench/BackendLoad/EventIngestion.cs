/*
 * Starts one server, logs in every client, lets them post the same events under their own batch
 * ids until a shared stop time, then compares what was acknowledged with what the server's summary
 * holds. RunAsync reads the options, fixes the warm-up and stop times once and passes them to one
 * SendUntilAsync per client. Each client fills a Run of its own, so no counter is shared while
 * sending, and the totals are summed after all the tasks have ended. The exit code is 0 only when
 * no measured batch failed and the stored count equals the accepted one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tessera.BackendLoad;

/// <summary>
/// Analytics ingestion on loopback: many clients sending full batches of the game's events, each under a new batch
/// id, for a bounded time. Prints events and batches per second and the latency of a batch, then asks the server's
/// summary how many events it holds: every accepted event must be there once.
/// </summary>
public static class EventIngestion
{
    // The events of one finished game and a level change, as the game reports them, repeated to fill a batch.
    private static readonly string[] GameEvents =
    [
        """{"name":"CoinsRewardedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"CoinsAwarded":100}}""",
        """{"name":"SwapsUsedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"SwapsUsed":2}}""",
        """{"name":"UndosPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"UndosUsed":1}}""",
        """{"name":"WildTilesUsedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"WildTilesUsed":0}}""",
        """{"name":"ColoredTilesUsedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"ColorTilesUsed":4}}""",
        """{"name":"LevelCompleted","parameters":{"GameLevel":3,"GameDuration":240.5,"CoinsAwarded":100,"SwapsUsed":2,"UndosUsed":1,"WildTilesUsed":0,"ColorTilesUsed":4,"RewardsVideoWatched":1}}""",
        """{"name":"SwitchGameLevel","parameters":{"CurrentLevel":3,"NextLevelChosen":3,"IsThisLevelCompleted":true,"TimeSpentInThisGameLevel":251.75}}""",
    ];

    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = 10, warmup = 2, clients = 32, batch = 100;
        bool postgres = false;
        // Options come in name and value pairs, so a last name without a value is ignored:
        // "--clients 8 --batch" leaves batch at 100.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--store")
            {
                postgres = args[i + 1] switch
                {
                    "sqlite" => false,
                    "postgres" => true,
                    _ => throw new ArgumentException("--store is sqlite or postgres"),
                };
                continue;
            }
            // Every option but --store takes a whole number, and it is parsed before the name is
            // checked, so an unknown name with a text value fails here with a format error.
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            // The arms do the assigning; the discard only makes the switch expression a valid
            // statement. Values out of range are clamped, not refused: --batch 500 sends batches
            // of 100.
            _ = args[i] switch
            {
                "--seconds" => seconds = Math.Clamp(value, 1, LoadOptions.MaxSeconds),
                "--warmup" => warmup = Math.Clamp(value, 0, 30),
                "--clients" => clients = Math.Clamp(value, 1, 1024),
                "--batch" => batch = Math.Clamp(value, 1, 100),
                _ => throw new ArgumentException($"Unknown option {args[i]}; known: --store --seconds --warmup --clients --batch"),
            };
        }
        // Made anew for each run: the server is started with it, and the summary request at the
        // end must show the same key.
        var operatorKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        await using var server = await IngestionServer.StartAsync(postgres, operatorKey);
        // One connection per client, so no batch waits in the handler for a free connection and
        // has that wait counted as latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients };
        using var http = new HttpClient(handler) { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
        Console.WriteLine($"Server {server.Address} on {(postgres ? "PostgreSQL" : "SQLite")}; {clients} clients sending batches of {batch} events for {seconds} s after {warmup} s of warm-up.");

        // Built once and shared by all clients. The seven events repeat in order: a batch of 100
        // holds 14 full rounds and then the first two again.
        var events = string.Join(",", Enumerable.Range(0, batch).Select(i => GameEvents[i % GameEvents.Length]));
        // All logins finish before the clock is read, so their cost falls in neither the warm-up
        // nor the measured time.
        var tickets = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => LoginAsync(http, $"events-{i}")));
        var start = Stopwatch.GetTimestamp();
        var measureFrom = start + warmup * Stopwatch.Frequency;
        var stopAt = measureFrom + seconds * Stopwatch.Frequency;
        var runs = await Task.WhenAll(tickets.Select((ticket, i) =>
            Task.Run(() => SendUntilAsync(http, ticket, $"c{i}", events, measureFrom, stopAt))));

        var latencies = runs.SelectMany(r => r.Latencies).ToArray();
        Array.Sort(latencies);
        // Needs the sorted array. Of 200 latencies, 0.50 picks index 100, while 1.0 gives 200 and
        // is held to 199, the slowest. With nothing measured it returns 0.
        double Ms(double q) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] * 1000.0 / Stopwatch.Frequency;
        var measuredEvents = (long)latencies.Length * batch;
        Console.WriteLine();
        Console.WriteLine($"{"batches",9} {"events",10} {"events/s",10} {"batches/s",10} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"failed",7}");
        Console.WriteLine($"{latencies.Length,9} {measuredEvents,10} {measuredEvents / (double)seconds,10:0} {latencies.Length / (double)seconds,10:0} {Ms(0.50),8:0.00} {Ms(0.99),8:0.00} {Ms(1.0),8:0.00} {runs.Sum(r => r.Failed),7}");

        // Warm-up batches count here although their latencies do not, because the server stores
        // them too and the comparison below covers the whole run.
        var accepted = runs.Sum(r => r.AcceptedEvents);
        using var summary = new HttpRequestMessage(HttpMethod.Get, "/v1/analytics/summary");
        summary.Headers.Add("X-Operator-Key", operatorKey);
        using var answer = await http.SendAsync(summary);
        answer.EnsureSuccessStatusCode();
        var stored = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("counts").EnumerateArray()
            .Sum(c => c.GetProperty("events").GetInt64());
        // A batch that was stored but whose answer never arrived is not in accepted, so it shows
        // up as extra.
        Console.WriteLine($"events accepted {accepted} (warm-up included), stored {stored}, lost {Math.Max(0, accepted - stored)}, extra {Math.Max(0, stored - accepted)}");
        return runs.Sum(r => r.Failed) == 0 && stored == accepted ? 0 : 1;
    }

    /// <summary>
    /// Throws on a refused login, which ends the run before anything is measured. The secret is not
    /// kept, so the ticket returned has to serve its client for the whole run.
    /// </summary>
    private static async Task<string> LoginAsync(HttpClient http, string deviceId)
    {
        using var response = await http.PostAsJsonAsync("/v1/login", new { deviceId, secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("ticket").GetString()!;
    }

    private static async Task<Run> SendUntilAsync(HttpClient http, string ticket, string client, string events, long measureFrom, long stopAt)
    {
        var run = new Run();
        // The number grows after a failed batch too: a batch is sent once, and its id is not used
        // again by this client.
        for (var n = 0; ; n++)
        {
            var began = Stopwatch.GetTimestamp();
            // Checked only before sending, so a batch begun just before the stop is still awaited
            // and counted; the run can overrun by up to the client's 10 s timeout.
            if (began >= stopAt) return run;
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/analytics/events")
            {
                Content = new ByteArrayContent(Encoding.UTF8.GetBytes($$"""{"batchId":"{{client}}-{{n}}","events":[{{events}}]}""")),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            var ok = false;
            // A broken connection or a timeout, which HttpClient reports as TaskCanceledException,
            // leaves ok false and the client goes on with its next batch. Other exceptions end the
            // run.
            try
            {
                using var response = await http.SendAsync(request);
                if (response.IsSuccessStatusCode)
                {
                    // Adds the server's own count from its answer, not the size of the batch sent.
                    run.AcceptedEvents += (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("events").GetInt32();
                    ok = true;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            // The start decides: a batch begun in the warm-up is left out, latency and failure
            // alike, even when it ends in the measured time.
            if (began < measureFrom) continue;
            run.Latencies.Add(Stopwatch.GetTimestamp() - began);
            if (!ok) run.Failed++;
        }
    }

    private sealed class Run
    {
        /// <summary>
        /// Stopwatch ticks, one entry for each batch begun after the warm-up, failed ones included.
        /// The capacity keeps the list from growing, and copying itself, during the first 100,000
        /// entries.
        /// </summary>
        public List<long> Latencies { get; } = new(100_000);
        public long AcceptedEvents { get; set; }
        public int Failed { get; set; }
    }
}
