/*
 * Compares the lists each LoadClient kept of its accepted work with the rows in PostgreSQL, then
 * asks every server for its leaderboard through those same clients. RunAsync first reads the
 * tables into memory, then counts matches, then makes the HTTP reads one after another. Call it
 * once the clients have stopped, because it reads their lists and Best without locks and a later
 * update would shift the ranking. Rows left from earlier work would count as duplicates, so the
 * database should hold only this run.
 */
using Npgsql;

namespace Backend.Tests.Support;

/// <summary>
/// After a load run, the database against what the clients were told: every accepted update and analytics batch
/// (and each of its events) must be stored once
/// (found), nothing stored twice or without an accepted answer behind it (duplicates), nothing accepted missing
/// (lost); and every server must rank every player, at the best of what it was accepted, where the database's own
/// order puts them, and show each player the same entries around it.
/// </summary>
public sealed record LoadCheck(int Accepted, int Found, int Duplicates, int Lost, int Servers, int Ranked, int Misranked,
    int DifferingBoards, int BatchesAccepted, int BatchesFound, long EventsAccepted, long EventsStored)
{
    public static async Task<LoadCheck> RunAsync(string connectionString, IReadOnlyList<LoadClient> clients,
        IReadOnlyList<Uri> servers)
    {
        var stored = new List<(string Device, string UpdateId, int Points)>();
        var order = new List<string>();
        // The event count is part of the key, so a batch stored with another number of events does
        // not count as found.
        var batches = new HashSet<(string Device, string BatchId, int Events)>();
        long events;
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using (var select = new NpgsqlCommand(
                "SELECT p.device_id, u.update_id, u.points FROM point_updates u JOIN players p ON p.key = u.player_key", connection))
            await using (var rows = await select.ExecuteReaderAsync())
            {
                while (await rows.ReadAsync()) stored.Add((rows.GetString(0), rows.GetString(1), rows.GetInt32(2)));
            }
            await using (var select = new NpgsqlCommand(
                "SELECT p.device_id, b.batch_id, b.events FROM event_batches b JOIN players p ON p.key = b.player_key", connection))
            await using (var rows = await select.ExecuteReaderAsync())
            {
                while (await rows.ReadAsync()) batches.Add((rows.GetString(0), rows.GetString(1), rows.GetInt32(2)));
            }
            await using (var count = new NpgsqlCommand("SELECT COUNT(*) FROM events", connection))
                events = (long)(await count.ExecuteScalarAsync())!;
            // This order is the yardstick for the servers' positions: higher points first, and on
            // equal points the lower reached value first.
            await using (var ranking = new NpgsqlCommand(
                "SELECT p.player_id FROM best_points b JOIN players p ON p.key = b.player_key ORDER BY b.points DESC, b.reached", connection))
            await using (var rows = await ranking.ExecuteReaderAsync())
            {
                while (await rows.ReadAsync()) order.Add(rows.GetString(0));
            }
        }

        var accepted = clients.SelectMany(c => c.Accepted.Select(a => (c.DeviceId, a.Id, a.Points))).ToList();
        var storedSet = stored.GroupBy(s => s).ToDictionary(g => g.Key, g => g.Count());
        // Device, id and points must all match, so an update stored with other points counts as
        // lost here and its row as a duplicate below.
        var found = accepted.Count(a => storedSet.ContainsKey(a));
        var acceptedSet = accepted.ToHashSet();
        // Adds the extra copies of each row to the rows no client was told were accepted. With A
        // stored twice, B once and only A accepted, that is 1 + 1 = 2.
        var duplicates = storedSet.Sum(s => s.Value - 1) + stored.Count(s => !acceptedSet.Contains(s));

        // Positions count from zero, as the servers' entries are expected to.
        var positions = order.Select((id, i) => (id, i)).ToDictionary(p => p.id, p => p.i);
        var ranked = 0;
        var misranked = 0;
        var differing = 0;
        // Best stays at -1 until an update is accepted, so a player whose best is 0 is still
        // checked.
        foreach (var client in clients.Where(c => c.Best >= 0))
        {
            var boards = new List<string>();
            foreach (var server in servers)
            {
                var own = await client.OwnEntryAsync(server);
                ranked++;
                // A server that gives no board yields a null entry, which counts as misplaced.
                if (own is null || own.StatValue != client.Best || !positions.TryGetValue(client.PlayerId, out var at) || own.Position != at)
                    misranked++;
                var board = await client.BoardAsync(server);
                boards.Add(board is null ? "no answer" : string.Join(";", board.Entries.Select(e => $"{e.Position} {e.PlayerId} {e.StatValue}")));
            }
            // If every server fails, the boards are all equal, hence the second test. The count
            // comes first, so an empty server list never reaches boards[0].
            if (boards.Distinct().Count() != 1 || boards[0] == "no answer") differing++;
        }
        var acceptedBatches = clients.SelectMany(c => c.AcceptedBatches.Select(b => (c.DeviceId, b.Id, b.Events))).ToList();
        return new LoadCheck(accepted.Count, found, duplicates, accepted.Count - found, servers.Count, ranked, misranked, differing,
            acceptedBatches.Count, acceptedBatches.Count(batches.Contains), acceptedBatches.Sum(b => (long)b.Events), events);
    }

    public override string ToString() =>
        $"updates accepted {Accepted}, updates found {Found}, duplicates {Duplicates}, lost {Lost}; " +
        $"event batches accepted {BatchesAccepted}, found {BatchesFound}, events accepted {EventsAccepted}, stored {EventsStored}; " +
        $"own entries checked {Ranked} on {Servers} servers, misplaced {Misranked}, boards differing between servers {DifferingBoards}";
}
