namespace Tessera.Backend.Service;

/// <summary>A batch of analytics events, named by an identifier the client chose so a retry is stored once.</summary>
/// <param name="BatchId">1 to 64 letters, digits, <c>-</c> and <c>_</c>; unique per player and batch.</param>
/// <param name="Events">1 to <see cref="BackendOptions.MaxEventsPerBatch"/> events.</param>
public sealed record EventBatchRequest(string? BatchId, IReadOnlyList<AnalyticsEvent>? Events);
