namespace Tessera.Game.Platform;

/// <summary>The advertising service's answer once it is ready: a description of its state.</summary>
public sealed record AdInitializationStatus(string Description);
