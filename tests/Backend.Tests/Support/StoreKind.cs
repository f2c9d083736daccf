namespace Backend.Tests.Support;

/// <summary>The store a test server keeps its players in: a fresh SQLite file, or a fresh database of the run's PostgreSQL cluster.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
