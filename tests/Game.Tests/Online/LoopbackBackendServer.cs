using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tessera.Backend;

namespace Tessera.Game.Tests.Online;

/// <summary>The game backend as a real server: Kestrel on a free loopback port over its own SQLite file, stopped and removed after.</summary>
/// <remarks>
/// Started and stopped without awaiting on the test's thread: a game host makes its world current there, and the
/// world's synchronisation context would hold an awaited continuation until a frame that never comes.
/// </remarks>
internal sealed class LoopbackBackendServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    private LoopbackBackendServer(WebApplication app, string folder, Uri address)
    {
        _app = app;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    public static LoopbackBackendServer Start(params string[] settings) => Task.Run(() => StartAsync(settings)).GetAwaiter().GetResult();

    private static async Task<LoopbackBackendServer> StartAsync(string[] settings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var args = new[] { "--urls=http://127.0.0.1:0", $"--Backend:Database={Path.Combine(folder, "players.db")}", "--Logging:LogLevel:Default=Warning" }
            .Concat(settings).ToArray();
        var app = BackendApp.Build(args);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new LoopbackBackendServer(app, folder, new Uri(address.TrimEnd('/') + "/"));
    }

    public void Dispose()
    {
        Task.Run(async () =>
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }).GetAwaiter().GetResult();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
