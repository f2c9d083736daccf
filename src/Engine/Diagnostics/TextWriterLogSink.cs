namespace Tessera.Engine.Diagnostics;

/// <summary>Writes lines to a text writer (the console, or a log file the caller owns).</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();

    public TextWriterLogSink(TextWriter writer) => _writer = writer;

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            _writer.WriteLine($"[{line.GameTime,8:0.000}] {line.Level.ToString().ToUpperInvariant(),-7} {line.Text}");
            _writer.Flush();
        }
    }
}
