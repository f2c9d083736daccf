/*
 * Answers log-in, ticket, name, points, event and budget calls by turning each into SQL run on a
 * pooled connection. OpenAsync is the one way to get an instance, so no call can run before the
 * schema has been migrated. Single statements and batches go through RunAsync; work that spans
 * several dependent round trips goes through TransactAsync, with the SQL in PostgresLeaderboard
 * and PostgresEvents. Both wrappers turn database failures into StoreUnavailableException, so a
 * failure with a meaning of its own has to be caught inside the delegate. The only changing state
 * held here is the time of the next budget sweep.
 */
using Npgsql;

namespace Tessera.Backend.Store.Postgres;

/// <summary>
/// The player store on one PostgreSQL database that any number of servers share: players, tickets, the updates
/// already counted, the leaderboard, the analytics events and the log-in budgets all live in the database, none in
/// a server's memory.
/// The schema is made and migrated when the store is opened. Parameterised SQL only.
/// </summary>
public sealed class PostgresPlayerStore : IPlayerStore, ISharedLoginLimit
{
    /// <summary>The highest points value a rank key can hold beside its "reached" bits.</summary>
    public const int MaxPoints = (1 << 22) - 1;

    private static readonly TimeSpan BudgetSweepInterval = TimeSpan.FromMinutes(1);

    private readonly PostgresDatabase _database;
    /// <summary>
    /// UTC ticks from which the next sweep is due, shared by concurrent log-ins and so touched only
    /// through Interlocked. It starts at zero, which makes the first log-in sweep.
    /// </summary>
    private long _nextBudgetSweep;

    private PostgresPlayerStore(PostgresDatabase database)
    {
        _database = database;
    }

    /// <summary>Where the database is, without user or password.</summary>
    public string Description => _database.Description;

