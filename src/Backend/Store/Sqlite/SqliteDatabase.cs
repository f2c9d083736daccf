using Microsoft.Data.Sqlite;

namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// One SQLite file in WAL mode: short-lived pooled connections for reads, which run beside a write, and one write
/// transaction at a time within this process (so writers queue on a lock rather than in SQLite's busy loop).
/// Every use first checks that the file is still there: a connection to a file removed meanwhile would go on
/// writing into an unlinked file whose contents vanish with the process, so a missing file is refused instead,
/// and a file put back is migrated and used again.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly int _busyMilliseconds;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly object _reopenLock = new();
    private volatile bool _wasMissing;

    public SqliteDatabase(string path, TimeSpan busyTimeout)
    {
        Path = System.IO.Path.GetFullPath(path);
        _busyMilliseconds = (int)Math.Clamp(busyTimeout.TotalMilliseconds, 0, int.MaxValue);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            // The library retries a busy statement for this many seconds more once SQLite's own busy_timeout (below)
            // has given up: the least it allows, so the busy timeout is what bounds a wait.
            DefaultTimeout = 1,
        };
        _connectionString = builder.ToString();
        Create(builder);
    }

    public string Path { get; }

    public T Read<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        EnsurePresent();
        return Translate(() =>
        {
            using var connection = Open();
            // A deferred transaction reads one snapshot of the database, however many statements it runs.
            using var transaction = connection.BeginTransaction(deferred: true);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        });
    }

    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken cancellation)
    {
        EnsurePresent();
        await _writeLock.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            return Translate(() =>
            {
                using var connection = Open();
                using var transaction = connection.BeginTransaction(deferred: false);
                var result = work(connection, transaction);
                transaction.Commit();
                return result;
            });
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public void Dispose()
    {
        ClearPool();
        _writeLock.Dispose();
    }

    private void Create(SqliteConnectionStringBuilder builder)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var create = new SqliteConnectionStringBuilder(builder.ToString()) { Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        Translate(() =>
        {
            using var connection = new SqliteConnection(create.ToString());
            connection.Open();
            Configure(connection);
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "PRAGMA journal_mode = WAL";
                var mode = command.ExecuteScalar() as string;
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new StoreUnavailableException($"The player database cannot use write-ahead logging (it stays in {mode} mode).");
            }
            SqliteSchema.Migrate(connection);
            return 0;
        });
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            Configure(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Configure(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // NORMAL is safe from corruption in WAL mode; a power cut can only take the last commits back.
        // The busy timeout is a number of our own (PRAGMA takes no parameters).
        command.CommandText = $"PRAGMA busy_timeout = {_busyMilliseconds}; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON";
        command.ExecuteNonQuery();
    }

    private void EnsurePresent()
    {
        if (!File.Exists(Path))
        {
            _wasMissing = true;
            ClearPool();
            throw new StoreUnavailableException("The player database file is missing; nothing can be stored until it is restored.");
        }
        if (!_wasMissing) return;
        lock (_reopenLock)
        {
            if (!_wasMissing) return;
            ClearPool();
            Translate(() =>
            {
                using var connection = Open();
                SqliteSchema.Migrate(connection);
                return 0;
            });
            _wasMissing = false;
        }
    }

    private void ClearPool()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static T Translate<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            throw new StoreUnavailableException("The player database is locked by another program; try again shortly.", e);
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException($"The player database cannot be used: {e.Message}", e);
        }
    }
}
