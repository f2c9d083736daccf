using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tessera.Backend;

namespace Tessera.Game.Tests.Online;

/// <summary>
/// The game backend as a real server: Kestrel on a free loopback port over its own SQLite file, stopped and removed
/// after. It can be stopped and started again on the same address and file, as a server that goes down and comes back.
/// </summary>
/// <remarks>
/// Started and stopped without awaiting on the test's thread: a game host makes its world current there, and the
/// world's synchronisation context would hold an awaited continuation until a frame that never comes.
/// </remarks>
internal sealed class LoopbackBackendServer : IDisposable
{
    private readonly string _folder;
    private readonly string[] _settings;
    private WebApplication? _app;

    private LoopbackBackendServer(string folder, string[] settings)
    {
        _folder = folder;
        _settings = settings;
    }

    public Uri Address { get; private set; } = null!;

    /// <summary>The server's SQLite file.</summary>
    public string DatabasePath => Path.Combine(_folder, "players.db");

    public static LoopbackBackendServer Start(params string[] settings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = new LoopbackBackendServer(folder, settings);
        server.Run("http://127.0.0.1:0");
        return server;
    }

    /// <summary>Stops the server as if its machine went away: nothing answers at its address until <see cref="StartAgain"/>.</summary>
    public void Stop()
    {
        var app = _app ?? throw new InvalidOperationException("The server is not running.");
        _app = null;
        Task.Run(async () =>
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }).GetAwaiter().GetResult();
    }

    /// <summary>Starts the stopped server again on the same address and database file.</summary>
    public void StartAgain()
    {
        if (_app is not null) throw new InvalidOperationException("The server is running.");
        Run(Address.ToString().TrimEnd('/'));
    }

    private void Run(string url)
    {
        var args = new[] { $"--urls={url}", $"--Backend:Database={DatabasePath}", "--Logging:LogLevel:Default=Warning" }
            .Concat(_settings).ToArray();
        _app = Task.Run(async () =>
        {
            var app = BackendApp.Build(args);
            await app.StartAsync();
            return app;
        }).GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        Address = new Uri(address.TrimEnd('/') + "/");
    }

    public void Dispose()
    {
        if (_app is not null) Stop();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
