namespace Tessera.Backend.Service;

/// <summary>The display name as stored: trimmed and normalised, so it may differ from what was asked for.</summary>
public sealed record DisplayNameAnswer(string DisplayName);
