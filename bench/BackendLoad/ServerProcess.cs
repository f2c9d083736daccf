/*
 * Runs the backend's dll as a child process and hands it out only once it answers its health
 * check. StartAsync makes a temporary folder for the database, picks a port, starts the child and
 * polls it; when no good answer comes in time, it disposes both child and folder and throws. After
 * that the instance owns them until DisposeAsync.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tessera.BackendLoad;

/// <summary>The game backend as a process of its own on a free loopback port and a fresh SQLite file.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private ServerProcess(Process process, string folder, Uri address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>
    /// Can be read only until DisposeAsync, which releases the process object.
    /// </summary>
    public int ProcessId => _process.Id;

    /// <summary>Starts the server; <paramref name="settings"/> are more command-line settings (name, value, …).</summary>
    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var folder = Directory.CreateTempSubdirectory("tessera-load-").FullName;
        var port = FreePort();
        var program = Path.Combine(AppContext.BaseDirectory, "Tessera.Backend.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
                 {
                     program, "--Urls", $"http://127.0.0.1:{port}",
                     "--Backend:Database", Path.Combine(folder, "players.db"),
                     // One address sends everything here; the limits are the subject of other tests.
                     "--Backend:RateLimits:AddressBurst", "100000000", "--Backend:RateLimits:AddressPerMinute", "100000000",
                     "--Backend:RateLimits:PlayerBurst", "100000000", "--Backend:RateLimits:PlayerPerMinute", "100000000",
                     "--Backend:RateLimits:LoginBurst", "100000000", "--Backend:RateLimits:LoginPerMinute", "100000000",
                     "--Logging:LogLevel:Default", "Warning",
                 }.Concat(settings))
        {
            // Each entry reaches the child as one argument, so a folder path with spaces needs no
            // quoting.
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        // Both redirected streams must be read, or the child would block once a pipe's buffer is
        // full. Normal output is dropped and errors are passed on; a null line marks the end of
        // the stream.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var server = new ServerProcess(process, folder, new Uri($"http://127.0.0.1:{port}"));
        using var probe = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Stops early when the child has exited, since waiting out the 30 s could not bring an
        // answer; the same exception is thrown then.
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            // Connections are refused until the server listens, so that failure, like an answer
            // without a success status, only means another try after 100 ms.
            try
            {
                if ((await probe.GetAsync("/v1/health")).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        await server.DisposeAsync();
        throw new InvalidOperationException("The server did not answer its health check within 30 s.");
    }

    public async ValueTask DisposeAsync()
    {
        // Kill does not wait for the end, so the exit is awaited before the folder is deleted: the
        // child may still hold the database file open.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free one. Disposing the listener on return releases it,
        // which the server needs in order to bind it.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
