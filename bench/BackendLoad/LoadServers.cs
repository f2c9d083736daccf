using Tessera.Backend.Testing;

namespace Tessera.BackendLoad;

/// <summary>
/// The servers a load run talks to: one on a fresh SQLite file, or several processes on one fresh database of a
/// throw-away PostgreSQL cluster with fsync on, as a deployment keeps it.
/// </summary>
internal sealed class LoadServers : IAsyncDisposable
{
    private readonly ServerProcess? _sqlite;
    private readonly PostgresCluster? _cluster;
    private readonly List<BackendProcess> _servers = [];

    private LoadServers(ServerProcess? sqlite, PostgresCluster? cluster)
    {
        _sqlite = sqlite;
        _cluster = cluster;
    }

    public IReadOnlyList<Uri> Addresses => _sqlite is not null ? [_sqlite.Address] : _servers.Select(s => s.Address).ToList();

    public IReadOnlyList<int> ServerProcessIds => _sqlite is not null ? [_sqlite.ProcessId] : _servers.Select(s => s.ProcessId).ToList();

    /// <summary>The database's main process, 0 on SQLite (which runs inside the server).</summary>
    public int DatabaseProcessId => _cluster?.ServerProcessId ?? 0;

    public string Describe(LoadOptions options) => (_sqlite is not null
        ? "1 server on SQLite"
        : $"{_servers.Count} server{(_servers.Count == 1 ? "" : "s")} on one PostgreSQL database") +
        (options.ServerCpus > 0 ? $", each server on {options.ServerCpus} processors" : "") +
        (options.DatabaseCpus > 0 ? $", the database on {options.DatabaseCpus}" : "");

    public static async Task<LoadServers> StartAsync(LoadOptions options)
    {
        if (!options.Postgres) return new LoadServers(await ServerProcess.StartAsync(), null);
        var cluster = await PostgresCluster.StartAsync(durable: true);
        if (options.DatabaseCpuList is { } databaseCpus) await cluster.RestartOnAsync(databaseCpus);
        var servers = new LoadServers(null, cluster);
        try
        {
            var database = await cluster.CreateDatabaseAsync();
            var settings = new Dictionary<string, string>
            {
                ["Backend:Store"] = "PostgreSQL",
                ["Backend:Postgres"] = database,
                ["Logging:LogLevel:Default"] = "Warning",
            };
            LiftRateLimits(settings);
            for (var i = 0; i < options.Servers; i++)
                servers._servers.Add(await BackendProcess.StartAsync(settings, serverGc: true, cpus: options.ServerCpuList(i)));
            return servers;
        }
        catch
        {
            await servers.DisposeAsync();
            throw;
        }
    }

    /// <summary>One address sends everything in a load run; the limits are the subject of other tests.</summary>
    public static void LiftRateLimits(IDictionary<string, string> settings)
    {
        foreach (var limit in new[] { "AddressBurst", "AddressPerMinute", "PlayerBurst", "PlayerPerMinute", "LoginBurst", "LoginPerMinute" })
            settings[$"Backend:RateLimits:{limit}"] = "100000000";
    }

    public async ValueTask DisposeAsync()
    {
        if (_sqlite is not null) await _sqlite.DisposeAsync();
        foreach (var server in _servers) await server.DisposeAsync();
        if (_cluster is not null) await _cluster.DisposeAsync();
    }
}
