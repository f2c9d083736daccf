using Tessera.Engine.Core;
using Tessera.Game.Online;
using Tessera.Game.Platform;
using Tessera.Game.Scenes;

namespace Tessera.Game;

/// <summary>Puts the game into a world: its scenes and default services, then the first scene.</summary>
public static class TesseraGame
{
    public const string FirstSceneName = FirstScene.Name;
    public const string GameSceneName = GameScene.Name;

    /// <summary>
    /// Registers the scenes, fills in the in-process default of every service the host did not provide, and
    /// loads the first scene; the host then steps frames.
    /// </summary>
    public static void Boot(World world)
    {
        using var _ = world.Enter();
        PrepareAhead();
        var services = world.Services;
        if (services.TryGet<IOnlineServicesCore>() is null) services.Set<IOnlineServicesCore>(new OfflineServicesCore());
        if (services.TryGet<IAdService>() is null) services.Set<IAdService>(new Platform.HouseAds.HouseAdService(world));
        if (services.TryGet<IDataFiles>() is null)
            services.Set<IDataFiles>(services.TryGet<ISystemActions>() is { } actions ? new FolderDataFiles(actions.DataFolder) : new MemoryDataFiles());
        if (services.TryGet<IGameBackend>() is null && services.TryGet<ISystemActions>() is { } platform)
            services.Set<IGameBackend>(Platform.Backend.GameBackendSetup.Create(world, platform));
        if (services.TryGet<IAnalyticsService>() is null && services.TryGet<ISystemActions>() is { } system)
            services.Set(MakeAnalytics(world, system));

        world.Scenes.Register(FirstScene.Name, FirstScene.Build);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        world.Scenes.LoadNow(FirstScene.Name);
    }

    /// <summary>The local analytics file name in the data folder, used when no game server is set.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>
    /// The analytics the game keeps by default, chosen by its game backend (registered first): batches sent to the
    /// game server when it plays at one, else lines in a file in the data folder.
    /// </summary>
    public static IAnalyticsService MakeAnalytics(World world, ISystemActions system) =>
        world.Services.TryGet<IGameBackend>() is { IsServer: true }
            ? new BackendAnalytics(world, world.Services.TryGet<IDataFiles>() ?? new FolderDataFiles(system.DataFolder))
            : new JsonLinesAnalytics(Path.Combine(system.DataFolder, AnalyticsFileName), () => world.Time.timeAsDouble);

    private static int _preparing;

    /// <summary>
    /// Starts, on worker threads and once per process, what every game scene needs and no world owns: the sounds,
    /// the configuration and the tile pictures. The first scene and the first frame run meanwhile; whatever is not
    /// ready when the game scene asks for it is waited for, so nothing differs but the time it takes.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Interlocked.Exchange(ref _preparing, 1) == 1) return;
        Audio.GameSounds.SynthesizeAhead();
        GameData.ReadAhead();
        Core.TileArtwork.PaintAhead();
        Scenes.FitHintArt.PaintAhead();
    }

    /// <summary>What the game does as the application quits: the game as it stands, the session report, then everything saved.</summary>
    public static void Shutdown(World world)
    {
        using var _ = world.Enter();
        Flow.Resume.GameResume.Instance?.KeepBeforeQuitting();
        GameAnalytics.Instance?.UpdateSession();
        world.Services.TryGet<IAnalyticsService>()?.Flush();
        (world.Services.TryGet<IGameBackend>() as IDisposable)?.Dispose();
        world.Prefs.Save();
    }
}
