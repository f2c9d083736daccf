namespace Tessera.Backend.Store;

/// <summary>A player's row: the store's own key, the public identifier, the secret's hash and the display name.</summary>
public sealed record StoredPlayer(long Key, string PlayerId, byte[] SecretHash, string? DisplayName);
