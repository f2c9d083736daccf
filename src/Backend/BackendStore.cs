/*
 * Picks the store by the configured name, ignoring case, and opens it at once, so a bad database
 * stops the start and not the first request. Either store's StoreUnavailableException is turned
 * into a BackendStartException, which leaves the caller one kind of failure to handle. The
 * description returned beside the store ends up in the start-up log.
 */
using Tessera.Backend.Store;
using Tessera.Backend.Store.Postgres;
using Tessera.Backend.Store.Sqlite;

namespace Tessera.Backend;

/// <summary>Opens the store the configuration names, with a description of where its data is for the log.</summary>
internal static class BackendStore
{
    public static (IPlayerStore Store, string Description) Open(BackendServerOptions server)
    {
        if (string.Equals(server.Store, "Sqlite", StringComparison.OrdinalIgnoreCase))
        {
            // Resolved outside the try so that the catch can name the file.
            var databasePath = server.ResolveDatabasePath();
            try
            {
                return (new SqlitePlayerStore(databasePath, server.DatabaseBusyTimeout), databasePath);
            }
            catch (StoreUnavailableException e)
            {
                throw new BackendStartException($"{e.Message} (file: {databasePath})", e);
            }
        }
        if (string.Equals(server.Store, "PostgreSQL", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(server.Postgres))
                throw new BackendStartException("Backend:Store is PostgreSQL but Backend:Postgres holds no connection string.");
            try
            {
                // Blocks because the application is built synchronously. GetResult rethrows the
                // original exception, where Wait or Result would wrap it in an AggregateException
                // and slip past the catch below.
                var store = PostgresPlayerStore.OpenAsync(server.Postgres).GetAwaiter().GetResult();
                return (store, store.Description);
            }
            catch (StoreUnavailableException e)
            {
                // The database's own words, never the connection string (it may hold a password).
                throw new BackendStartException($"{e.Message} ({e.InnerException?.Message ?? "refused"})", e);
            }
        }
        throw new BackendStartException($"Backend:Store must be Sqlite or PostgreSQL, not \"{server.Store}\".");
    }
}
