namespace Tessera.Backend.Service;

/// <summary>One row of the leaderboard.</summary>
/// <param name="Position">Zero-based rank on the whole leaderboard; equal values rank by who reached them first.</param>
/// <param name="PlayerId">The player's public identifier.</param>
/// <param name="DisplayName">The player's display name, or null when none was ever set.</param>
/// <param name="StatValue">The player's best value of the statistic.</param>
public sealed record LeaderboardEntry(int Position, string PlayerId, string? DisplayName, int StatValue);
