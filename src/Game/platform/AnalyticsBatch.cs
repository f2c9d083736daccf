namespace Tessera.Game.Platform;

/// <summary>Analytics events sent together under an identifier of their own, so a batch sent again is stored once.</summary>
public sealed record AnalyticsBatch(string BatchId, IReadOnlyList<AnalyticsEventRecord> Events);
