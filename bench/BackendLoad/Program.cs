using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tessera.BackendLoad;

/// <summary>
/// A mixed load against the game backend on loopback: many clients each logging in again now and then, sending
/// game points and reading the leaderboard around themselves, for a bounded time, each request to any of the
/// servers at random as a proxy in front of them would spread it. Prints requests per second, the latency
/// percentiles of each kind of request, and the processor time the servers, the database and the load took. With
/// <c>events</c> first it measures analytics ingestion instead (<see cref="EventIngestion"/>).
/// </summary>
public static class Program
{
    private static readonly string[] Kinds = ["login", "statistics", "leaderboard"];

    public static async Task<int> Main(string[] args)
    {
        if (args is ["events", .. var rest]) return await EventIngestion.RunAsync(rest);
        var options = LoadOptions.Parse(args);
        await using var servers = await LoadServers.StartAsync(options);
        var loadCpus = options.LoadCpus.ToList();
        if (loadCpus.Count > 0 && OperatingSystem.IsLinux()) Process.GetCurrentProcess().ProcessorAffinity = (nint)loadCpus.Aggregate(0L, (mask, cpu) => mask | (1L << cpu));
        var https = servers.Addresses.Select(address => new HttpClient(
                new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) }).ToArray();
        HttpClient Any() => https[Random.Shared.Next(https.Length)];

