namespace Tessera.Game.Platform;

/// <summary>A successful login as the game sees it: who the player is, whether this login made the account, the stored name.</summary>
/// <param name="DisplayName">The name the service holds for the player, or null when none was ever set.</param>
public sealed record BackendLogin(string PlayerId, bool Created, string? DisplayName);
