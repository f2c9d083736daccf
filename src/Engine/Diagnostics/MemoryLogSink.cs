/*
 * Collects log lines under one lock and answers reads and searches from a copy taken under it, so
 * a caller can enumerate while other threads write.
 */
namespace Tessera.Engine.Diagnostics;

/// <summary>Keeps every line in memory so tests can read what the game logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLine line)
    {
        lock (_gate) _lines.Add(line);
    }

    public bool Contains(string text, LogLevel? level = null) =>
        Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal) && (level is null || l.Level == level));

    /// <summary>
    /// Counts lines, not occurrences: a line holding the text twice adds one.
    /// </summary>
    public int Count(string text) => Lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