        var pace = options.Rate > 0 ? $"{options.Rate} requests/s between them" : "each as fast as it is answered";
        Console.WriteLine($"{servers.Describe(options)} at {string.Join(", ", servers.Addresses)}; storing {options.Players} players, then {options.Clients} clients ({pace}) for {options.Seconds} s after {options.Warmup} s of warm-up.");
        var seeded = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, options.Players), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
        {
            var player = await Client.LoginAsync(Any(), $"seed-{i}", Secret());
            await player.SendPointsAsync(Any(), Random.Shared.Next(100));
            Interlocked.Increment(ref seeded);
        });

        var clients = await Task.WhenAll(Enumerable.Range(0, options.Clients).Select(i => Client.LoginAsync(Any(), $"client-{i}", Secret())));
        var start = Stopwatch.GetTimestamp();
        var measureFrom = start + options.Warmup * Stopwatch.Frequency;
        var stopAt = measureFrom + options.Seconds * Stopwatch.Frequency;
        // At a fixed rate each client sends every clients/rate seconds, its first send at a random point of that gap.
        var gap = options.Rate > 0 ? (long)(Stopwatch.Frequency * (double)options.Clients / options.Rate) : 0;
        var cpu = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds((double)(measureFrom - Stopwatch.GetTimestamp()) / Stopwatch.Frequency));
            var before = CpuSample.Take(servers);
            await Task.Delay(TimeSpan.FromSeconds((double)(stopAt - Stopwatch.GetTimestamp()) / Stopwatch.Frequency));
            return (before, after: CpuSample.Take(servers));
        });
        var results = await Task.WhenAll(clients.Select(c => Task.Run(() => c.RunAsync(https, start, measureFrom, stopAt, gap))));
        var (cpuBefore, cpuAfter) = await cpu;

        var seconds = options.Seconds;
        var all = results.SelectMany(r => r.Latencies).ToArray();
        Console.WriteLine();
        Console.WriteLine($"{"kind",-12} {"requests",9} {"per s",8} {"p50 ms",8} {"p90 ms",8} {"p99 ms",8} {"max ms",8} {"failed",7}");
        for (var kind = 0; kind < Kinds.Length; kind++)
        {
            var latencies = results.SelectMany(r => r.Latencies.Where(l => l.Kind == kind)).Select(l => l.Ticks).ToArray();
            Print(Kinds[kind], latencies, seconds, results.Sum(r => r.Failed[kind]));
        }
        Print("all", all.Select(l => l.Ticks).ToArray(), seconds, results.Sum(r => r.Failed.Sum()));
        Console.WriteLine();
        Console.WriteLine(cpuAfter.Since(cpuBefore));
        foreach (var http in https) http.Dispose();
        return results.Sum(r => r.Failed.Sum()) == 0 ? 0 : 1;
    }

    private static void Print(string kind, long[] ticks, int seconds, int failed)
    {
        Array.Sort(ticks);
        double Ms(double q) => ticks.Length == 0 ? 0 : ticks[Math.Min(ticks.Length - 1, (int)(q * ticks.Length))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"{kind,-12} {ticks.Length,9} {ticks.Length / (double)seconds,8:0} {Ms(0.50),8:0.00} {Ms(0.90),8:0.00} {Ms(0.99),8:0.00} {Ms(1.0),8:0.00} {failed,7}");
    }

    private static string Secret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    /// <summary>One simulated player: its device, its secret and its current ticket.</summary>
    private sealed class Client(string deviceId, string secret, string ticket)
    {
        private string _ticket = ticket;
        private int _updates;

        public static async Task<Client> LoginAsync(HttpClient http, string deviceId, string secret)
        {
            var client = new Client(deviceId, secret, "");
            using var response = await http.PostAsJsonAsync("/v1/login", new { deviceId, secret });
            response.EnsureSuccessStatusCode();
            client._ticket = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("ticket").GetString()!;
            using var named = await client.SendAsync(http, HttpMethod.Put, "/v1/player/display-name", new { displayName = "P " + deviceId });
            named.EnsureSuccessStatusCode();
            return client;
        }

        public async Task SendPointsAsync(HttpClient http, int points)
        {
            using var response = await SendAsync(http, HttpMethod.Post, "/v1/player/statistics",
                new { updateId = $"{deviceId}-{_updates++}", statistics = new[] { new { name = "Game Points", value = points } } });
            response.EnsureSuccessStatusCode();
        }

        /// <summary>
        /// Sends requests until <paramref name="stopAt"/>. With a gap, each is due a gap after the one before; one
        /// held back by a slow answer counts its latency from when it was due, so the wait is not hidden.
        /// </summary>
        public async Task<RunResult> RunAsync(HttpClient[] servers, long start, long measureFrom, long stopAt, long gap)
        {
            var result = new RunResult();
            var random = new Random(deviceId.GetHashCode());
            var due = gap > 0 ? start + random.NextInt64(gap) : 0;
            var lastEnded = 0L;
            while (true)
            {
                var began = Stopwatch.GetTimestamp();
                if (gap > 0)
                {
                    var wait = due - began;
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                    // Late because the last answer came after this request was due: count from when it was due.
                    // Late only because the timer woke us late: that is not the server's time, count from now.
                    began = lastEnded > due ? due : Stopwatch.GetTimestamp();
                    due += gap;
                }
                if (began >= stopAt) return result;
                var http = servers[random.Next(servers.Length)];
                var roll = random.Next(100);
                var kind = roll < 10 ? 0 : roll < 40 ? 1 : 2;
                bool ok;
                try
                {
                    ok = kind switch
                    {
                        0 => await ReloginAsync(http),
                        1 => (await Send(http, HttpMethod.Post, "/v1/player/statistics",
                            new { updateId = $"{deviceId}-{_updates++}", statistics = new[] { new { name = "Game Points", value = random.Next(100) } } })),
                        _ => await Send(http, HttpMethod.Get, "/v1/leaderboard/around-me?statistic=Game%20Points&maxResults=12", null),
                    };
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    ok = false;
                }
                var ended = Stopwatch.GetTimestamp();
                lastEnded = ended;
                if (began < measureFrom) continue;
                result.Latencies.Add((kind, ended - began));
                if (!ok) result.Failed[kind]++;
            }
        }

        private async Task<bool> ReloginAsync(HttpClient http)
        {
            using var response = await http.PostAsJsonAsync("/v1/login", new { deviceId, secret });
            if (!response.IsSuccessStatusCode) return false;
            _ticket = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("ticket").GetString()!;
            return true;
        }

        private async Task<bool> Send(HttpClient http, HttpMethod method, string path, object? body)
        {
            using var response = await SendAsync(http, method, path, body);
            await response.Content.LoadIntoBufferAsync();
            return response.IsSuccessStatusCode;
        }

        private Task<HttpResponseMessage> SendAsync(HttpClient http, HttpMethod method, string path, object? body)
        {
            var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _ticket);
            if (body is not null) request.Content = JsonContent.Create(body);
            return http.SendAsync(request);
        }
    }

    private sealed class RunResult
    {
        public List<(int Kind, long Ticks)> Latencies { get; } = new(100_000);
        public int[] Failed { get; } = new int[3];
    }
}
