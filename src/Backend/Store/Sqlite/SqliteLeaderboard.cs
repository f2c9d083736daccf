namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// Each player's best points and the ranking over them. A position is the number of players ahead: those with
/// more points (a sum over <c>points_counts</c>, one row per value above) plus those with the same points who
/// reached them first (<see cref="SqliteTieCounts"/>). Neither count walks the players ahead, so reading the board
/// around anyone costs the same at the top and at the bottom of a million players.
/// </summary>
internal static class SqliteLeaderboard
{
    /// <summary>Raises the player's best to <paramref name="points"/> when it is higher than the stored best.</summary>
    public static void RaiseBest(SqliteSession session, long playerKey, int points)
    {
        var best = FindBest(session, playerKey);
        // An equal score keeps the earlier moment: the player got there first then.
        if (best is { } current && current.Points >= points) return;
        var reached = Convert.ToInt64(session.Command("UPDATE counters SET value = value + 1 WHERE name = 'reached' RETURNING value").ExecuteScalar());
        if (reached >= SqliteTieCounts.Capacity)
            throw new StoreUnavailableException("The leaderboard has run out of ranking numbers.");
        if (best is { } old)
        {
            CountPlayers(session, old.Points, -1);
            SqliteTieCounts.Add(session, old.Points, old.Reached, -1);
        }
        CountPlayers(session, points, +1);
        SqliteTieCounts.Add(session, points, reached, +1);
        var store = session.Command("""
            INSERT INTO best_points (player_key, points, reached, rank_key) VALUES ($player, $points, $reached, $rank)
            ON CONFLICT (player_key) DO UPDATE SET
                points = excluded.points, reached = excluded.reached, rank_key = excluded.rank_key
            """, ("$player", playerKey), ("$points", points), ("$reached", reached), ("$rank", RankKey(points, reached)));
        store.ExecuteNonQuery();
    }

    /// <summary>Up to <paramref name="maxResults"/> entries around the player (the top when the player has no best).</summary>
    public static IReadOnlyList<RankedPlayer> Around(SqliteSession session,
        long playerKey, int maxResults)
    {
        if (FindBest(session, playerKey) is not { } best)
            return Walk(session, long.MaxValue, above: false, maxResults, firstPosition: 0, step: 1);

        var position = CountAhead(session, best.Points, best.Reached);
        var rankKey = RankKey(best.Points, best.Reached);
        var others = maxResults - 1;
        var above = Walk(session, rankKey, above: true, others, position - 1, step: -1);
        var below = Walk(session, rankKey, above: false, others, position + 1, step: 1);
        // Centre the player, then let either side take what the other cannot fill.
        var takeAbove = Math.Min(above.Count, (others + 1) / 2);
        var takeBelow = Math.Min(below.Count, others - takeAbove);
        takeAbove = Math.Min(above.Count, others - takeBelow);

        var entries = new List<RankedPlayer>(takeAbove + 1 + takeBelow);
        for (var i = takeAbove - 1; i >= 0; i--) entries.Add(above[i]);
        entries.Add(Me(session, playerKey, position, best.Points));
        for (var i = 0; i < takeBelow; i++) entries.Add(below[i]);
        return entries;
    }

    public static long RankKey(int points, long reached) =>
        ((long)points << SqliteTieCounts.Bits) | (SqliteTieCounts.Capacity - 1 - reached);

    private static long CountAhead(SqliteSession session, int points, long reached)
    {
        var higher = session.Command("SELECT COALESCE(SUM(players), 0) FROM points_counts WHERE points > $points", ("$points", points));
        return Convert.ToInt64(higher.ExecuteScalar()) + SqliteTieCounts.CountBefore(session, points, reached);
    }

    private static void CountPlayers(SqliteSession session, int points, int delta)
    {
        var count = session.Command("""
            INSERT INTO points_counts (points, players) VALUES ($points, $delta)
            ON CONFLICT (points) DO UPDATE SET players = players + excluded.players
            """, ("$points", points), ("$delta", delta));
        count.ExecuteNonQuery();
    }

    /// <summary>Players next to a rank key, nearest first, numbered from <paramref name="firstPosition"/> by <paramref name="step"/>.</summary>
    private static List<RankedPlayer> Walk(SqliteSession session, long rankKey,
        bool above, int limit, long firstPosition, int step)
    {
        var result = new List<RankedPlayer>(limit);
        if (limit <= 0) return result;
        // The two statements differ only in direction; neither takes text from outside.
        var sql = above
            ? """
              SELECT p.player_id, p.display_name, b.points FROM best_points b JOIN players p ON p.key = b.player_key
              WHERE b.rank_key > $rank ORDER BY b.rank_key ASC LIMIT $limit
              """
            : """
              SELECT p.player_id, p.display_name, b.points FROM best_points b JOIN players p ON p.key = b.player_key
              WHERE b.rank_key < $rank ORDER BY b.rank_key DESC LIMIT $limit
              """;
        var select = session.Command(sql, ("$rank", rankKey), ("$limit", limit));
        using var reader = select.ExecuteReader();
        var position = firstPosition;
        while (reader.Read())
        {
            result.Add(new RankedPlayer(position, reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1),
                reader.GetInt32(2)));
            position += step;
        }
        return result;
    }

    private static RankedPlayer Me(SqliteSession session, long playerKey,
        long position, int points)
    {
        var select = session.Command("SELECT player_id, display_name FROM players WHERE key = $player", ("$player", playerKey));
        using var reader = select.ExecuteReader();
        if (!reader.Read()) throw new StoreUnavailableException("The player database lost a ranked player.");
        return new RankedPlayer(position, reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), points);
    }

    private static (int Points, long Reached)? FindBest(SqliteSession session,
        long playerKey)
    {
        var select = session.Command("SELECT points, reached FROM best_points WHERE player_key = $player", ("$player", playerKey));
        using var reader = select.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), reader.GetInt64(1)) : null;
    }
}
