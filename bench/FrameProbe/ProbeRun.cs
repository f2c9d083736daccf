using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tessera.Bench;
using Tessera.Desktop;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Platform.HouseAds;
using Tessera.Game.Scenes;

namespace Tessera.FrameProbe;

/// <summary>One run of the probe in this process: boots the game in the window, times each phase, prints the figures.</summary>
internal sealed class ProbeRun(string? captureFolder)
{
    private const float Frame = 1 / 60f;
    private const int Width = 1280, Height = 800;
    /// <summary>The frame of the game-over animation the glow capture shows (two fifths of the way).</summary>
    private const int GlowCaptureFrame = 36;
    private const int GlowFrames = 95;
    private static readonly Vector2 PointerAtRest = new(4, 4);

    private World _world = null!;
    private DesktopWindow _window = null!;
    private TimedRenderer _timer = null!;

    public void Run()
    {
        _world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        _world.MakeCurrent();
        // The advertising service never starts: an interstitial five seconds into the game would cover the board.
        _world.Services.Set<IAdService>(new HouseAdService(_world, new HouseAdOptions { InitializeSeconds = float.MaxValue }));
        using var window = DesktopWindow.Open(_world, null, Width, Height);
        _window = window;
        _timer = new TimedRenderer(window.Renderer);
        _world.Renderer = _timer;
        Boot();
        Raylib.SetMousePosition((int)PointerAtRest.X, (int)PointerAtRest.Y);
        Frames(30);
        Capture("full-board.png");
        Console.WriteLine(DrawListStats.Describe("full board", _window.Renderer.LastFrame) + KeptPicture());

        var board = GameBoardMgr.Instance!.GameBoardPanel!.screenRect;
        var origin = _window.Placement;
        var results = new List<FrameTimes>();
        using (new PointerMover(new Vector2(origin.X, origin.Y) + board.center, 0.4f * MathF.Min(board.width, board.height)))
        {
            results.Add(Timed("full board, pointer moving", 300, capped: true));
            results.Add(Timed("full board, pointer moving, all drawn, uncapped", 300, capped: false));
        }
        Raylib.SetMousePosition((int)PointerAtRest.X, (int)PointerAtRest.Y);
        Frames(30);
        var idle = IdleCpu(seconds: 5);

        StartGameOver();
        Frames(GlowCaptureFrame);
        Capture("glow.png");
        Console.WriteLine(DrawListStats.Describe("glow", _window.Renderer.LastFrame) + KeptPicture());
        var glow = new FrameTimes("game-over glow");
        var glowUncapped = new FrameTimes("game-over glow, every frame drawn, uncapped");
        Time(glow, GlowFrames - GlowCaptureFrame - 1, capped: true);
        for (int run = 0; run < 3; run++) { StartGameOver(); Time(glow, GlowFrames, capped: true); }
        for (int run = 0; run < 3; run++) { StartGameOver(); Time(glowUncapped, GlowFrames, capped: false); }
        results.Add(glow);
        results.Add(glowUncapped);
        var sections = GlowSections();

        foreach (var r in results) Console.WriteLine(r.Line());
        Console.WriteLine($"{"idle, nothing moving",-48} {idle * 100,6:F1} % of one core (process CPU time over wall time, 5 s)");
        if (sections is null) return;
        Console.WriteLine($"game-over glow by part (each part drawn and waited for; {sections.Frames} frames):");
        foreach (var line in sections.Lines()) Console.WriteLine(line);
    }

    /// <summary>One more game-over animation with every frame drawn and timed part by part.</summary>
    private SectionTimes? GlowSections()
    {
#if BASELINE
        return null;
#else
        var sections = new SectionTimes();
        StartGameOver();
        _window.Renderer.Sections = sections.Mark;
        Time(new FrameTimes("game-over glow by part"), GlowFrames, capped: false);
        _window.Renderer.Sections = null;
        return sections;
#endif
    }

