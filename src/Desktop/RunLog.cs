using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// The log of one run, written to the console and the log file. What is said before the window is up is held
/// back, so that every run's log starts with its <see cref="StartLine"/>, which needs the window's renderer.
/// </summary>
internal sealed class RunLog : ILogSink
{
    private readonly IReadOnlyList<ILogSink> _sinks;
    private readonly object _gate = new();
    private List<LogLine>? _held = new();

    public RunLog(IReadOnlyList<ILogSink> sinks) => _sinks = sinks;

    /// <summary>Writes <paramref name="firstLine"/>, then what was held back; later lines go straight through. Only the first call counts.</summary>
    public void Begin(string firstLine)
    {
        lock (_gate)
        {
            if (_held is not { } held) return;
            _held = null;
            Pass(new LogLine(LogLevel.Info, firstLine, held.Count > 0 ? held[0].GameTime : 0));
            foreach (var line in held) Pass(line);
        }
    }

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_held is { } held) held.Add(line);
            else Pass(line);
        }
    }

    private void Pass(LogLine line)
    {
        foreach (var sink in _sinks) sink.Write(line);
    }
}
