using System.Net.Sockets;
using Npgsql;

namespace Tessera.Backend.Store.Postgres;

/// <summary>
/// One PostgreSQL database through Npgsql's connection pool. Every failure to reach or use it becomes a
/// <see cref="StoreUnavailableException"/> at once: a refused or broken connection also empties the pool, so the
/// connections that died with the server are not tried one request at a time once it is back. A write that
/// PostgreSQL aborted for a deadlock or a serialization conflict is run again, a few times, before it is refused.
/// </summary>
internal sealed class PostgresDatabase : IDisposable
{
    private const int Attempts = 3;

    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        NpgsqlConnectionStringBuilder settings;
        try
        {
            settings = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // The text may hold a password: name only what is wrong with it.
            throw new StoreUnavailableException($"The PostgreSQL connection string cannot be read: {e.Message}");
        }
        if (string.IsNullOrWhiteSpace(settings.Host))
            throw new StoreUnavailableException("The PostgreSQL connection string names no Host.");
        ApplyDefaults(settings, connectionString);
        Description = $"PostgreSQL {settings.Database ?? settings.Username} on {settings.Host}:{settings.Port}";
        var builder = new NpgsqlDataSourceBuilder(settings.ConnectionString);
        builder.ConnectionStringBuilder.ApplicationName ??= "tessera-backend";
        _source = builder.Build();
    }

    /// <summary>Where the database is, without user or password, for the server's log.</summary>
    public string Description { get; }

    public Task<T> RunAsync<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken cancellation) =>
        Translate(async () =>
        {
            await using var connection = await _source.OpenConnectionAsync(cancellation).ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        });

    public async Task<T> TransactAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work,
        CancellationToken cancellation)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await Translate(async () =>
                {
                    await using var connection = await _source.OpenConnectionAsync(cancellation).ConfigureAwait(false);
                    await using var transaction = await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
                    var result = await work(connection, transaction).ConfigureAwait(false);
                    await transaction.CommitAsync(cancellation).ConfigureAwait(false);
                    return result;
                }).ConfigureAwait(false);
            }
            catch (StoreUnavailableException e) when (attempt < Attempts &&
                e.InnerException is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure })
            {
            }
        }
    }

    public void Dispose() => _source.Dispose();

    public static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        params object[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var value in parameters) command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    public static NpgsqlBatchCommand BatchCommand(string sql, params object[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var value in parameters) command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    /// <summary>Short waits unless the connection string sets its own: a server that is down is answered for at once.</summary>
    private static void ApplyDefaults(NpgsqlConnectionStringBuilder settings, string given)
    {
        var keys = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = given };
        bool Given(params string[] names) => names.Any(keys.ContainsKey);
        // Seconds to open a connection, or to wait for a free one in a full pool.
        if (!Given("Timeout")) settings.Timeout = 3;
        if (!Given("Command Timeout", "CommandTimeout")) settings.CommandTimeout = 5;
        if (!Given("Maximum Pool Size", "Max Pool Size", "MaxPoolSize")) settings.MaxPoolSize = 50;
        // The store's statements are few and run all the time: prepare them on each connection, and plan each once.
        // They are all lookups by key and short walks along an index, whose plan does not depend on the values:
        // planning anew for each call's values cost more than running (0.44 against 0.15 ms for around-me), and a
        // parallel plan never pays for the few rows they read.
        if (!Given("Max Auto Prepare", "MaxAutoPrepare")) settings.MaxAutoPrepare = 32;
        if (!Given("Auto Prepare Min Usages", "AutoPrepareMinUsages")) settings.AutoPrepareMinUsages = 2;
        // Nothing the store does outlives its statement or transaction on a connection, so a connection going back
        // to the pool needs no reset (which would cost the database a statement on every reuse).
        if (!Given("No Reset On Close", "NoResetOnClose")) settings.NoResetOnClose = true;
        settings.Options = ((settings.Options ?? "") + " -c plan_cache_mode=force_generic_plan -c max_parallel_workers_per_gather=0").Trim();
    }

    private async Task<T> Translate<T>(Func<Task<T>> work)
    {
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
        {
            throw new StoreUnavailableException("The player database is busy; try again shortly.", e);
        }
        catch (PostgresException e) when (e.SqlState.StartsWith("57", StringComparison.Ordinal) || e.SqlState.StartsWith("08", StringComparison.Ordinal))
        {
            // Shutting down, starting up, connection lost or refused by the server.
            _source.Clear();
            throw new StoreUnavailableException("The player database is not available; try again shortly.", e);
        }
        catch (PostgresException e)
        {
            throw new StoreUnavailableException("The player database failed on this request.", e);
        }
        catch (Exception e) when (e is NpgsqlException { InnerException: TimeoutException } or TimeoutException)
        {
            // A full pool or a slow statement: the connections themselves are sound.
            throw new StoreUnavailableException("The player database did not answer in time; try again shortly.", e);
        }
        catch (Exception e) when (e is NpgsqlException or SocketException or IOException)
        {
            _source.Clear();
            throw new StoreUnavailableException("The player database cannot be reached; try again shortly.", e);
        }
    }
}
