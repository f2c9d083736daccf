/*
 * Loads a whole leaderboard into an empty SQLite store as a single write. Load inserts each player
 * and their best points as it enumerates, while two dictionaries gather the totals that go into
 * points_counts and tie_counts after the loop. Last, it sets the stored counter that
 * SqliteLeaderboard draws its numbers from. Prepared and Bind work as a pair, matching values to
 * parameters by position.
 */
using Microsoft.Data.Sqlite;

namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// Fills an empty store with many ranked players in one transaction, building the counts and the tie trees in
/// memory (the benchmark's million players would take minutes one update at a time). Players rank in the order
/// given among equal points.
/// </summary>
internal static class SqliteBulkLoad
{
    /// <summary>
    /// Blocks the calling thread until the write has finished. The sequence is enumerated inside
    /// the write, so other writers wait for as long as it takes to produce its items.
    /// </summary>
    public static void Load(SqlitePlayerStore store, IEnumerable<(string DeviceId, string PlayerId, byte[] SecretHash, string? Name, int Points)> players) =>
        store.Database.WriteAsync(session =>
        {
            // Checked inside the write, so no other write of this store can slip in afterwards.
            // Numbering starts from zero and the totals are plain inserts, which would clash with
            // rows already there.
            if (Convert.ToInt64(session.Command("SELECT COUNT(*) FROM players").ExecuteScalar()) != 0)
                throw new InvalidOperationException("Bulk loading needs an empty store.");
            using var player = Prepared(session, """
                INSERT INTO players (player_id, device_id, secret_hash, display_name, name_key, created_at)
                VALUES ($playerId, $deviceId, $hash, $name, $key, 0) RETURNING key
                """, "$playerId", "$deviceId", "$hash", "$name", "$key");
            using var best = Prepared(session,
                "INSERT INTO best_points (player_key, points, reached, rank_key) VALUES ($player, $points, $reached, $rank)",
                "$player", "$points", "$reached", "$rank");
            var perPoints = new Dictionary<int, long>();
            var tieNodes = new Dictionary<(int Points, long Node), long>();
            long reached = 0;
            foreach (var p in players)
            {
                Bind(player, p.PlayerId, p.DeviceId, p.SecretHash, (object?)p.Name ?? DBNull.Value,
                    p.Name is null ? DBNull.Value : Service.DisplayNames.UniquenessKey(p.Name));
                // Running the insert and reading its RETURNING value are one call; best_points
                // needs that key.
                var key = Convert.ToInt64(player.ExecuteScalar());
                // Raised before use, so the first player gets 1. A Fenwick tree has no node 0: its
                // lowest set bit is 0, and the loop below would never advance.
                reached++;
                Bind(best, key, p.Points, reached, SqliteLeaderboard.RankKey(p.Points, reached));
                best.ExecuteNonQuery();
                perPoints[p.Points] = perPoints.GetValueOrDefault(p.Points) + 1;
                // Adds the player to each tree node that covers their number, stepping by the
                // lowest set bit: 5 counts in nodes 5, 6, 8, 16 and on by doubling, below
                // Capacity.
                for (var node = reached; node < SqliteTieCounts.Capacity; node += node & -node)
                    tieNodes[(p.Points, node)] = tieNodes.GetValueOrDefault((p.Points, node)) + 1;
            }
            using (var counts = Prepared(session, "INSERT INTO points_counts (points, players) VALUES ($points, $players)", "$points", "$players"))
            {
                foreach (var (points, count) in perPoints)
                {
                    Bind(counts, points, count);
                    counts.ExecuteNonQuery();
                }
            }
            using (var ties = Prepared(session, "INSERT INTO tie_counts (points, node, players) VALUES ($points, $node, $players)", "$points", "$node", "$players"))
            {
                foreach (var ((points, node), count) in tieNodes)
                {
                    Bind(ties, points, node, count);
                    ties.ExecuteNonQuery();
                }
            }
            // Stores the last number given out. After three players it is 3, so the next RaiseBest
            // takes 4 and ranks behind them on equal points.
            var counter = session.Command("UPDATE counters SET value = $reached WHERE name = 'reached'", ("$reached", reached));
            return counter.ExecuteNonQuery();
        }, CancellationToken.None).GetAwaiter().GetResult();

    private static SqliteCommand Prepared(SqliteSession session, string sql, params string[] names)
    {
        var command = session.Connection.CreateCommand();
        command.Transaction = session.Transaction;
        command.CommandText = sql;
        foreach (var name in names) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Values must come in the order of the names given to Prepared; a swapped pair would be stored
    /// in the wrong columns.
    /// </summary>
    private static void Bind(SqliteCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
    }
}
