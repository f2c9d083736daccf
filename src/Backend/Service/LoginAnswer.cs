namespace Tessera.Backend.Service;

/// <summary>A successful log-in: who the player is and the ticket every other request carries until it expires.</summary>
/// <param name="PlayerId">The player's public identifier, as the leaderboard shows it.</param>
/// <param name="Created">True when this very log-in made the account.</param>
/// <param name="DisplayName">The stored display name, or null when the player has never set one.</param>
/// <param name="Ticket">The session ticket (the service keeps only its hash).</param>
/// <param name="ExpiresAt">When the ticket stops being accepted (UTC).</param>
public sealed record LoginAnswer(string PlayerId, bool Created, string? DisplayName, string Ticket, DateTimeOffset ExpiresAt);
