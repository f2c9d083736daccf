namespace Tessera.Engine.Diagnostics;

/// <summary>A destination for log lines: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}
