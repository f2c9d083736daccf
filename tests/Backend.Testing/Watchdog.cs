using System.Diagnostics;
using System.Globalization;

namespace Tessera.Backend.Testing;

/// <summary>
/// A shell that waits, apart from this process, for this process to end, then runs a command: what a test started
/// outside itself (a PostgreSQL cluster, a server) is cleaned up even when the test host is killed. Ends by itself
/// early when <c>until</c> (a process id) is gone first; disposing it ends it at once.
/// </summary>
internal sealed class Watchdog : IDisposable
{
    private const string Script = """
        host="$1"; until="$2"; shift 2
        while kill -0 "$host" 2>/dev/null; do
            if [ "$until" != 0 ] && ! kill -0 "$until" 2>/dev/null; then exit 0; fi
            sleep 1
        done
        "$@" >/dev/null 2>&1
        """;

    private readonly Process? _process;

    private Watchdog(Process? process)
    {
        _process = process;
    }

    /// <summary>Runs <paramref name="command"/> once this process has ended, unless process <paramref name="until"/> ended before.</summary>
    public static Watchdog Start(int until, params string[] command)
    {
        var start = new ProcessStartInfo("setsid")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            "sh", "-c", Script, "watchdog",
            Environment.ProcessId.ToString(CultureInfo.InvariantCulture), until.ToString(CultureInfo.InvariantCulture),
            .. command,
        ];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(start);
            process?.StandardInput.Close();
            return new Watchdog(process);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Without setsid what was started is still removed on every ordinary end of the run.
            return new Watchdog(null);
        }
    }

    public void Dispose()
    {
        if (_process is null) return;
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
