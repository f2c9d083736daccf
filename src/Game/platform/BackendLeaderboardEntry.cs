namespace Tessera.Game.Platform;

/// <summary>One leaderboard entry as the service returns it.</summary>
/// <param name="Position">The zero-based rank on the whole leaderboard.</param>
/// <param name="DisplayName">The player's nickname; empty when the player never set one.</param>
/// <param name="StatValue">The player's value of the statistic.</param>
public sealed record BackendLeaderboardEntry(int Position, string PlayerId, string DisplayName, int StatValue);