    private void Boot()
    {
        _world.Prefs.SetString(GameModeConfig.GameConfigKey, BenchWorld.LargestBoardLevel().ToJson());
        // A player who has chosen a name: the name screen of a first start would lie over the board measured.
        _world.Prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, "Bench");
        TesseraGame.Boot(_world);
        for (int i = 0; i < 120 && _world.Instances.Get<GameMgr>() is null; i++) _window.RunFrame(Frame);
        Frames(10);
        if (_world.Instances.Get<GameMgr>() is null) throw new InvalidOperationException("The game did not start.");
        using (_world.Enter()) BenchWorld.FillBoard(_world);
        Frames(10);
    }

    /// <summary>The game-over flow as a last placement starts it: every laid tile counted, then the check.</summary>
    private void StartGameOver()
    {
        using var _ = _world.Enter();
        ClearGlowSquares();
        var placement = TilePlacementMgr.Instance!;
        placement.SuccessfullyPlacedTiles.Clear();
        foreach (var tile in GameMgr.Instance!.PlacedTilesParent!.transform.children)
            if (tile.gameObject != GameBoardMgr.Instance!.GetBoardMidTile()?.GetComponent<GameBoardTile>()?.TileOnThisBoardTile?.gameObject)
                placement.SuccessfullyPlacedTiles.Add(tile.gameObject);
        GameMgr.Instance.CheckForGameOver();
    }

    /// <summary>
    /// Each game over lays a glowing square under every tile, and they stay; a game ends once, so before the
    /// animation is run again the squares of the last run are taken away (left, the next glow would draw them
    /// all, one run's more each time, and time a picture no player sees).
    /// </summary>
    private void ClearGlowSquares()
    {
        foreach (var tile in GameMgr.Instance!.PlacedTilesParent!.transform.children)
            foreach (var child in tile.children.ToArray())
                if (child.gameObject.GetComponent<SpriteRenderer>() is { glow: true, sortingOrder: GameOverLayout.GlowOrder })
                    GameObject.DestroyImmediate(child.gameObject);
    }

    private FrameTimes Timed(string name, int frames, bool capped)
    {
        var times = new FrameTimes(name);
        Time(times, frames, capped, fixedStep: false);
        return times;
    }

    /// <summary>
    /// Uncapped, the window runs as fast as it can and draws every frame, changed or not: the cost of drawing
    /// without the wait for the next sixtieth.
    /// </summary>
    private void Time(FrameTimes times, int frames, bool capped, bool fixedStep = true)
    {
        if (!capped) Raylib.SetTargetFPS(0);
        SetAlwaysRedraw(!capped);
        int presentedBefore = Presented();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var one = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            one.Restart();
            if (fixedStep) _window.RunFrame(Frame); else _window.RunFrame();
            times.Add(one.Elapsed.TotalMilliseconds, _timer.LastMilliseconds);
        }
        times.WallSeconds += wall.Elapsed.TotalSeconds;
        process.Refresh();
        times.CpuSeconds += (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        if (presentedBefore >= 0) times.Presented = Math.Max(0, times.Presented) + Presented() - presentedBefore;
        SetAlwaysRedraw(false);
        Raylib.SetTargetFPS(60);
    }

    private double IdleCpu(double seconds)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        int presentedBefore = Presented();
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds) _window.RunFrame();
        process.Refresh();
        double share = (process.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
        if (presentedBefore >= 0) Console.WriteLine($"idle: {Presented() - presentedBefore} frames presented in {seconds} s");
        return share;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _window.RunFrame(Frame);
    }

    private void Capture(string name)
    {
        var picture = _window.CaptureNow(Frame) ?? throw new InvalidOperationException("The screen could not be read.");
        if (captureFolder is null) return;
        Directory.CreateDirectory(captureFolder);
        var path = Path.Combine(captureFolder, name);
        File.WriteAllBytes(path, new ImageSharpCodec().EncodePng(picture));
        Console.WriteLine($"capture: {path}");
    }

#if BASELINE
    // The starting commit draws every frame and counts nothing.
    private int Presented() => -1;
    private void SetAlwaysRedraw(bool on) { }
    private string KeptPicture() => "";
#else
    private int Presented() => _window.Renderer.PresentedFrames;
    private void SetAlwaysRedraw(bool on) => _window.Renderer.AlwaysRedraw = on;
    private string KeptPicture() => $", {_window.Renderer.PrefixLength} commands kept as a picture, served {_window.Renderer.PrefixServedFrames} of {_window.Renderer.PresentedFrames}, end served {_window.Renderer.SuffixServedFrames}";
#endif
}