    /// <summary>
    /// Opens the store on the database the connection string names and migrates it; throws
    /// <see cref="StoreUnavailableException"/> when the database cannot be reached or was made by a newer service.
    /// </summary>
    public static async Task<PostgresPlayerStore> OpenAsync(string connectionString, CancellationToken cancellation = default)
    {
        // Only reads the settings and builds the pool; the first connection is opened by RunAsync
        // below. If this throws there is no pool to release, so it stays outside the try.
        var database = new PostgresDatabase(connectionString);
        try
        {
            await database.RunAsync(async connection =>
            {
                await PostgresSchema.MigrateAsync(connection, cancellation).ConfigureAwait(false);
                // RunAsync needs a result; the value is dropped.
                return 0;
            }, cancellation).ConfigureAwait(false);
            return new PostgresPlayerStore(database);
        }
        catch
        {
            // No store exists yet to own the pool, so a failed or cancelled migration must release
            // it here.
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Succeeds when the query runs, whatever it returns: the version is not compared with
    /// anything, and a failure shows as the exception from RunAsync.
    /// </summary>
    public Task CheckAsync(CancellationToken cancellation) =>
        _database.RunAsync(async connection =>
        {
            await using var select = PostgresDatabase.Command(connection, null, "SELECT version FROM schema_version");
            return await select.ExecuteScalarAsync(cancellation).ConfigureAwait(false);
        }, cancellation);

    /// <summary>
    /// Returns the stored secret hash for a known device and does not compare it with the one
    /// passed in; that check is left to the caller. There is no transaction, so the insert commits
    /// by itself.
    /// </summary>
    public Task<PlayerLookup> FindOrCreateAsync(string deviceId, byte[] secretHash, string newPlayerId, DateTimeOffset now,
        CancellationToken cancellation) =>
        _database.RunAsync(async connection =>
        {
            if (await FindByDevice(connection, deviceId, cancellation).ConfigureAwait(false) is { } known)
                return new PlayerLookup(known, Created: false);
            await using (var insert = PostgresDatabase.Command(connection, null, """
                INSERT INTO players (player_id, device_id, secret_hash, created_at) VALUES ($1, $2, $3, $4)
                ON CONFLICT (device_id) DO NOTHING
                RETURNING key
                """, newPlayerId, deviceId, secretHash, now.ToUniversalTime()))
            {
                // On a conflict DO NOTHING returns no row, the scalar is null and the pattern
                // fails, which leads to the second look-up.
                if (await insert.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is long key)
                    return new PlayerLookup(new StoredPlayer(key, newPlayerId, secretHash, null), Created: true);
            }
            // Another log-in of the same device, perhaps on another server, made it a moment ago: that one is the account.
            var player = await FindByDevice(connection, deviceId, cancellation).ConfigureAwait(false)
                ?? throw new StoreUnavailableException("The player database lost a player it had just stored.");
            return new PlayerLookup(player, Created: false);
        }, cancellation);

    public Task AddTicketAsync(long playerKey, byte[] ticketHash, DateTimeOffset expiresAt, DateTimeOffset now,
        CancellationToken cancellation) =>
        _database.RunAsync(async connection =>
        {
            // Npgsql runs a batch as one implicit transaction, so the clean-up and the new ticket
            // are stored together or not at all. Only this player's expired tickets go; a player
            // who gets no new ticket keeps the old rows.
            await using var batch = new NpgsqlBatch(connection)
            {
                BatchCommands =
                {
                    PostgresDatabase.BatchCommand("DELETE FROM tickets WHERE player_key = $1 AND expires_at <= $2",
                        playerKey, now.ToUniversalTime()),
                    PostgresDatabase.BatchCommand("INSERT INTO tickets (hash, player_key, expires_at) VALUES ($1, $2, $3)",
                        ticketHash, playerKey, expiresAt.ToUniversalTime()),
                },
            };
            return await batch.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
        }, cancellation);

    /// <summary>
    /// Null stands for an unknown ticket and an expired one alike. A ticket is already expired at
    /// the exact moment of expires_at, matching the &lt;= of the delete in AddTicketAsync.
    /// </summary>
    public Task<long?> FindTicketAsync(byte[] ticketHash, DateTimeOffset now, CancellationToken cancellation) =>
        _database.RunAsync(async connection =>
        {
            await using var select = PostgresDatabase.Command(connection, null,
                "SELECT player_key FROM tickets WHERE hash = $1 AND expires_at > $2", ticketHash, now.ToUniversalTime());
            return await select.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is long key ? key : (long?)null;
        }, cancellation);

    public Task<bool> TrySetDisplayNameAsync(long playerKey, string displayName, string nameKey,
        CancellationToken cancellation) =>
        _database.RunAsync(async connection =>
        {
            await using var update = PostgresDatabase.Command(connection, null,
                "UPDATE players SET display_name = $1, name_key = $2 WHERE key = $3", displayName, nameKey, playerKey);
            // Caught inside the delegate, before RunAsync would turn the violation into a
            // StoreUnavailableException. False therefore means either that the name is taken or
            // that no player has this key.
            try
            {
                return await update.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false) == 1;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                // The unique key decides between two servers naming two players alike at the same moment.
                return false;
            }
        }, cancellation);

    public Task<bool> RecordPointsAsync(long playerKey, string updateId, int points, DateTimeOffset now,
        CancellationToken cancellation)
    {
        // RecordAsync uses -1 for a player without a best, so zero points still count as a first
        // best while a negative value would not.
        ArgumentOutOfRangeException.ThrowIfNegative(points);
        // Points take 22 bits above the 40 "reached" bits, so a rank key stays within 62 bits and
        // is never negative. Larger points would break that bound.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(points, MaxPoints);
        // The row lock taken by the first batch must last until the second has changed the counts,
        // hence a transaction. A rerun after a deadlock starts from a rolled-back state, so it
        // does not find its own update identifier.
        return _database.TransactAsync((connection, _) =>
            PostgresLeaderboard.RecordAsync(connection, playerKey, updateId, points, now, cancellation), cancellation);
    }

    public Task<IReadOnlyList<RankedPlayer>> AroundAsync(long playerKey, int maxResults, CancellationToken cancellation)
    {
        // The query uses maxResults - 1 as a LIMIT, and PostgreSQL refuses a negative one.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxResults);
        return _database.RunAsync(connection =>
            PostgresLeaderboard.AroundAsync(connection, playerKey, maxResults, cancellation), cancellation);
    }

    /// <summary>
    /// The batch id, the events and the counts must commit together: an id stored alone would make
    /// a resend look like a duplicate and its events would be lost.
    /// </summary>
    public Task<(int Events, bool First)> RecordEventsAsync(long playerKey, string batchId, IReadOnlyList<StoredEvent> events,
        DateTimeOffset now, long day, CancellationToken cancellation) =>
        _database.TransactAsync((connection, _) =>
            PostgresEvents.RecordAsync(connection, playerKey, batchId, events, now, day, cancellation), cancellation);

    /// <summary>
    /// Both days are included; a range whose start is after its end gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<EventCount>> CountEventsAsync(long fromDay, long toDay, CancellationToken cancellation) =>
        _database.RunAsync(connection => PostgresEvents.CountAsync(connection, fromDay, toDay, cancellation), cancellation);

    public Task<TimeSpan> TryTakeLoginAsync(string address, int burst, int perMinute, DateTimeOffset now,
        CancellationToken cancellation)
    {
        // A rate below one counts as one a minute, which keeps the divisions below away from zero.
        // With 30 a minute perSecond is 0.5, so a burst of 10 refills fully in 20 seconds, the age
        // at which the sweep drops a row.
        var perSecond = Math.Max(1, perMinute) / 60.0;
        // A bucket smaller than one could never hold the whole token a take needs.
        burst = Math.Max(1, burst);
        var sweep = ShouldSweep(now);
        return _database.RunAsync(async connection =>
        {
            // With a burst of 5 and 0.5 tokens a second, a row holding 0.4 has 0.9 after one
            // second: the WHERE fails and neither tokens nor updated_at changes, so the waiting
            // time is not lost. After two seconds it has 1.4, and the take stores 0.4.
            await using var batch = new NpgsqlBatch(connection);
            if (sweep)
            {
                // A bucket that has refilled is the same as none: drop it.
                batch.BatchCommands.Add(PostgresDatabase.BatchCommand("DELETE FROM login_budget WHERE updated_at < $1",
                    now.ToUniversalTime() - TimeSpan.FromSeconds(burst / perSecond)));
            }
            // The bucket refills by the time since it was last taken from (never backwards, should clocks differ);
            // a take is granted, and stored, only when a whole token is there.
            batch.BatchCommands.Add(PostgresDatabase.BatchCommand("""
                INSERT INTO login_budget AS b (address, tokens, updated_at) VALUES ($1, $2 - 1, $3)
                ON CONFLICT (address) DO UPDATE SET
                    tokens = LEAST($2, b.tokens + GREATEST(0, EXTRACT(EPOCH FROM $3 - b.updated_at)::float8) * $4) - 1,
                    updated_at = GREATEST(b.updated_at, $3)
                WHERE LEAST($2, b.tokens + GREATEST(0, EXTRACT(EPOCH FROM $3 - b.updated_at)::float8) * $4) >= 1
                RETURNING tokens
                """, address, (double)burst, now.ToUniversalTime(), perSecond));
            // Same refill formula as the take, only read: a refused take left the row as it was,
            // so this gives what the bucket holds now.
            batch.BatchCommands.Add(PostgresDatabase.BatchCommand("""
                SELECT LEAST($2, tokens + GREATEST(0, EXTRACT(EPOCH FROM $3 - updated_at)::float8) * $4)
                FROM login_budget WHERE address = $1
                """, address, (double)burst, now.ToUniversalTime(), perSecond));
            await using var reader = await batch.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
            if (sweep) await reader.NextResultAsync(cancellation).ConfigureAwait(false);
            if (await reader.ReadAsync(cancellation).ConfigureAwait(false)) return TimeSpan.Zero;
            await reader.NextResultAsync(cancellation).ConfigureAwait(false);
            var available = await reader.ReadAsync(cancellation).ConfigureAwait(false) ? reader.GetDouble(0) : 0;
            // With 0.4 tokens at 0.5 a second the wait is 0.6 / 0.5 = 1.2 seconds. The floor of a
            // millisecond keeps a refusal distinct from the zero returned above, even if rounding
            // brings the difference to nothing.
            return TimeSpan.FromSeconds(Math.Max(0.001, (1 - available) / perSecond));
        }, cancellation);
    }

    public void Dispose() => _database.Dispose();

    private bool ShouldSweep(DateTimeOffset now)
    {
        var due = Interlocked.Read(ref _nextBudgetSweep);
        var ticks = now.UtcTicks;
        // Of several log-ins that read the same due time, only the one whose exchange succeeds
        // sweeps; the others find the value changed. The time moves on before the delete runs, so
        // a failed sweep waits for the next interval.
        return ticks >= due && Interlocked.CompareExchange(ref _nextBudgetSweep, ticks + BudgetSweepInterval.Ticks, due) == due;
    }

    private static async Task<StoredPlayer?> FindByDevice(NpgsqlConnection connection, string deviceId,
        CancellationToken cancellation)
    {
        // Columns are read by position below, so their order here must match. At most one row can
        // come back, as the ON CONFLICT (device_id) of the insert needs a unique index.
        await using var select = PostgresDatabase.Command(connection, null,
            "SELECT key, player_id, secret_hash, display_name FROM players WHERE device_id = $1", deviceId);
        await using var reader = await select.ExecuteReaderAsync(cancellation).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellation).ConfigureAwait(false)) return null;
        return new StoredPlayer(reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2),
            reader.IsDBNull(3) ? null : reader.GetString(3));
    }
}
