namespace Tessera.Backend.Service;

/// <summary>One batch of statistic updates, named by an identifier the client chose so a retry counts once.</summary>
/// <param name="UpdateId">1 to 64 letters, digits, <c>-</c> and <c>_</c>; unique per player and batch.</param>
/// <param name="Statistics">1 to 8 updates.</param>
public sealed record StatisticsRequest(string? UpdateId, IReadOnlyList<StatisticUpdate>? Statistics);
