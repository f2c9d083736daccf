using System.Globalization;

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
            // One format in every culture, so a log file reads the same on any machine.
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{line.GameTime,8:0.000}] {line.Level.ToString().ToUpperInvariant(),-7} {line.Text}{Beside(line.About)}"));
            _writer.Flush();
        }
    }

    private static string Beside(string? about) => about is null ? "" : " — " + about;
}
