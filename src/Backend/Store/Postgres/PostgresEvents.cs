using Npgsql;

namespace Tessera.Backend.Store.Postgres;

/// <summary>
/// The analytics events on PostgreSQL: a batch stored once under its player's batch id, whichever server it
/// reaches, and the counts per day and name. Every batch raises the same few counts, so each count is kept in a
/// number of shards and a batch raises those of one shard picked at random: batches from many servers at once
/// seldom wait on each other's rows, and the summary adds the shards up.
/// </summary>
internal static class PostgresEvents
{
    public const int Shards = 16;

    public static async Task<(int Events, bool First)> RecordAsync(NpgsqlConnection connection, long playerKey,
        string batchId, IReadOnlyList<StoredEvent> events, DateTimeOffset now, long day, CancellationToken cancellation)
    {
        var at = now.ToUniversalTime();
        await using (var batch = PostgresDatabase.Command(connection, null, """
            INSERT INTO event_batches (player_key, batch_id, received_at, events) VALUES ($1, $2, $3, $4)
            ON CONFLICT (player_key, batch_id) DO NOTHING
            """, playerKey, batchId, at, events.Count))
        {
            if (await batch.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 0)
            {
                // Another copy of the batch, perhaps on another server, was stored first (and has committed: the
                // insert waited for it); its answer is this one's.
                await using var first = PostgresDatabase.Command(connection, null,
                    "SELECT events FROM event_batches WHERE player_key = $1 AND batch_id = $2", playerKey, batchId);
                return (Convert.ToInt32(await first.ExecuteScalarAsync(cancellation).ConfigureAwait(false)), false);
            }
        }

        var perName = events.GroupBy(e => e.Name, StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (Name: g.Key, Count: (long)g.Count()))
            .ToList();
        await using var rows = new NpgsqlBatch(connection)
        {
            BatchCommands =
            {
                PostgresDatabase.BatchCommand("""
                    INSERT INTO events (received_at, name, parameters)
                    SELECT $1, name, parameters::json FROM unnest($2::text[], $3::text[]) WITH ORDINALITY AS e (name, parameters, n)
                    ORDER BY n
                    """, at, events.Select(e => e.Name).ToArray(), events.Select(e => e.ParametersJson).ToArray()),
                // Names in one order, so two batches raising the same shard's counts never wait on each other in a circle.
                PostgresDatabase.BatchCommand("""
                    INSERT INTO event_counts (day, name, shard, events)
                    SELECT $1, name, $2, events FROM unnest($3::text[], $4::bigint[]) AS c (name, events) ORDER BY name COLLATE "C"
                    ON CONFLICT (day, name, shard) DO UPDATE SET events = event_counts.events + excluded.events
                    """, day, (short)Random.Shared.Next(Shards), perName.Select(p => p.Name).ToArray(), perName.Select(p => p.Count).ToArray()),
            },
        };
        await rows.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        return (events.Count, true);
    }

    public static async Task<IReadOnlyList<EventCount>> CountAsync(NpgsqlConnection connection, long fromDay, long toDay,
        CancellationToken cancellation)
    {
        await using var select = PostgresDatabase.Command(connection, null, """
            SELECT day, name, SUM(events)::bigint FROM event_counts WHERE day BETWEEN $1 AND $2
            GROUP BY day, name ORDER BY day, name COLLATE "C"
            """, fromDay, toDay);
        await using var reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        var counts = new List<EventCount>();
        while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
            counts.Add(new EventCount(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
        return counts;
    }
}
