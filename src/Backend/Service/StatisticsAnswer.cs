namespace Tessera.Backend.Service;

/// <summary>The answer to a statistics batch: it was taken (a repeated batch is answered the same and counted once).</summary>
public sealed record StatisticsAnswer(bool Accepted);
