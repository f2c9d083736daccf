namespace Tessera.Engine.Diagnostics;

/// <summary>
/// One line written to the log, with the game time at which it was written. <see cref="About"/> says what a
/// terse <see cref="Text"/> is about; it is kept apart so that the text itself stays exactly as written.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Text, double GameTime, string? About = null);
