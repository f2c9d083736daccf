namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// The Fenwick trees of <c>tie_counts</c>: per points value, how many players reached it at or before a given
/// "reached" number. Adding a player touches the nodes on the path up from its number, counting those before
/// one reads the nodes on the path down; both paths have at most <see cref="Bits"/> nodes, so the cost stays the
/// same whether ten or ten million players share the value.
/// </summary>
internal static class SqliteTieCounts
{
    /// <summary>"reached" numbers run from 1 to 2^Bits − 1; rank keys keep this many low bits for them.</summary>
    public const int Bits = 40;

    public const long Capacity = 1L << Bits;

    private const string AddSql = """
        WITH RECURSIVE path(node) AS (
            SELECT $reached
            UNION ALL
            SELECT node + (node & -node) FROM path WHERE node + (node & -node) < $capacity)
        INSERT INTO tie_counts (points, node, players)
        SELECT $points, node, $delta FROM path WHERE true
        ON CONFLICT (points, node) DO UPDATE SET players = players + excluded.players
        """;

    private const string CountBeforeSql = """
        WITH RECURSIVE path(node) AS (
            SELECT $reached - 1 WHERE $reached > 1
            UNION ALL
            SELECT node - (node & -node) FROM path WHERE node - (node & -node) > 0)
        SELECT COALESCE(SUM(t.players), 0)
        FROM path JOIN tie_counts t ON t.points = $points AND t.node = path.node
        """;

    /// <summary>Counts a player in (delta 1) or out (delta −1) of the players on <paramref name="points"/>.</summary>
    public static void Add(SqliteSession session, int points, long reached, int delta)
    {
        session.Command(AddSql, ("$reached", reached), ("$capacity", Capacity), ("$points", points), ("$delta", delta))
            .ExecuteNonQuery();
    }

    /// <summary>How many players on <paramref name="points"/> reached it before <paramref name="reached"/>.</summary>
    public static long CountBefore(SqliteSession session, int points, long reached)
    {
        return Convert.ToInt64(session.Command(CountBeforeSql, ("$reached", reached), ("$points", points)).ExecuteScalar());
    }
}
