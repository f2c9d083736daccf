using Npgsql;

namespace Tessera.Backend.Store.Postgres;

/// <summary>
/// Each player's best points and the ranking over them, as the SQLite store keeps them: a position is the number of
/// players ahead, those with more points (a sum over <c>points_counts</c>, one row per value above) plus those with
/// the same points who reached them first (a prefix sum of that value's Fenwick tree in <c>tie_counts</c>, at most
/// 40 rows). Neither count walks the players ahead.
///
/// Several servers write at once here, so a write takes its rows in one fixed order: the player's own row first
/// (which queues the player's updates one behind the other), then the counts of the old best, then those of the new
/// one, each tree's nodes in rising order. The new best is always the higher value, so two writes never wait on
/// each other's rows in a circle.
/// </summary>
internal static class PostgresLeaderboard
{
    /// <summary>"reached" numbers run from 1 to 2^Bits − 1; rank keys keep this many low bits for them.</summary>
    public const int Bits = 40;

    public const long Capacity = 1L << Bits;

    private const string AroundSql = """
        WITH RECURSIVE
        me AS (SELECT points, reached, rank_key FROM best_points WHERE player_key = $1),
        path (node) AS (
            SELECT reached - 1 FROM me WHERE reached > 1
            UNION ALL
            SELECT node - (node & -node) FROM path WHERE node - (node & -node) > 0)
        SELECT 0 AS side, me.rank_key,
               (SELECT COALESCE(SUM(c.players), 0) FROM points_counts c WHERE c.points > me.points)::bigint
             + (SELECT COALESCE(SUM(t.players), 0) FROM tie_counts t
                WHERE t.points = me.points AND t.node IN (SELECT node FROM path))::bigint,
               p.player_id, p.display_name, me.points
        FROM me JOIN players p ON p.key = $1
        UNION ALL
        (SELECT 1, b.rank_key, 0::bigint, p.player_id, p.display_name, b.points
         FROM best_points b JOIN players p ON p.key = b.player_key
         WHERE b.rank_key > (SELECT rank_key FROM me) ORDER BY b.rank_key LIMIT $2)
        UNION ALL
        (SELECT 2, b.rank_key, 0::bigint, p.player_id, p.display_name, b.points
         FROM best_points b JOIN players p ON p.key = b.player_key
         WHERE b.rank_key < COALESCE((SELECT rank_key FROM me), 9223372036854775807) ORDER BY b.rank_key DESC LIMIT $3)
        """;

    public static long RankKey(int points, long reached) => ((long)points << Bits) | (Capacity - 1 - reached);

    /// <summary>
    /// Within the caller's transaction: records the update under its identifier and raises the player's best when
    /// the points are higher. False when the player already sent this identifier.
    /// </summary>
    public static async Task<bool> RecordAsync(NpgsqlConnection connection, long playerKey, string updateId, int points,
        DateTimeOffset now, CancellationToken cancellation)
    {
        bool recorded;
        int? oldPoints;
        long? oldReached, reached;
        await using (var first = new NpgsqlBatch(connection)
        {
            BatchCommands =
            {
                PostgresDatabase.BatchCommand("SELECT 1 FROM players WHERE key = $1 FOR NO KEY UPDATE", playerKey),
                PostgresDatabase.BatchCommand("""
                    WITH recorded AS (
                        INSERT INTO point_updates (player_key, update_id, points, received_at) VALUES ($1, $2, $3, $4)
                        ON CONFLICT (player_key, update_id) DO NOTHING
                        RETURNING 1),
                    best AS (SELECT points, reached FROM best_points WHERE player_key = $1)
                    SELECT EXISTS (SELECT 1 FROM recorded), (SELECT points FROM best), (SELECT reached FROM best),
                           CASE WHEN EXISTS (SELECT 1 FROM recorded) AND COALESCE((SELECT points FROM best), -1) < $3
                                THEN nextval('reached_numbers') END
                    """, playerKey, updateId, points, now.ToUniversalTime()),
            },
        })
        await using (var reader = await first.ExecuteReaderAsync(cancellation).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(cancellation).ConfigureAwait(false))
                throw new StoreUnavailableException("The player database has no such player.");
            await reader.NextResultAsync(cancellation).ConfigureAwait(false);
            await reader.ReadAsync(cancellation).ConfigureAwait(false);
            recorded = reader.GetBoolean(0);
            oldPoints = reader.IsDBNull(1) ? null : reader.GetInt32(1);
            oldReached = reader.IsDBNull(2) ? null : reader.GetInt64(2);
            reached = reader.IsDBNull(3) ? null : reader.GetInt64(3);
        }
        if (!recorded) return false;
        if (reached is not { } next) return true;
        if (next >= Capacity) throw new StoreUnavailableException("The leaderboard has run out of ranking numbers.");

