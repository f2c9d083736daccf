using Microsoft.Data.Sqlite;

namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// The store's tables, created and migrated by the store itself. The database's <c>user_version</c> says which
/// steps have run; each step runs once, in order, inside one transaction with the version it brings.
/// </summary>
internal static class SqliteSchema
{
    // Each entry takes the database from the version of its index to the next one. Only ever append.
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE players (
            key          INTEGER PRIMARY KEY,
            player_id    TEXT    NOT NULL UNIQUE,
            device_id    TEXT    NOT NULL UNIQUE,
            secret_hash  BLOB    NOT NULL,
            display_name TEXT,
            name_key     TEXT    UNIQUE,
            created_at   INTEGER NOT NULL
        );
        CREATE TABLE tickets (
            hash       BLOB    PRIMARY KEY,
            player_key INTEGER NOT NULL REFERENCES players(key),
            expires_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX tickets_by_player ON tickets(player_key, expires_at);
        CREATE TABLE point_updates (
            player_key  INTEGER NOT NULL REFERENCES players(key),
            update_id   TEXT    NOT NULL,
            received_at INTEGER NOT NULL,
            PRIMARY KEY (player_key, update_id)
        ) WITHOUT ROWID;
        -- Each player's best points. "reached" numbers the moments a best was set, so among equal points the
        -- smaller one got there first; rank_key folds both into one number that is larger for a better rank.
        CREATE TABLE best_points (
            player_key INTEGER PRIMARY KEY REFERENCES players(key),
            points     INTEGER NOT NULL,
            reached    INTEGER NOT NULL,
            rank_key   INTEGER NOT NULL UNIQUE
        );
        -- How many players have each best: the players ahead on points are a sum over at most one row per value.
        CREATE TABLE points_counts (
            points  INTEGER PRIMARY KEY,
            players INTEGER NOT NULL
        );
        -- Per points value, a Fenwick tree over "reached": the players ahead on a tie are a sum over at most
        -- 40 rows, however many share the value.
        CREATE TABLE tie_counts (
            points  INTEGER NOT NULL,
            node    INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (points, node)
        ) WITHOUT ROWID;
        CREATE TABLE counters (
            name  TEXT    PRIMARY KEY,
            value INTEGER NOT NULL
        ) WITHOUT ROWID;
        INSERT INTO counters (name, value) VALUES ('reached', 0);
        """,
        // Analytics events. A batch's record (player and batch id) is what makes a retry store nothing; the events
        // themselves name no player or device. event_counts keeps the per-day totals the summary reads.
        """
        CREATE TABLE event_batches (
            player_key  INTEGER NOT NULL REFERENCES players(key),
            batch_id    TEXT    NOT NULL,
            received_at INTEGER NOT NULL,
            events      INTEGER NOT NULL,
            PRIMARY KEY (player_key, batch_id)
        ) WITHOUT ROWID;
        CREATE TABLE events (
            id          INTEGER PRIMARY KEY,
            received_at INTEGER NOT NULL,
            name        TEXT    NOT NULL,
            parameters  TEXT    NOT NULL
        );
        CREATE TABLE event_counts (
            day    INTEGER NOT NULL,
            name   TEXT    NOT NULL,
            events INTEGER NOT NULL,
            PRIMARY KEY (day, name)
        ) WITHOUT ROWID;
        """,
    ];

    public static int LatestVersion => Steps.Length;

    /// <summary>Brings the database up to the latest version; refuses one made by a newer service.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version"));
        if (version > LatestVersion)
        {
            throw new StoreUnavailableException(
                $"The player database has schema version {version}; this service knows up to {LatestVersion}.");
        }
        for (var step = version; step < LatestVersion; step++)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Steps[step];
            command.ExecuteNonQuery();
        }
        if (version < LatestVersion)
        {
            // PRAGMA takes no parameters; the value is our own constant.
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = $"PRAGMA user_version = {LatestVersion}";
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
