using Tessera.Backend.Store;
using Tessera.Backend.Store.Postgres;
using Tessera.Backend.Store.Sqlite;
using Tessera.Backend.Testing;

namespace Backend.Tests.Support;

/// <summary>
/// Opens stores of one kind for tests that call a store directly: the same name opens the same database again
/// (an SQLite file in a temporary folder, or a PostgreSQL database of the run's cluster), a new name a new one.
/// </summary>
public sealed class StoreOpener(StoreKind kind) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessera-store-").FullName;
    private readonly Dictionary<string, string> _databases = [];

    public StoreKind Kind => kind;

    public async Task<IPlayerStore> OpenAsync(string name)
    {
        if (kind == StoreKind.Sqlite) return new SqlitePlayerStore(Path.Combine(_folder, name + ".db"));
        return await PostgresPlayerStore.OpenAsync(await ConnectionStringAsync(name));
    }

    /// <summary>The PostgreSQL database a name stands for, made on first use.</summary>
    public async Task<string> ConnectionStringAsync(string name)
    {
        if (_databases.TryGetValue(name, out var known)) return known;
        var made = await (await PostgresCluster.SharedAsync()).CreateDatabaseAsync();
        _databases[name] = made;
        return made;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
