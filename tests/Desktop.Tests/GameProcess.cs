using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The built game started as its own process, the way a player starts it, so that Raylib can never take the
/// test process down with it. Its output is collected line by line; signals are sent as the system sends them.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    public const int SigHup = 1, SigInt = 2, SigKill = 9, SigTerm = 15;

    /// <summary>The log line the game writes once its window is up, before the game boots.</summary>
    public const string WindowOpenLine = "The window is open";

    /// <summary>The whole of that line for a window at <paramref name="at"/>.</summary>
    public static string WindowOpenAt(System.Drawing.Rectangle at) => $"{WindowOpenLine}: {at.Width} x {at.Height} at ({at.X}, {at.Y}).";

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public static bool IsRoot => Environment.UserName == "root";

    public string Output => string.Join('\n', _output);

    public string Errors => string.Join('\n', _errors);

    /// <param name="onCore">Runs the game on that one core only (with <c>taskset</c>).</param>
    /// <param name="asNobody">Runs the game as the unprivileged user nobody when the tests run as root (with <c>setpriv</c>), so that file modes hold.</param>
    public static GameProcess Start(string dataHome, string? display, Action<IDictionary<string, string?>>? environment = null,
        int? onCore = null, bool asNobody = false)
    {
        var command = new List<string>();
        if (asNobody && IsRoot) command.AddRange(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]);
        if (onCore is { } core) command.AddRange(["taskset", "-c", core.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        command.Add("dotnet");
        var info = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in command.Skip(1)) info.ArgumentList.Add(argument);
        if (asNobody && IsRoot) info.Environment["HOME"] = Path.GetTempPath();
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.Desktop.dll"));
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        // Two render threads are plenty for a test and leave the machine's other cores alone.
        info.Environment["LP_NUM_THREADS"] = "2";
        environment?.Invoke(info.Environment);
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Waits until a line of standard output contains <paramref name="text"/>; false if the game exited first or time ran out.</summary>
    public bool WaitForLine(string text, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        while (DateTime.UtcNow < deadline)
        {
            if (_output.Any(line => line.Contains(text, StringComparison.Ordinal))) return true;
            if (_process.HasExited)
            {
                _process.WaitForExit();
                return _output.Any(line => line.Contains(text, StringComparison.Ordinal));
            }
            Thread.Sleep(10);
        }
        return false;
    }

    public void Signal(int signal)
    {
        if (!_process.HasExited) Kill(_process.Id, signal);
    }

    /// <summary>The exit code once the game has exited; a death by signal n reads 128 + n.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            _process.Kill();
            throw new TimeoutException($"the game did not exit. Output:\n{Output}\nErrors:\n{Errors}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
