namespace Tessera.Backend.Store;

/// <summary>A device's player as stored, and whether the lookup made it.</summary>
public sealed record PlayerLookup(StoredPlayer Player, bool Created);
