using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Tessera.Backend.Service;
using Tessera.Backend.Store;
using Tessera.Backend.Store.Sqlite;

namespace Tessera.Bench;

/// <summary>
/// The leaderboard around one player with a million players stored on an SQLite file: at the top, in the middle,
/// at the bottom, and last of the most crowded points value (the most players ahead on a tie). The file is made
/// once (about 20 s) and kept in the temporary folder for later runs.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardAroundMeBenchmark
{
    public const int Players = 1_000_000;
    private static readonly string DatabasePath = Path.Combine(Path.GetTempPath(), "tessera-bench", $"leaderboard-{Players}-v1.db");

    private SqlitePlayerStore _store = null!;
    private BackendService _service = null!;
    private long _top, _middle, _bottom, _lastOfCrowd;
    private string _newcomerTicket = "";

    [Params("top", "middle", "bottom", "last-of-crowd")]
    public string Where { get; set; } = "middle";

    [GlobalSetup]
    public void Setup()
    {
        if (!File.Exists(DatabasePath)) Fill();
        _store = new SqlitePlayerStore(DatabasePath);
        _service = new BackendService(_store);
        var login = _service.LoginAsync(new LoginRequest("bench-newcomer", new string('s', 40))).GetAwaiter().GetResult();
        _newcomerTicket = login.Ticket;
        // Players were stored best first, keys from 1.
        _top = 1;
        _middle = Players / 2;
        _bottom = Players;
        _lastOfCrowd = LastKeyOfMostCrowdedValue();
    }

    [GlobalCleanup]
    public void Cleanup() => _service.Dispose();

    [Benchmark]
    public IReadOnlyList<RankedPlayer> StoreAroundMe() =>
        _store.AroundAsync(Where switch { "top" => _top, "bottom" => _bottom, "last-of-crowd" => _lastOfCrowd, _ => _middle }, 12, default)
            .GetAwaiter().GetResult();

    /// <summary>The service's whole path for a player without points: the ticket's lookup, then the top of the board.</summary>
    [Benchmark]
    public LeaderboardAnswer ServiceWithTicket() =>
        _service.GetLeaderboardAroundAsync(_newcomerTicket, StatisticNames.GamePoints, 12).GetAwaiter().GetResult();

    private static void Fill()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        var partial = DatabasePath + ".filling";
        File.Delete(partial);
        using (var store = new SqlitePlayerStore(partial))
        {
            SqliteBulkLoad.Load(store, Generate());
        }
        foreach (var suffix in new[] { "-wal", "-shm" }) File.Delete(partial + suffix);
        File.Move(partial, DatabasePath);
    }

    /// <summary>A million players, best first, points bunched around 50 as sums of dice are.</summary>
    internal static IEnumerable<(string, string, byte[], string?, int)> Generate()
    {
        var random = new Random(2027);
        var points = new int[Players];
        for (var i = 0; i < Players; i++)
        {
            var sum = 0;
            for (var die = 0; die < 9; die++) sum += random.Next(12);
            points[i] = Math.Min(99, sum);
        }
        Array.Sort(points);
        Array.Reverse(points);
        var hash = SHA256.HashData(new byte[32]);
        for (var i = 0; i < Players; i++)
            yield return ($"device-{i}", Convert.ToHexStringLower(SHA256.HashData(BitConverter.GetBytes(i)))[..32], hash, $"Player {i}", points[i]);
    }

    private static long LastKeyOfMostCrowdedValue()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Keys follow rank here, so the last key with a value is the count of players at or above it.
        command.CommandText = """
            SELECT SUM(players) FROM points_counts
            WHERE points >= (SELECT points FROM points_counts ORDER BY players DESC LIMIT 1)
            """;
        return Convert.ToInt64(command.ExecuteScalar());
    }
}
