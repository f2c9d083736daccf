namespace Tessera.Engine.Diagnostics;

/// <summary>The world's log: information, warning and error lines fanned out to every sink.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<double> _clock;

    public Logger(Func<double> clock) => _clock = clock;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Writes <paramref name="text"/>; <paramref name="about"/>, when given, is shown beside it to say what it is about.</summary>
    public void Info(string text, string? about = null) => Write(LogLevel.Info, text, about);
    public void Warning(string text, string? about = null) => Write(LogLevel.Warning, text, about);
    public void Error(string text, string? about = null) => Write(LogLevel.Error, text, about);

    public void Write(LogLevel level, string text, string? about = null)
    {
        var line = new LogLine(level, text, _clock(), about);
        foreach (var sink in _sinks) sink.Write(line);
    }
}
