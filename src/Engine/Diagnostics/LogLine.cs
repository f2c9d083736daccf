namespace Tessera.Engine.Diagnostics;

/// <summary>One line written to the log, with the game time at which it was written.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double GameTime);
