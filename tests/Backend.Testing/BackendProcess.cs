using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tessera.Backend.Testing;

/// <summary>
/// The game backend as a process of its own on a loopback port, configured through environment variables (so no
/// setting shows in the process list). It can be killed outright (SIGKILL) and started again on the same port.
/// Every line it prints is kept, so a test can look for what must never be there.
/// </summary>
public sealed class BackendProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly IReadOnlyDictionary<string, string> _settings;
    private readonly ConcurrentQueue<string> _lines = new();
    private Process? _process;
    private Watchdog? _watchdog;

    private readonly bool _serverGc;
    private readonly string? _cpus;

    private BackendProcess(int port, IReadOnlyDictionary<string, string> settings, bool serverGc, string? cpus)
    {
        _serverGc = serverGc;
        _cpus = cpus;
        Port = port;
        _settings = settings;
        Address = new Uri($"http://127.0.0.1:{port}");
    }

    public int Port { get; }

    /// <summary>The running server's process id, 0 when it is not running.</summary>
    public int ProcessId => _process is { HasExited: false } process ? process.Id : 0;
    public Uri Address { get; }

    /// <summary>Everything the server printed, in every run of it.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>
    /// Starts the server with these settings (configuration keys such as "Backend:Store") and waits until it answers
    /// its health check. Tests run it with the workstation collector, which keeps a process small; a benchmark asks for
    /// the server collector a deployment would run, and may keep the server to some processors (a taskset list, "2-3").
    /// </summary>
    public static async Task<BackendProcess> StartAsync(IReadOnlyDictionary<string, string> settings, bool serverGc = false,
        string? cpus = null)
    {
        var server = new BackendProcess(FreePort(), settings, serverGc, cpus);
        try
        {
            await server.StartAgainAsync();
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>How many threads the server process has now (from /proc), 0 when it is not running.</summary>
    public int ThreadCount()
    {
        if (_process is not { HasExited: false } process) return 0;
        try
        {
            var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("Threads:", StringComparison.Ordinal));
            return line is null ? 0 : int.Parse(line["Threads:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>SIGKILL: the process ends at once, with whatever it had in flight.</summary>
    public async Task KillAsync()
    {
        if (_process is not { HasExited: false } process) return;
        process.Kill();
        await process.WaitForExitAsync();
    }

    /// <summary>Starts the server again on its port after <see cref="KillAsync"/>, and waits for its health check.</summary>
    public async Task StartAgainAsync()
    {
        if (_process is { HasExited: false }) throw new InvalidOperationException("The server is still running.");
        _process?.Dispose();
        var program = Path.Combine(AppContext.BaseDirectory, "Tessera.Backend.dll");
        // taskset runs the server in its own place, so the process id stays the server's.
        var start = new ProcessStartInfo(_cpus is null ? "dotnet" : "taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (_cpus is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(_cpus);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(program);
        start.Environment["Urls"] = Address.ToString().TrimEnd('/');
        start.Environment["DOTNET_gcServer"] = _serverGc ? "1" : "0";
        foreach (var (key, value) in _settings) start.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        _watchdog?.Dispose();
        // Should the test host be killed, its servers go with it; the check of the command line keeps a reused id safe.
        _watchdog = Watchdog.Start(process.Id, "sh", "-c", "grep -q Tessera.Backend.dll /proc/$0/cmdline && kill -9 $0",
            process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var probe = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartLimit)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"The server ended with {process.ExitCode} at its start: {string.Join(" | ", _lines.TakeLast(5))}");
            try
            {
                using var health = await probe.GetAsync("/v1/health");
                if (health.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
        throw new InvalidOperationException($"The server did not answer its health check within {StartLimit.TotalSeconds:0} s.");
    }

    public async ValueTask DisposeAsync()
    {
        _watchdog?.Dispose();
        if (_process is null) return;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        _process = null;
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
