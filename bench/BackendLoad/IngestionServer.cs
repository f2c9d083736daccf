/*
 * Gives an ingestion run one address and one object to dispose, whichever store it uses.
 * StartAsync sets either _sqlite alone or _server and _cluster together, and Address and
 * DisposeAsync rely on that.
 */
using Tessera.Backend.Testing;

namespace Tessera.BackendLoad;

/// <summary>The one server an ingestion run sends to: on a fresh SQLite file, or on a throw-away PostgreSQL cluster with fsync on.</summary>
internal sealed class IngestionServer : IAsyncDisposable
{
    private readonly ServerProcess? _sqlite;
    private readonly BackendProcess? _server;
    private readonly PostgresCluster? _cluster;

    private IngestionServer(ServerProcess? sqlite, BackendProcess? server, PostgresCluster? cluster)
    {
        _sqlite = sqlite;
        _server = server;
        _cluster = cluster;
    }

    public Uri Address => _sqlite?.Address ?? _server!.Address;

    public static async Task<IngestionServer> StartAsync(bool postgres, string operatorKey)
    {
        if (!postgres) return new IngestionServer(await ServerProcess.StartAsync("--Backend:OperatorKey", operatorKey), null, null);
        var cluster = await PostgresCluster.StartAsync(durable: true);
        // Until the constructor has taken the cluster nobody else would stop it, so a failure to
        // create the database or start the server must dispose it here before the error goes on.
        try
        {
            var settings = new Dictionary<string, string>
            {
                ["Backend:Store"] = "PostgreSQL",
                ["Backend:Postgres"] = await cluster.CreateDatabaseAsync(),
                ["Backend:OperatorKey"] = operatorKey,
                ["Logging:LogLevel:Default"] = "Warning",
            };
            // Needed only on this path, since ServerProcess passes the same limits itself.
            LoadServers.LiftRateLimits(settings);
            return new IngestionServer(null, await BackendProcess.StartAsync(settings, serverGc: true), cluster);
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before the cluster, so its database does not vanish while it is still
        // running.
        if (_sqlite is not null) await _sqlite.DisposeAsync();
        if (_server is not null) await _server.DisposeAsync();
        if (_cluster is not null) await _cluster.DisposeAsync();
    }
}
