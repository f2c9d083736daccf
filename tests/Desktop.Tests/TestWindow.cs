using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

/// <summary>A small world with a log capture, in a real 1280×800 window, and pixel checks on its captures.</summary>
internal sealed class TestWindow : IDisposable
{
    public const int Tolerance = 3;

    private TestWindow(World world, MemoryLogSink log, DesktopWindow window, DesktopScreenCapture capture)
    {
        World = world;
        Log = log;
        Window = window;
        Capture = capture;
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public DesktopWindow Window { get; }
    public DesktopScreenCapture Capture { get; }

    /// <summary>
    /// A window with a world of its own. A game booted in it runs the house advertisements as given, or serves no
    /// advertisement when <paramref name="ads"/> is null, so no interstitial covers the board of a test about something else.
    /// </summary>
    public static TestWindow Open(string? fontPath = null, Action<DrawList>? paint = null, Tessera.Game.Platform.HouseAds.HouseAdOptions? ads = null,
        Tessera.Engine.Storage.IPreferencesStorage? storage = null)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { Seed = 7, LogSinks = { log }, PreferencesStorage = storage });
        world.MakeCurrent();
        world.Services.Set<Tessera.Game.Platform.IAdService>(new Tessera.Game.Platform.HouseAds.HouseAdService(world,
            ads ?? Tessera.Game.Tests.Hosting.GameHost.WithoutAds()));
        SeatNamedPlayer(world);
        var capture = new DesktopScreenCapture(world);
        // As the program registers it: the game's own captures (sharing, the gallery) read this window.
        world.Services.Set<Tessera.Game.Platform.IScreenCapture>(capture);
        var window = DesktopWindow.Open(world, capture, fontPath: fontPath);
        if (paint is not null) world.AddDrawLayer(new TestCanvas(paint));
        return new TestWindow(world, log, window, capture);
    }

    /// <summary>
    /// A player who has chosen a nickname, at a backend that answers well, so no name screen covers the board of a
    /// test about something else; the account's own tests replace both.
    /// </summary>
    public static void SeatNamedPlayer(World world)
    {
        if (world.Prefs.GetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey).Length == 0)
            world.Prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, Tessera.Game.Tests.Hosting.GameHost.TestPlayerName);
        world.Services.Set<Tessera.Game.Platform.IGameBackend>(new Tessera.Game.Tests.Hosting.ScriptedGameBackend(world)
        {
            DisplayName = world.Prefs.GetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey),
        });
    }

    /// <summary>A few frames first: the first frames after opening can still be settling.</summary>
    public Texture Shoot(int framesBefore = 2)
    {
        for (int i = 0; i < framesBefore; i++) Window.RunFrame(1 / 60f);
        var picture = Window.CaptureNow(1 / 60f);
        Assert.NotNull(picture);
        return picture!;
    }

    public static Color Background => RaylibRenderer.DefaultBackground;

    public static bool Near(Color actual, Color expected, int tolerance = Tolerance)
    {
        var (r, g, b, _) = actual.ToBytes();
        var (er, eg, eb, _) = expected.ToBytes();
        return Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance;
    }

    public static void AssertColor(Texture picture, int x, int y, Color expected, int tolerance = Tolerance)
    {
        var actual = picture.GetPixel(x, y);
        Assert.True(Near(actual, expected, tolerance), $"pixel ({x},{y}) is {actual.ToBytes()}, expected {expected.ToBytes()}");
    }

    /// <summary>How many pixels of the rectangle differ from the background: the ink of text, say.</summary>
    public static int InkIn(Texture picture, Rect area) => CountUnlike(picture, area, Background, 12);

    /// <summary>How many pixels of the rectangle differ from <paramref name="colour"/> by more than <paramref name="tolerance"/>.</summary>
    public static int CountUnlike(Texture picture, Rect area, Color colour, int tolerance)
    {
        int count = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
                if (!Near(picture.GetPixel(x, y), colour, tolerance)) count++;
        return count;
    }

    /// <summary>
    /// A window with the game booted, its first tile laid and frames run as fast as they come (game time still
    /// steps 1/60 s a frame); <paramref name="prepare"/> sets the world up first, and the window is resized when
    /// a size is given. A game opened again on the <paramref name="storage"/> of one closed before is that
    /// program started again.
    /// </summary>
    public static TestWindow OpenGame(int? width = null, int? height = null, Action<World>? prepare = null,
        Tessera.Engine.Storage.IPreferencesStorage? storage = null)
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        var test = Open(storage: storage);
        Raylib_cs.Raylib.SetTargetFPS(0);
        prepare?.Invoke(test.World);
        Tessera.Game.TesseraGame.Boot(test.World);
        var clicks = new OutsideClicks(test.Window);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) clicks.Frames(1);
        Assert.True(test.StartCell() is { isATilePlacedAtThisPosition: true }, "the game did not lay its first tile within 300 frames");
        if (width is { } w && height is { } h && (test.World.Screen.width, test.World.Screen.height) != (w, h)) clicks.Resize(w, h);
        return test;
    }

    /// <summary>The game's start cell, once the board exists.</summary>
    public Tessera.Game.Core.GameBoardTile? StartCell()
    {
        using var _ = World.Enter();
        return Tessera.Game.Core.GameBoardMgr.Instance?.GetBoardMidTile()?.GetComponent<Tessera.Game.Core.GameBoardTile>();
    }

    /// <summary>A press and release at an element's centre, through the same input queue the window fills.</summary>
    public void Click(Tessera.Engine.Core.Component element, float frameTime = 1 / 60f)
    {
        var at = element.GetComponent<Tessera.Engine.Ui.RectTransform>()!.screenRect.center;
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Move(at));
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Down(at));
        Window.RunFrame(frameTime);
        World.Input.Enqueue(Tessera.Engine.Input.InputEvent.Up(at));
        Window.RunFrame(frameTime);
    }

    public void Dispose()
    {
        (World.Services.TryGet<Tessera.Game.Platform.IGameBackend>() as IDisposable)?.Dispose();
        Window.Dispose();
    }
}
