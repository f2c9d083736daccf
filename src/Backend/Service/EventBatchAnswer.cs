namespace Tessera.Backend.Service;

/// <summary>The answer to an event batch: taken, with how many events it stored (a repeated batch is answered as the first).</summary>
public sealed record EventBatchAnswer(bool Accepted, int Events);
