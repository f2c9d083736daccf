namespace Tessera.Game.Platform;

/// <summary>Request settings handed to the advertising service once: the devices that are served test advertisements.</summary>
public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds);
