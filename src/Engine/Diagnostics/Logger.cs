/*
 * Stamps each message with the clock's reading and passes it synchronously to the sinks in the
 * order they were added; with no sinks the message is dropped.
 */
namespace Tessera.Engine.Diagnostics;

/// <summary>The world's log: information, warning and error lines fanned out to every sink.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<double> _clock;

    public Logger(Func<double> clock) => _clock = clock;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        // Built once before the loop, so all sinks get the same time.
        var line = new LogLine(level, text, _clock());
        foreach (var sink in _sinks) sink.Write(line);
    }
}
