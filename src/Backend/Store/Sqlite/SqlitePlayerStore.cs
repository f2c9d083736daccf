/*
 * Turns each store operation into a delegate that runs against a SqliteSession, handed to the
 * database's ReadAsync or WriteAsync. FindOrCreateAsync yields a player whose Key the ticket,
 * name, points and event methods take; AddTicketAsync ties a ticket hash to that key and
 * FindTicketAsync turns the hash back into it. Ranking and analytics go on to SqliteLeaderboard
 * and SqliteEvents. Times are supplied by the caller, and those written here are Unix
 * milliseconds.
 */
namespace Tessera.Backend.Store.Sqlite;

/// <summary>The player store on one SQLite file (made, set to WAL and migrated when it is opened). Parameterised SQL only.</summary>
public sealed class SqlitePlayerStore : IPlayerStore
{
    /// <summary>The highest points value a rank key can hold beside its "reached" bits.</summary>
    public const int MaxPoints = (1 << 22) - 1;

    private readonly SqliteDatabase _database;

    /// <summary>Opens (or makes) the store's file; throws <see cref="StoreUnavailableException"/> when it cannot be used.</summary>
    public SqlitePlayerStore(string path, TimeSpan? busyTimeout = null)
    {
        _database = new SqliteDatabase(path, busyTimeout ?? TimeSpan.FromSeconds(3));
    }

    internal SqliteDatabase Database => _database;

    /// <summary>The database file's full path.</summary>
    public string DatabasePath => _database.Path;

    /// <summary>
    /// Counts a table the schema creates, so it fails when the file cannot be read or lacks its
    /// tables; the count itself is dropped.
    /// </summary>
    public Task CheckAsync(CancellationToken cancellation) =>
        _database.ReadAsync(session =>
        {
            var select = session.Command("SELECT COUNT(*) FROM counters");
            return select.ExecuteScalar();
        }, cancellation);

    /// <summary>
    /// Looks the device up with a plain read first, so a known device costs no write. For a known
    /// device secretHash and newPlayerId go unused: the stored hash comes back in the player and is
    /// not compared here.
    /// </summary>
    public async Task<PlayerLookup> FindOrCreateAsync(string deviceId, byte[] secretHash, string newPlayerId,
        DateTimeOffset now, CancellationToken cancellation)
    {
        var found = await _database.ReadAsync(session => FindByDevice(session, deviceId), cancellation).ConfigureAwait(false);
        if (found is not null) return new PlayerLookup(found, Created: false);
        return await _database.WriteAsync(session =>
        {
            // The conflict clause covers device_id alone; a repeated player_id still raises a
            // constraint error.
            var insert = session.Command("""
                INSERT INTO players (player_id, device_id, secret_hash, created_at)
                VALUES ($playerId, $deviceId, $secretHash, $now)
                ON CONFLICT (device_id) DO NOTHING
                """, ("$playerId", newPlayerId), ("$deviceId", deviceId), ("$secretHash", secretHash),
                ("$now", now.ToUnixTimeMilliseconds()));
            var created = insert.ExecuteNonQuery() == 1;
            // Another log-in of the same device may have made it a moment ago: that one is the account.
            var player = FindByDevice(session, deviceId)
                ?? throw new StoreUnavailableException("The player database lost a player it had just stored.");
            return new PlayerLookup(player, created);
        }, cancellation).ConfigureAwait(false);
    }

    public Task AddTicketAsync(long playerKey, byte[] ticketHash, DateTimeOffset expiresAt, DateTimeOffset now,
        CancellationToken cancellation) =>
        _database.WriteAsync(session =>
        {
            // Clears this player's expired tickets on each new one. The bounds here and in
            // FindTicketAsync complement each other: a ticket expiring at 1000 is deletable at
            // 1000 and found only up to 999.
            session.Command("DELETE FROM tickets WHERE player_key = $player AND expires_at <= $now",
                ("$player", playerKey), ("$now", now.ToUnixTimeMilliseconds())).ExecuteNonQuery();
            var insert = session.Command("INSERT INTO tickets (hash, player_key, expires_at) VALUES ($hash, $player, $expires)",
                ("$hash", ticketHash), ("$player", playerKey), ("$expires", expiresAt.ToUnixTimeMilliseconds()));
            return insert.ExecuteNonQuery();
        }, cancellation);

