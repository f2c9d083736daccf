using Tessera.Backend.Testing;

namespace Backend.Tests.Support;

/// <summary>What the load and fault tests share: server settings over one database, an HTTP client, and the run itself.</summary>
public static class LoadRun
{
    /// <summary>A server process on the PostgreSQL store; one address sends everything, so the limits are set out of the way.</summary>
    public static Dictionary<string, string> ServerSettings(string connectionString) => new()
    {
        ["Backend:Store"] = "PostgreSQL",
        ["Backend:Postgres"] = connectionString,
        ["Backend:RateLimits:AddressBurst"] = "1000000",
        ["Backend:RateLimits:AddressPerMinute"] = "1000000",
        ["Backend:RateLimits:PlayerBurst"] = "1000000",
        ["Backend:RateLimits:PlayerPerMinute"] = "1000000",
        ["Backend:RateLimits:LoginBurst"] = "1000000",
        ["Backend:RateLimits:LoginPerMinute"] = "1000000",
    };

    /// <summary>A client that gives up on a server quickly: a dead one is noticed at once and another is tried.</summary>
    public static HttpClient Http() => new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        MaxConnectionsPerServer = 256,
    })
    {
        Timeout = TimeSpan.FromSeconds(15),
    };

    public static List<LoadClient> Clients(int count, IReadOnlyList<Uri> servers, HttpClient http, int seed) =>
        Enumerable.Range(0, count).Select(i => new LoadClient(i, servers, http, seed + i)).ToList();

    /// <summary>Every client at once, each until it has done its operations or <paramref name="keepGoing"/> says stop.</summary>
    public static Task RunAsync(IEnumerable<LoadClient> clients, int maxOperations, Func<bool> keepGoing) =>
        Task.WhenAll(clients.Select(c => Task.Run(() => c.RunAsync(keepGoing, maxOperations))));

    /// <summary>Whether any secret or ticket of the clients appears in any line the servers printed.</summary>
    public static IEnumerable<string> LeakedSecrets(IEnumerable<LoadClient> clients, params BackendProcess[] servers)
    {
        var secrets = clients.SelectMany(c => c.Tickets.Append(c.Secret)).ToHashSet();
        return servers.SelectMany(s => s.Lines).Where(line => secrets.Any(secret => line.Contains(secret, StringComparison.Ordinal)));
    }
}
