using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// The game's log file. Neither what stands in its place (a folder, a pipe nobody reads) nor a write that fails
/// (a full disk) may stop or end the game: the file is given up, the reason said once on stderr, and the log
/// goes on to the console only.
/// </summary>
internal sealed partial class LogFile : ILogSink, IDisposable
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
        // Without blocking: a pipe in the log's place that nobody reads would otherwise hold the start for good.
        int descriptor = OpenForAppend(path, OWriteOnly | OCreate | OAppend | ONonBlocking | OCloseOnExec, 0b110_100_100);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            var reason = error switch
            {
                NoReader => "it is a pipe that nobody reads",
                IsAFolder => "it is a folder, not a file",
                _ => Marshal.GetPInvokeErrorMessage(error),
            };
            Console.Error.WriteLine($"tessera: the log file {path} could not be opened ({reason}): the log goes to the console only.");
            return null;
        }
        var stream = new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Write);
        return new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
    }

    // Linux's open(2) flags and errors.
    private const int OWriteOnly = 0x1, OCreate = 0x40, OAppend = 0x400, ONonBlocking = 0x800, OCloseOnExec = 0x80000;
    private const int NoReader = 6, IsAFolder = 21;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenForAppend(string path, int flags, int mode);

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