    public Task<long?> FindTicketAsync(byte[] ticketHash, DateTimeOffset now, CancellationToken cancellation) =>
        _database.ReadAsync(session =>
        {
            var select = session.Command("SELECT player_key FROM tickets WHERE hash = $hash AND expires_at > $now",
                ("$hash", ticketHash), ("$now", now.ToUnixTimeMilliseconds()));
            // ExecuteScalar gives null when no row matches, so an unknown and an expired ticket
            // look the same to the caller.
            return select.ExecuteScalar() is long key ? key : (long?)null;
        }, cancellation);

    public Task<bool> TrySetDisplayNameAsync(long playerKey, string displayName, string nameKey,
        CancellationToken cancellation) =>
        _database.WriteAsync(session =>
        {
            // Excluding the player's own row lets them change the display form of a name whose key
            // stays the same.
            var taken = session.Command("SELECT 1 FROM players WHERE name_key = $nameKey AND key <> $player",
                ("$nameKey", nameKey), ("$player", playerKey));
            if (taken.ExecuteScalar() is not null) return false;
            var update = session.Command("UPDATE players SET display_name = $name, name_key = $nameKey WHERE key = $player",
                ("$name", displayName), ("$nameKey", nameKey), ("$player", playerKey));
            // False here means no player has this key, which the caller cannot tell from a taken
            // name.
            return update.ExecuteNonQuery() == 1;
        }, cancellation);

    public Task<bool> RecordPointsAsync(long playerKey, string updateId, int points, DateTimeOffset now,
        CancellationToken cancellation)
    {
        // The range keeps points within 22 bits; with the 40 bits for "reached" a rank key needs
        // 62, which fits a positive long. Since the method is not async, a bad value throws at the
        // call, not through the task.
        ArgumentOutOfRangeException.ThrowIfNegative(points);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(points, MaxPoints);
        return _database.WriteAsync(session =>
        {
            // The update id is stored in the same write as the points, so a retry inserts no row,
            // returns false and leaves the points alone. Ids are unique per player, so two players
            // may use the same one.
            var record = session.Command("""
                INSERT INTO point_updates (player_key, update_id, received_at) VALUES ($player, $update, $now)
                ON CONFLICT (player_key, update_id) DO NOTHING
                """, ("$player", playerKey), ("$update", updateId), ("$now", now.ToUnixTimeMilliseconds()));
            if (record.ExecuteNonQuery() == 0) return false;
            SqliteLeaderboard.RaiseBest(session, playerKey, points);
            return true;
        }, cancellation);
    }

    public Task<IReadOnlyList<RankedPlayer>> AroundAsync(long playerKey, int maxResults, CancellationToken cancellation)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxResults);
        return _database.ReadAsync(session => SqliteLeaderboard.Around(session, playerKey, maxResults), cancellation);
    }

    /// <summary>
    /// The day is passed on as given, not derived from now.
    /// </summary>
    public Task<(int Events, bool First)> RecordEventsAsync(long playerKey, string batchId, IReadOnlyList<StoredEvent> events,
        DateTimeOffset now, long day, CancellationToken cancellation) =>
        _database.WriteAsync(session => SqliteEvents.Record(session, playerKey, batchId, events, now, day), cancellation);

    public Task<IReadOnlyList<EventCount>> CountEventsAsync(long fromDay, long toDay, CancellationToken cancellation) =>
        _database.ReadAsync(session => SqliteEvents.Count(session, fromDay, toDay), cancellation);

    public void Dispose() => _database.Dispose();

    /// <summary>
    /// Takes the session so that it also works inside the write, where it sees the row just
    /// inserted. The reader's ordinals follow the SELECT's column order.
    /// </summary>
    private static StoredPlayer? FindByDevice(SqliteSession session, string deviceId)
    {
        var select = session.Command("SELECT key, player_id, secret_hash, display_name FROM players WHERE device_id = $deviceId",
            ("$deviceId", deviceId));
        // Only the reader is disposed: the session keeps the command for its next use.
        using var reader = select.ExecuteReader();
        if (!reader.Read()) return null;
        return new StoredPlayer(reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2),
            reader.IsDBNull(3) ? null : reader.GetString(3));
    }
}
