/*
 * Brings the player database's tables to the version this service expects. MigrateAsync opens one
 * transaction, takes the lock, reads the stored version and runs the entries of Steps from that
 * index on, then records the new version and commits. The statements that change something go
 * through Execute, which is handed the same connection and transaction, so the lock, the tables
 * and the version stand or fall together. The order matters: the version read means nothing until
 * the lock is held.
 */
using Npgsql;

namespace Tessera.Backend.Store.Postgres;

/// <summary>
/// The store's tables, created and migrated by the service. <c>schema_version</c> says which steps have run; each
/// step runs once, in order, in one transaction with the version it brings. Several servers starting at once
/// take turns on a transaction-scoped advisory lock, so only the first runs the steps.
/// </summary>
internal static class PostgresSchema
{
    // An arbitrary number of our own that no other user of the database is expected to lock.
    private const long MigrationLock = 0x7465_7373_6572_61;

    // Each entry takes the database from the version of its index to the next one. Only ever append.
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            key          bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            player_id    text        NOT NULL UNIQUE,
            device_id    text        NOT NULL UNIQUE,
            secret_hash  bytea       NOT NULL,
            display_name text,
            name_key     text        UNIQUE,
            created_at   timestamptz NOT NULL
        );
        CREATE TABLE tickets (
            hash       bytea       PRIMARY KEY,
            player_key bigint      NOT NULL REFERENCES players (key),
            expires_at timestamptz NOT NULL
        );
        CREATE INDEX tickets_by_player ON tickets (player_key, expires_at);
        -- One row per accepted update: what makes a retry, to any server, count once.
        CREATE TABLE point_updates (
            player_key  bigint      NOT NULL REFERENCES players (key),
            update_id   text        NOT NULL,
            points      integer     NOT NULL,
            received_at timestamptz NOT NULL,
            PRIMARY KEY (player_key, update_id)
        );
        -- Each player's best points. "reached" numbers the moments a best was set (from reached_numbers), so among
        -- equal points the smaller one got there first; rank_key folds both into one number, larger for a better rank.
        CREATE TABLE best_points (
            player_key bigint  PRIMARY KEY REFERENCES players (key),
            points     integer NOT NULL,
            reached    bigint  NOT NULL,
            rank_key   bigint  NOT NULL UNIQUE
        );
        CREATE SEQUENCE reached_numbers AS bigint MINVALUE 1;
        -- How many players have each best: the players ahead on points are a sum over at most one row per value.
        CREATE TABLE points_counts (
            points  integer PRIMARY KEY,
            players bigint  NOT NULL
        );
        -- Per points value, a Fenwick tree over "reached": the players ahead on a tie are a sum over at most 40 rows.
        CREATE TABLE tie_counts (
            points  integer NOT NULL,
            node    bigint  NOT NULL,
            players bigint  NOT NULL,
            PRIMARY KEY (points, node)
        );
        -- The log-in budget of each client address, shared by every server.
        CREATE TABLE login_budget (
            address    text             PRIMARY KEY,
            tokens     double precision NOT NULL,
            updated_at timestamptz      NOT NULL
        );
        CREATE INDEX login_budget_by_age ON login_budget (updated_at);
        """,
        """
        -- Analytics: the batches already taken (what makes a retry, to any server, store nothing twice), the events
        -- themselves with nothing of who sent them, and how many of each name arrived each day, in shards.
        CREATE TABLE event_batches (
            player_key  bigint      NOT NULL REFERENCES players (key),
            batch_id    text        NOT NULL,
            received_at timestamptz NOT NULL,
            events      integer     NOT NULL,
            PRIMARY KEY (player_key, batch_id)
        );
        CREATE TABLE events (
            id          bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            received_at timestamptz NOT NULL,
            name        text        NOT NULL,
            parameters  json        NOT NULL
        );
        CREATE TABLE event_counts (
            day    bigint   NOT NULL,
            name   text     NOT NULL,
            shard  smallint NOT NULL,
            events bigint   NOT NULL,
            PRIMARY KEY (day, name, shard)
        );
        """,
    ];

    /// <summary>
    /// Version n means that the first n entries of Steps have run, so the length is the newest
    /// version: two entries give 2, and appending a third raises it to 3 with no other edit.
    /// </summary>
    public static int LatestVersion => Steps.Length;

    /// <summary>Brings the database up to the latest version; refuses one made by a newer service.</summary>
    public static async Task MigrateAsync(NpgsqlConnection connection, CancellationToken cancellation)
    {
        // If anything below throws or is cancelled before the commit, disposing the transaction
        // rolls it back. PostgreSQL undoes table creation too, so no half-run step remains.
        await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
        // This comes before the version is read. A second server waits here until the first one's
        // transaction ends, and then reads the version that server committed. There is no unlock
        // call, because the lock goes with the transaction.
        await Execute(connection, transaction, "SELECT pg_advisory_xact_lock($1)", cancellation, MigrationLock).ConfigureAwait(false);
        // On a new database this makes the table so that the read below has something to query.
        // Doing it under the lock keeps two servers from creating it at the same moment.
        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)", cancellation).ConfigureAwait(false);
        await using (var read = PostgresDatabase.Command(connection, transaction, "SELECT max(version) FROM schema_version"))
        {
            // max() over an empty table still returns one row, holding NULL, which arrives as
            // DBNull and not as an int. A new database therefore counts as version 0.
            var version = await read.ExecuteScalarAsync(cancellation).ConfigureAwait(false) is int found ? found : 0;
            // Thrown before any step runs, so a newer database keeps its tables and version as
            // they are. With two steps known, a stored 3 is refused and a stored 2 passes.
            if (version > LatestVersion)
            {
                throw new StoreUnavailableException(
                    $"The player database has schema version {version}; this service knows up to {LatestVersion}.");
            }
            // The stored version is also the index of the next step: from 0 both entries run, from
            // 1 just Steps[1], and from 2 none.
            for (var step = version; step < LatestVersion; step++)
                await Execute(connection, transaction, Steps[step], cancellation).ConfigureAwait(false);
            if (version < LatestVersion)
            {
                // Delete and insert leave a single row whether the table was empty or held an
                // older version. Both are in the transaction, so no other connection sees the
                // table between them.
                await Execute(connection, transaction, "DELETE FROM schema_version", cancellation).ConfigureAwait(false);
                await Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES ($1)", cancellation, LatestVersion).ConfigureAwait(false);
            }
        }
        // Reached also when no step was needed; ending the transaction is what lets the next
        // waiting server through.
        await transaction.CommitAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs one command text, which may hold several statements, as the steps do, and discards any
    /// rows, so the lock's SELECT can go through here as well. Values fill $1, $2 and so on by
    /// position.
    /// </summary>
    private static async Task Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql,
        CancellationToken cancellation, params object[] parameters)
    {
        await using var command = PostgresDatabase.Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync(cancellation).ConfigureAwait(false);
    }
}
