using BenchmarkDotNet.Attributes;
using Npgsql;
using Tessera.Backend.Service;
using Tessera.Backend.Store;
using Tessera.Backend.Store.Postgres;
using Tessera.Backend.Testing;

namespace Tessera.Bench;

/// <summary>
/// The leaderboard around one player with a million players stored in PostgreSQL, the same players and the same
/// places as <see cref="LeaderboardAroundMeBenchmark"/> on SQLite: one statement, one round trip on loopback. The
/// cluster lives in the temporary folder and is kept with its players for later runs (the first fills it, about
/// half a minute).
/// </summary>
[MemoryDiagnoser]
public class PostgresLeaderboardAroundMeBenchmark
{
    private const string DatabaseName = "leaderboard_1000000_v1";
    private static readonly string ClusterFolder = Path.Combine(Path.GetTempPath(), "tessera-bench", "postgres");

    private PostgresCluster _cluster = null!;
    private PostgresPlayerStore _store = null!;
    private BackendService _service = null!;
    private long _top, _middle, _bottom, _lastOfCrowd;
    private string _newcomerTicket = "";

    [Params("top", "middle", "bottom", "last-of-crowd")]
    public string Where { get; set; } = "middle";

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _store.Dispose();
        _cluster.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public IReadOnlyList<RankedPlayer> StoreAroundMe() =>
        _store.AroundAsync(Where switch { "top" => _top, "bottom" => _bottom, "last-of-crowd" => _lastOfCrowd, _ => _middle }, 12, default)
            .GetAwaiter().GetResult();

    /// <summary>The service's whole path for a player without points: the ticket's lookup, then the top of the board.</summary>
    [Benchmark]
    public LeaderboardAnswer ServiceWithTicket() =>
        _service.GetLeaderboardAroundAsync(_newcomerTicket, StatisticNames.GamePoints, 12).GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _cluster = await PostgresCluster.OpenKeptAsync(ClusterFolder, durable: true);
        var (database, made) = await _cluster.DatabaseAsync(DatabaseName);
        if (made || await CountAsync(database, "SELECT COUNT(*) FROM pg_tables WHERE tablename = 'players'") == 0)
            await FillAsync();
        _store = await PostgresPlayerStore.OpenAsync(database);
        _service = new BackendService(_store);
        _newcomerTicket = (await _service.LoginAsync(new LoginRequest("bench-newcomer", new string('s', 40)))).Ticket;
        // Players were stored best first, keys from 1, so the last key of a value is the count at or above it.
        _top = 1;
        _middle = LeaderboardAroundMeBenchmark.Players / 2;
        _bottom = LeaderboardAroundMeBenchmark.Players;
        _lastOfCrowd = await CountAsync(database, """
            SELECT SUM(players) FROM points_counts
            WHERE points >= (SELECT points FROM points_counts ORDER BY players DESC LIMIT 1)
            """);
    }

    /// <summary>Fills a database of its own, then gives it the kept name, so a run stopped halfway leaves nothing half full.</summary>
    private async Task FillAsync()
    {
        await ExecuteAsync($"DROP DATABASE IF EXISTS {DatabaseName}_filling");
        var (filling, _) = await _cluster.DatabaseAsync(DatabaseName + "_filling");
        using (await PostgresPlayerStore.OpenAsync(filling))
        {
        }
        await PostgresBulkLoad.LoadAsync(filling, LeaderboardAroundMeBenchmark.Generate());
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync($"DROP DATABASE IF EXISTS {DatabaseName}");
        await ExecuteAsync($"ALTER DATABASE {DatabaseName}_filling RENAME TO {DatabaseName}");
    }

    /// <summary>A statement that names a database: such statements take no parameters, and the names are our constants.</summary>
    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_cluster.ConnectionString("postgres"));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<long> CountAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }
}
