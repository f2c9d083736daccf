namespace Tessera.Backend.Service;

/// <summary>The health check's answer.</summary>
public sealed record HealthAnswer(string Status);
