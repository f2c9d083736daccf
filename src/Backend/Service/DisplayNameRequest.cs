namespace Tessera.Backend.Service;

/// <summary>The display name a player asks for.</summary>
public sealed record DisplayNameRequest(string? DisplayName);
