/*
 * Loads players in one pass over the input, writing their rows while gathering best points,
 * players per points value and tie-tree nodes in memory. Those three collections then fill their
 * own tables, one COPY after another, because a connection runs one COPY at a time. All of it,
 * with the moving on of the sequences, happens in one transaction, so a failure leaves the store
 * empty. Statistics for the query planner are refreshed after the commit.
 */
using Npgsql;
using NpgsqlTypes;

namespace Tessera.Backend.Store.Postgres;

/// <summary>
/// Fills an empty store with many ranked players by binary COPY, building the counts and the tie trees in memory
/// (a benchmark's million players would take many minutes one update at a time). Players rank in the order given
/// among equal points; their keys run from 1 in that order.
/// </summary>
internal static class PostgresBulkLoad
{
    /// <summary>
    /// The players are read only once and as they are written, so a lazily made sequence will do.
    /// Names are stored as given and points are not range-checked, so the caller must supply names
    /// already normalised and points the leaderboard accepts.
    /// </summary>
    public static async Task LoadAsync(string connectionString,
        IEnumerable<(string DeviceId, string PlayerId, byte[] SecretHash, string? Name, int Points)> players)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await using (var count = PostgresDatabase.Command(connection, transaction, "SELECT COUNT(*) FROM players"))
        {
            // Keys are numbered from 1 here, so existing players would collide with them.
            if ((long)(await count.ExecuteScalarAsync())! != 0) throw new InvalidOperationException("Bulk loading needs an empty store.");
        }

        var bests = new List<(long Key, int Points)>();
        var perPoints = new Dictionary<int, long>();
        // One Fenwick tree per points value, indexed by player key: each node holds how many
        // players with those points fall in the range of keys it covers.
        var tieNodes = new Dictionary<(int Points, long Node), long>();
        long key = 0;
        await using (var rows = await connection.BeginBinaryImportAsync(
            "COPY players (key, player_id, device_id, secret_hash, display_name, name_key, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var p in players)
            {
                // Raised before use, so the first key is 1. The tree needs that: from node 0 the
                // step below would be 0 and the loop would never end.
                key++;
                await rows.StartRowAsync();
                await rows.WriteAsync(key, NpgsqlDbType.Bigint);
                await rows.WriteAsync(p.PlayerId, NpgsqlDbType.Text);
                await rows.WriteAsync(p.DeviceId, NpgsqlDbType.Text);
                await rows.WriteAsync(p.SecretHash, NpgsqlDbType.Bytea);
                if (p.Name is null) await rows.WriteNullAsync(); else await rows.WriteAsync(p.Name, NpgsqlDbType.Text);
                // Uses the same key as the service, so a name taken here also blocks its other
                // spellings in case later. Without a name both columns stay null.
                if (p.Name is null) await rows.WriteNullAsync();
                else await rows.WriteAsync(Service.DisplayNames.UniquenessKey(p.Name), NpgsqlDbType.Text);
                await rows.WriteAsync(DateTimeOffset.UnixEpoch, NpgsqlDbType.TimestampTz);
                bests.Add((key, p.Points));
                perPoints[p.Points] = perPoints.GetValueOrDefault(p.Points) + 1;
                // Adds the lowest set bit at each step, which visits every node whose range covers
                // this key. Key 5 counts in nodes 5, 6, 8, 16 and so on below Capacity; key 6 in
                // 6, 8, 16. If both have 300 points, node 5 holds 1 and node 6 holds 2.
                for (var node = key; node < PostgresLeaderboard.Capacity; node += node & -node)
                    tieNodes[(p.Points, node)] = tieNodes.GetValueOrDefault((p.Points, node)) + 1;
            }
            // Without this call, disposing the importer cancels the COPY and its rows are lost;
            // the same holds for the three below.
            await rows.CompleteAsync();
        }
        // Each player reached its best at the moment numbered by its key: the order given.
        await using (var best = await connection.BeginBinaryImportAsync(
            "COPY best_points (player_key, points, reached, rank_key) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (player, points) in bests)
            {
                await best.StartRowAsync();
                await best.WriteAsync(player, NpgsqlDbType.Bigint);
                await best.WriteAsync(points, NpgsqlDbType.Integer);
                await best.WriteAsync(player, NpgsqlDbType.Bigint);
                await best.WriteAsync(PostgresLeaderboard.RankKey(points, player), NpgsqlDbType.Bigint);
            }
            await best.CompleteAsync();
        }

        await using (var counts = await connection.BeginBinaryImportAsync("COPY points_counts (points, players) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (points, count) in perPoints)
            {
                await counts.StartRowAsync();
                await counts.WriteAsync(points, NpgsqlDbType.Integer);
                await counts.WriteAsync(count, NpgsqlDbType.Bigint);
            }
            await counts.CompleteAsync();
        }
        // Only nodes that count at least one player get a row; a missing row stands for zero.
        await using (var ties = await connection.BeginBinaryImportAsync("COPY tie_counts (points, node, players) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((points, node), count) in tieNodes)
            {
                await ties.StartRowAsync();
                await ties.WriteAsync(points, NpgsqlDbType.Integer);
                await ties.WriteAsync(node, NpgsqlDbType.Bigint);
                await ties.WriteAsync(count, NpgsqlDbType.Bigint);
            }
            await ties.CompleteAsync();
        }
        // Explicit keys do not advance the sequences, so without this the next new player would
        // get a key already in use. After 1000 players the next number is 1001. Math.Max covers an
        // empty input, as setval refuses 0 for a sequence that starts at 1.
        await using (var sequences = PostgresDatabase.Command(connection, transaction,
            "SELECT setval(pg_get_serial_sequence('players', 'key'), $1), setval('reached_numbers', $1)", Math.Max(1, key)))
        {
            await sequences.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
        // Run after the commit, so the planner has figures for the full tables at once instead of
        // judging them by their empty state.
        await using var analyze = PostgresDatabase.Command(connection, null, "ANALYZE");
        await analyze.ExecuteNonQueryAsync();
    }
}
