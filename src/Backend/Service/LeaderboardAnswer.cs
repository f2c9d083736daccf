namespace Tessera.Backend.Service;

/// <summary>The leaderboard entries around the asking player, ordered by rank.</summary>
public sealed record LeaderboardAnswer(IReadOnlyList<LeaderboardEntry> Entries);
