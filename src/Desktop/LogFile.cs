using Microsoft.Win32.SafeHandles;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Desktop;

/// <summary>
/// The game's log file. Neither what stands in its place (a folder, a pipe nobody reads) nor a write that fails
/// (a full disk) may stop or end the game: the file is given up, the reason said once on stderr, and the log
/// goes on to the console only.
/// </summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private TextWriterLogSink? _sink;

    private LogFile(string path, StreamWriter writer)
    {
        _path = path;
        _writer = writer;
        _sink = new TextWriterLogSink(writer);
    }

    /// <summary>The log file at <paramref name="path"/>, appended to; null (said on stderr) when it cannot be opened.</summary>
    public static LogFile? Open(string path)
    {
        SafeFileHandle handle;
        try
        {
            // Without blocking: a pipe in the log's place that nobody reads would otherwise hold the start for good.
            handle = AppendFile.Open(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessera: the log file {path} could not be opened ({ex.Message}): the log goes to the console only.");
            return null;
        }
        var stream = new FileStream(handle, FileAccess.Write);
        return new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
    }

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_sink is null) return;
            try
            {
                _sink.Write(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"tessera: the log file {_path} cannot be written ({Reason(ex)}): the log goes to the console only from now on.");
                Close();
            }
        }
    }

    /// <summary>The system's words ("No space left on device") without the path .NET repeats after them.</summary>
    private string Reason(Exception ex) => ex.Message.Replace($" : '{_path}'", "", StringComparison.Ordinal).TrimEnd('.');

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        _sink = null;
        // What a failed write left in the buffer would fail again on the way out.
        try { _writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _writer = null;
    }
}
