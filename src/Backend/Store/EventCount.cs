namespace Tessera.Backend.Store;

/// <summary>How many events of one name were stored on one day (days since 1970-01-01, UTC).</summary>
public sealed record EventCount(long Day, string Name, long Events);
