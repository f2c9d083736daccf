/*
 * Stores batches of analytics events and reads back their daily totals. Record first claims the
 * batch id with a row in event_batches, and only a new claim goes on to insert the events and add
 * to event_counts. Count reads those totals and never scans the events themselves.
 */
namespace Tessera.Backend.Store.Sqlite;

/// <summary>The analytics events on SQLite: a batch stored once under its player's batch id, and the counts per day and name.</summary>
internal static class SqliteEvents
{
    /// <summary>
    /// Returns how many events the batch holds and whether this call stored them. It needs a
    /// surrounding transaction: were the claim kept after a later insert failed, a retry would look
    /// already done.
    /// </summary>
    public static (int Events, bool First) Record(SqliteSession session, long playerKey, string batchId,
        IReadOnlyList<StoredEvent> events, DateTimeOffset now, long day)
    {
        var at = now.ToUnixTimeMilliseconds();
        var batch = session.Command("""
            INSERT INTO event_batches (player_key, batch_id, received_at, events) VALUES ($player, $batch, $at, $events)
            ON CONFLICT (player_key, batch_id) DO NOTHING
            """, ("$player", playerKey), ("$batch", batchId), ("$at", at), ("$events", events.Count));
        // No row inserted means this player already sent this batch id. The answer is the first
        // call's count: 3 events resent as 5 give (3, false).
        if (batch.ExecuteNonQuery() == 0)
        {
            var first = session.Command("SELECT events FROM event_batches WHERE player_key = $player AND batch_id = $batch",
                ("$player", playerKey), ("$batch", batchId));
            return (Convert.ToInt32(first.ExecuteScalar()), false);
        }

        // Totals per name mean one upsert per distinct name: a, b, a writes 2 for a and 1 for b.
        var perName = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in events)
        {
            session.Command("INSERT INTO events (received_at, name, parameters) VALUES ($at, $name, $parameters)",
                ("$at", at), ("$name", e.Name), ("$parameters", e.ParametersJson)).ExecuteNonQuery();
            perName[e.Name] = perName.GetValueOrDefault(e.Name) + 1;
        }
        foreach (var (name, count) in perName)
        {
            session.Command("""
                INSERT INTO event_counts (day, name, events) VALUES ($day, $name, $count)
                ON CONFLICT (day, name) DO UPDATE SET events = events + excluded.events
                """, ("$day", day), ("$name", name), ("$count", count)).ExecuteNonQuery();
        }
        return (events.Count, true);
    }

    /// <summary>
    /// Both end days are included. A day or name without events has no row, so callers get no zero
    /// entries.
    /// </summary>
    public static IReadOnlyList<EventCount> Count(SqliteSession session, long fromDay, long toDay)
    {
        var select = session.Command("""
            SELECT day, name, events FROM event_counts WHERE day BETWEEN $from AND $to ORDER BY day, name
            """, ("$from", fromDay), ("$to", toDay));
        var rows = new List<EventCount>();
        using var reader = select.ExecuteReader();
        while (reader.Read()) rows.Add(new EventCount(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
        return rows;
    }
}
