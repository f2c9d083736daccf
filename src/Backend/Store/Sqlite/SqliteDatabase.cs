using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tessera.Backend.Store.Sqlite;

/// <summary>
/// One SQLite file in WAL mode: a pool of kept reader connections, which read beside a write, and one writer
/// connection used by one write transaction at a time within this process (so writers queue on a lock rather
/// than in SQLite's busy loop). Every use first checks that the file is still there: a connection to a file
/// removed meanwhile would go on writing into an unlinked file whose contents vanish with the process, so a
/// missing file is refused instead, every connection is closed, and a file put back is migrated and used again.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private const int IdleReadersKept = 64;
    private const int MaxBatch = 256;
    private const int ConcurrentReaders = 4;

    private readonly string _connectionString;
    private readonly int _busyMilliseconds;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly SemaphoreSlim _readGate = new(ConcurrentReaders, ConcurrentReaders);
    private readonly object _reopenLock = new();
    private readonly ConcurrentBag<SqliteSession> _readers = new();
    private readonly ConcurrentQueue<WriteJob> _pending = new();
    private SqliteSession? _writer;
    private int _generation;
    private volatile bool _wasMissing;
    private bool _disposed;

    public SqliteDatabase(string path, TimeSpan busyTimeout)
    {
        Path = System.IO.Path.GetFullPath(path);
        _busyMilliseconds = (int)Math.Clamp(busyTimeout.TotalMilliseconds, 0, int.MaxValue);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            // Never make a file: one that went missing is refused, not replaced by an empty database.
            Mode = SqliteOpenMode.ReadWrite,
            // Connections are kept here, with their compiled statements, so the library's pool is not needed.
            Pooling = false,
            // The library retries a busy statement for this many seconds more once SQLite's own busy_timeout (below)
            // has given up: the least it allows, so the busy timeout is what bounds a wait.
            DefaultTimeout = 1,
        };
        _connectionString = builder.ToString();
        Create(builder);
    }

    public string Path { get; }

    private int Generation => Volatile.Read(ref _generation);

    /// <summary>
    /// Runs a read in one snapshot. At most a few run at once: SQLite's connections to one file share locks, and
    /// past a few threads more readers add no throughput, only CPU spent waiting on those locks (measured in
    /// docs/performance.md), so the rest wait their turn without holding a thread.
    /// </summary>
    public async Task<T> ReadAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellation)
    {
        EnsurePresent();
        await _readGate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            return Read(work);
        }
        finally
        {
            _readGate.Release();
        }
    }

    private T Read<T>(Func<SqliteSession, T> work)
    {
        return Translate(() =>
        {
            var session = _readers.TryTake(out var kept) && kept.Generation == Generation ? kept : Open(kept);
            var healthy = false;
            try
            {
                // A deferred transaction reads one snapshot of the database, however many statements it runs.
                using var transaction = session.Connection.BeginTransaction(deferred: true);
                session.Transaction = transaction;
                var result = work(session);
                transaction.Commit();
                healthy = true;
                return result;
            }
            finally
            {
                session.Transaction = null;
                if (healthy && session.Generation == Generation && _readers.Count < IdleReadersKept && !_disposed) _readers.Add(session);
                else session.Dispose();
            }
        });
    }

    /// <summary>
    /// Runs a write in a transaction. Writes that arrive while another batch is being written wait for the lock,
    /// and the first of them to get it writes all that are waiting in one transaction (each in a savepoint of its
    /// own, so one refused write takes nothing of the others back) and one commit: under load the commits, not
    /// the statements, are what a write costs.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqliteSession, T> work, CancellationToken cancellation)
    {
        EnsurePresent();
        cancellation.ThrowIfCancellationRequested();
        var job = new WriteJob<T>(work);
        _pending.Enqueue(job);
        await _writeLock.WaitAsync(CancellationToken.None).ConfigureAwait(false);
        try
        {
            if (!job.IsDone) WriteBatch();
        }
        finally
        {
            _writeLock.Release();
        }
        return await job.Task.ConfigureAwait(false);
    }

    private void WriteBatch()
    {
        var batch = new List<WriteJob>(16);
        while (batch.Count < MaxBatch && _pending.TryDequeue(out var next)) batch.Add(next);
        try
        {
            Translate(() =>
            {
                if (_writer is { } old && old.Generation != Generation)
                {
                    old.Dispose();
                    _writer = null;
                }
                var session = _writer ??= Open(null);
                try
                {
                    using var transaction = session.Connection.BeginTransaction(deferred: false);
                    session.Transaction = transaction;
                    foreach (var job in batch) job.Run(session);
                    transaction.Commit();
                    session.Transaction = null;
                }
                catch
                {
                    // A failed write may leave the connection in a state we do not know: the next one starts afresh.
                    session.Dispose();
                    _writer = null;
                    throw;
                }
                return 0;
            });
            foreach (var job in batch) job.Complete();
        }
        catch (Exception e)
        {
            foreach (var job in batch) job.Fail(e);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        CloseAll();
        _writeLock.Wait();
        _writer?.Dispose();
        _writer = null;
        _writeLock.Release();
    }

    private void Create(SqliteConnectionStringBuilder builder)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var create = new SqliteConnectionStringBuilder(builder.ToString()) { Mode = SqliteOpenMode.ReadWriteCreate };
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

    private SqliteSession Open(SqliteSession? stale)
    {
        stale?.Dispose();
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            Configure(connection);
            return new SqliteSession(connection, Generation);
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
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!File.Exists(Path))
        {
            if (!_wasMissing)
            {
                _wasMissing = true;
                CloseAll();
            }
            throw new StoreUnavailableException("The player database file is missing; nothing can be stored until it is restored.");
        }
        if (!_wasMissing) return;
        lock (_reopenLock)
        {
            if (!_wasMissing) return;
            CloseAll();
            Translate(() =>
            {
                using var connection = new SqliteConnection(_connectionString);
                connection.Open();
                Configure(connection);
                SqliteSchema.Migrate(connection);
                return 0;
            });
            _wasMissing = false;
        }
    }

    /// <summary>Moves on to a new generation: kept connections of the old one are closed as they are next met.</summary>
    private void CloseAll()
    {
        Interlocked.Increment(ref _generation);
        while (_readers.TryTake(out var session)) session.Dispose();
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
