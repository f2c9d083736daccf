namespace Tessera.Desktop;

/// <summary>The window cannot be made on this display; the message says why, in words for the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
