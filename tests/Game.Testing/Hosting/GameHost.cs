using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Platform.HouseAds;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// Boots the real game headless: first scene, recording services, a seeded random source, in-memory (or given)
/// preferences and a manual clock that advances one fixed frame per step. Log lines are captured.
/// </summary>
public sealed class GameHost : IDisposable, IPlayTable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _dataFolder;
    private readonly bool _ownsDataFolder;

    private GameHost(World world, MemoryLogSink log, RecordingAnalytics analytics, RecordingSystemActions system,
        RecordingScreenCapture capture, RecordingShareService share, RecordingFullscreenWindow window, string dataFolder, bool ownsDataFolder)
    {
        World = world;
        Log = log;
        Analytics = analytics;
        System = system;
        Capture = capture;
        Share = share;
        Window = window;
        _dataFolder = dataFolder;
        _ownsDataFolder = ownsDataFolder;
    }

    /// <summary>The folder the game keeps its own files in (the unfinished game, the statistics, analytics).</summary>
    public string DataFolder => _dataFolder;

    /// <summary>The nickname a host's player has chosen already, unless the test boots a player new to the game.</summary>
    public const string TestPlayerName = "Tester";

    /// <summary>The game backend the game runs with: a <see cref="ScriptedGameBackend"/> unless the test gave another.</summary>
    public IGameBackend Backend => World.Services.Get<IGameBackend>();

    public ScriptedGameBackend ScriptedBackend => Backend as ScriptedGameBackend
        ?? throw new InvalidOperationException("This host runs with a real game backend, not the scripted one.");

    /// <summary>The backend the game makes for itself: the service in process on a file in the data folder, or a server the settings name.</summary>
    public static IGameBackend RealBackend(World world, ISystemActions system) => Tessera.Game.Platform.Backend.GameBackendSetup.Create(world, system);

    /// <summary>Whether each frame first waits for the answers of a real backend already on their way, as a real frame's length would let them arrive.</summary>
    public bool WaitsForBackend { get; set; } = true;

    public World World { get; }
    public MemoryLogSink Log { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingSystemActions System { get; }
    public RecordingScreenCapture Capture { get; }
    public RecordingShareService Share { get; }
    public RecordingFullscreenWindow Window { get; }

    /// <summary>
    /// Advertising as the tests of other things want it: the real house service, still starting for as long as any
    /// test runs, so nothing is loaded, shown or logged.
    /// </summary>
    public static HouseAdOptions WithoutAds() => new() { InitializeSeconds = 1e9f };

    /// <summary>
    /// Starts the game in a new world; nothing has run until the first frame is stepped. The house advertisements
    /// run as in the game when <paramref name="ads"/> is given, and serve nothing otherwise, so that no interstitial
    /// covers the board of a test about something else. The data folder is a fresh temporary one, removed with the
    /// host, unless <paramref name="dataFolder"/> is given: a game started on the folder of an earlier one is that
    /// program started again, and the folder is left for its owner.
    /// </summary>
    /// <remarks>
    /// Each host has a data folder of its own, removed with it, unless one is given: a host booted on the folder of
    /// an earlier one is the game started again on the same machine (the folder is then the caller's to remove).
    /// </remarks>
    /// <param name="backend">Makes the game backend; by default a <see cref="ScriptedGameBackend"/> that answers every request well.</param>
    /// <param name="newPlayer">Boots as on the very first start, with no nickname chosen, so the name screen shows;
    /// otherwise a player who has chosen one (<see cref="TestPlayerName"/>) unless the preferences hold theirs.</param>
    /// <param name="dataFolder">The data folder, kept after the host for another to start in; by default one of its own, removed with it.</param>
    /// <param name="realAnalytics">Whether the events recorded also go on to the analytics the game makes for itself (chosen by its backend).</param>
    public static GameHost Boot(IPreferencesStorage? preferences = null, IOnlineServicesCore? onlineCore = null, ulong seed = 12345,
        HouseAdOptions? ads = null, Func<World, ISystemActions, IGameBackend>? backend = null, bool newPlayer = false, string? dataFolder = null,
        string deviceId = RecordingSystemActions.DefaultDeviceId, bool realAnalytics = false)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions
        {
            Seed = seed,
            PreferencesStorage = preferences ?? new MemoryPreferencesStorage(),
            LogSinks = { log },
        });
        world.MakeCurrent();
        bool ownsDataFolder = dataFolder is null;
        dataFolder ??= Path.Combine(Path.GetTempPath(), "tessera-tests", Guid.NewGuid().ToString("N"));
        var analytics = new RecordingAnalytics();
        var system = new RecordingSystemActions(dataFolder, deviceId);
        world.Services.Set<IAnalyticsService>(analytics);
        world.Services.Set<ISystemActions>(system);
        var capture = new RecordingScreenCapture(world);
        world.Services.Set<IScreenCapture>(capture);
        world.Services.Set<IImageCodec>(new ImageSharpCodec());
        var share = new RecordingShareService(world, Path.Combine(dataFolder, "Pictures"));
        world.Services.Set<IShareService>(share);
        var window = new RecordingFullscreenWindow();
        world.Services.Set<IFullscreenWindow>(window);
        world.Services.Set(onlineCore ?? new ScriptedOnlineCore());
        world.Services.Set<IAdService>(new HouseAdService(world, ads ?? WithoutAds()));
        if (!newPlayer && world.Prefs.GetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey).Length == 0)
            world.Prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, TestPlayerName);
        // The scripted service knows the name the player chose, as the service they chose it at does.
        var name = world.Prefs.GetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey);
        world.Services.Set(backend?.Invoke(world, system) ?? new ScriptedGameBackend(world) { DisplayName = name.Length > 0 ? name : null });
        if (realAnalytics) analytics.PassOn = TesseraGame.MakeAnalytics(world, system);
        // Made before the boot, as a later game finds it: the game scene then plays it from its first frame.
        Tessera.Game.Audio.GameSounds.MakeMusicLoopAhead().Wait();
        TesseraGame.Boot(world);
        return new GameHost(world, log, analytics, system, capture, share, window, dataFolder, ownsDataFolder);
    }

    /// <summary>Boots and steps until the game scene's controller has built its game.</summary>
    public static GameHost BootToGame(IPreferencesStorage? preferences = null, IOnlineServicesCore? onlineCore = null, ulong seed = 12345,
        HouseAdOptions? ads = null, Func<World, ISystemActions, IGameBackend>? backend = null, bool newPlayer = false, string? dataFolder = null,
        string deviceId = RecordingSystemActions.DefaultDeviceId, bool realAnalytics = false)
    {
        var host = Boot(preferences, onlineCore, seed, ads, backend, newPlayer, dataFolder, deviceId, realAnalytics);
        host.StepUntil(() => host.Game is not null, maxFrames: 120);
        host.Frames(10);
        return host;
    }

    /// <summary>Boots to a game on a board of the given size, as if that level had been chosen last time.</summary>
    public static GameHost BootToGameOnBoard(float rows, float columns, ulong seed = 12345, HouseAdOptions? ads = null,
        Func<World, ISystemActions, IGameBackend>? backend = null, string? dataFolder = null, string deviceId = RecordingSystemActions.DefaultDeviceId,
        IPreferencesStorage? preferences = null, bool newPlayer = false, bool realAnalytics = false)
    {
        var stored = preferences as MemoryPreferencesStorage ?? new MemoryPreferencesStorage();
        using (var setup = Boot(stored, newPlayer: true))
        {
            var level = new GameModeInfo { gameModeID = 0, boardSize = new(rows, columns), text = "fixture" };
            setup.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
            setup.World.Prefs.Save();
        }
        return BootToGame(new MemoryPreferencesStorage(stored.Text), seed: seed, ads: ads, backend: backend, newPlayer: newPlayer, dataFolder: dataFolder,
            deviceId: deviceId, realAnalytics: realAnalytics);
    }

    public GameMgr? Game => World.Instances.Get<GameMgr>();

    /// <summary>The advertising service the game runs with.</summary>
    public HouseAdService Ads => (HouseAdService)World.Services.Get<IAdService>();

    public T Get<T>() where T : class =>
        World.Instances.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    /// <summary>One frame of <see cref="FrameTime"/> seconds of game time.</summary>
    public void Frame(float deltaTime = FrameTime)
    {
        World.MakeCurrent();
        // Frames here take no time at all: an advertising answer already on its way arrives before the next one.
        Ads.WaitForAnswers(TimeSpan.FromSeconds(5));
        if (WaitsForBackend && World.Services.TryGet<IGameBackend>() is Tessera.Game.Platform.Backend.GameBackendClient client)
            client.WaitForAnswers(TimeSpan.FromSeconds(15));
        World.Step(deltaTime);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>One frame that holds exactly one physics step.</summary>
    public void PhysicsStep() => Frame(Clock.FixedDeltaTime);

    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += FrameTime) Frame();
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Presses and releases the pointer over an element, as a player's click, and runs the frames it takes.</summary>
    public void Tap(Tessera.Engine.Ui.RectTransform element)
    {
        World.MakeCurrent();
        // Its place is where it last showed, perhaps under another button now: a player pages to it first.
        if (element.GetComponent<AvailableTile>() is { IsLeaving: false } button && !button.gameObject.activeSelf
            && button.transform.parent?.gameObject.activeInHierarchy == true && World.Instances.Get<AvailableTilesMgr>()?.Pager?.InHand.Contains(button) == true)
            throw new InvalidOperationException($"'{button.name}' is on a page of the hand not shown: Player.Select pages to it.");
        var at = element.screenRect.center;
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Move(at));
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Down(at));
        Frame();
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Up(at));
        Frame();
    }

    /// <summary>A tap at a high frame rate: pressed and released within a few milliseconds, inside one physics step.</summary>
    public void QuickTap(Tessera.Engine.Core.Component element)
    {
        World.MakeCurrent();
        Ads.WaitForAnswers(TimeSpan.FromSeconds(5));
        var at = (element.GetComponent<Tessera.Engine.Ui.RectTransform>() ?? throw new ArgumentException($"'{element.name}' is not an interface element.")).screenRect.center;
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Move(at));
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Down(at));
        Frame(0.002f);
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Up(at));
        Frame(0.002f);
    }

    public void Tap(Tessera.Engine.Core.Component element) =>
        Tap(element.GetComponent<Tessera.Engine.Ui.RectTransform>() ?? throw new ArgumentException($"'{element.name}' is not an interface element."));

    /// <summary>What the window would draw now, as the engine's draw list.</summary>
    public Tessera.Engine.Drawing.DrawList Draw()
    {
        World.MakeCurrent();
        var list = new Tessera.Engine.Drawing.DrawList();
        Tessera.Engine.Drawing.FrameDrawer.Build(World, list);
        return list;
    }

    public void Dispose()
    {
        World.MakeCurrent();
        // As the game closes: the backend's file and connections go with it.
        (World.Services.TryGet<IGameBackend>() as IDisposable)?.Dispose();
        if (!_ownsDataFolder) return;
        try { if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
