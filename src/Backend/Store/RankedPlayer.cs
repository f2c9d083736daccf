namespace Tessera.Backend.Store;

/// <summary>One leaderboard row as the store ranks it (zero-based position).</summary>
public sealed record RankedPlayer(long Position, string PlayerId, string? DisplayName, int Points);