        await using var raise = new NpgsqlBatch(connection);
        if (oldPoints is { } old && oldReached is { } oldAt)
        {
            raise.BatchCommands.Add(PostgresDatabase.BatchCommand(
                "UPDATE points_counts SET players = players - 1 WHERE points = $1", old));
            raise.BatchCommands.Add(PostgresDatabase.BatchCommand(
                "UPDATE tie_counts SET players = players - 1 WHERE points = $1 AND node = ANY($2)", old, PathUp(oldAt)));
        }
        raise.BatchCommands.Add(PostgresDatabase.BatchCommand("""
            INSERT INTO points_counts (points, players) VALUES ($1, 1)
            ON CONFLICT (points) DO UPDATE SET players = points_counts.players + 1
            """, points));
        raise.BatchCommands.Add(PostgresDatabase.BatchCommand("""
            INSERT INTO tie_counts (points, node, players) SELECT $1, node, 1 FROM unnest($2::bigint[]) AS node ORDER BY node
            ON CONFLICT (points, node) DO UPDATE SET players = tie_counts.players + 1
            """, points, PathUp(next)));
        raise.BatchCommands.Add(PostgresDatabase.BatchCommand("""
            INSERT INTO best_points (player_key, points, reached, rank_key) VALUES ($1, $2, $3, $4)
            ON CONFLICT (player_key) DO UPDATE SET
                points = excluded.points, reached = excluded.reached, rank_key = excluded.rank_key
            """, playerKey, points, next, RankKey(points, next)));
        await raise.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        return true;
    }

    /// <summary>Up to <paramref name="maxResults"/> entries around the player (the top when the player has no best), in one statement.</summary>
    public static async Task<IReadOnlyList<RankedPlayer>> AroundAsync(NpgsqlConnection connection, long playerKey,
        int maxResults, CancellationToken cancellation)
    {
        (long Position, RankedPlayer Row)? me = null;
        var above = new List<(long RankKey, string PlayerId, string? Name, int Points)>();
        var below = new List<(long RankKey, string PlayerId, string? Name, int Points)>();
        await using (var command = PostgresDatabase.Command(connection, null, AroundSql, playerKey, maxResults - 1, maxResults))
        await using (var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            {
                var row = (reader.GetInt64(1), reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4), reader.GetInt32(5));
                switch (reader.GetInt32(0))
                {
                    case 0:
                        var position = reader.GetInt64(2);
                        me = (position, new RankedPlayer(position, row.Item2, row.Item3, row.Item4));
                        break;
                    case 1:
                        above.Add(row);
                        break;
                    default:
                        below.Add(row);
                        break;
                }
            }
        }
        // Nearest first on each side, whatever order the rows arrived in.
        above.Sort((a, b) => a.RankKey.CompareTo(b.RankKey));
        below.Sort((a, b) => b.RankKey.CompareTo(a.RankKey));

        if (me is not { } found)
            return below.Take(maxResults).Select((r, i) => new RankedPlayer(i, r.PlayerId, r.Name, r.Points)).ToList();

        var others = maxResults - 1;
        below = below.Take(others).ToList();
        // Centre the player, then let either side take what the other cannot fill.
        var takeAbove = Math.Min(above.Count, (others + 1) / 2);
        var takeBelow = Math.Min(below.Count, others - takeAbove);
        takeAbove = Math.Min(above.Count, others - takeBelow);

        var entries = new List<RankedPlayer>(takeAbove + 1 + takeBelow);
        for (var i = takeAbove - 1; i >= 0; i--)
            entries.Add(new RankedPlayer(found.Position - 1 - i, above[i].PlayerId, above[i].Name, above[i].Points));
        entries.Add(found.Row);
        for (var i = 0; i < takeBelow; i++)
            entries.Add(new RankedPlayer(found.Position + 1 + i, below[i].PlayerId, below[i].Name, below[i].Points));
        return entries;
    }

    /// <summary>The Fenwick nodes a player reached at <paramref name="reached"/> is counted in, rising.</summary>
    private static long[] PathUp(long reached)
    {
        var nodes = new List<long>(Bits);
        for (var node = reached; node < Capacity; node += node & -node) nodes.Add(node);
        return nodes.ToArray();
    }
}
