/*
 * Switches a real window between windowed and fullscreen through xdotool and compares the game's
 * own placement, the X server's geometry and, where it matters, the stored preferences and the
 * pixels on screen. Each test boots through RememberedGame.Boot, enters the world, acts through
 * OutsideClicks or PressF11, and runs frames before it checks what changed. PressF11 needs a
 * running game whose current state is the opposite of the one asked for. The preferences storage
 * is handed in by the test, so it can be filled before the window opens.
 */
using System.Drawing;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Ui;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>F11 and the settings toggle in the real window, pressed and clicked from outside by xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests
{
    /// <summary>
    /// Differs from the 1920 x 1080 monitor in both origin and size, so a check for one rectangle
    /// cannot pass on the other. It ends at (1150, 800), wholly inside the monitor, so nothing has
    /// to be clamped when it is restored.
    /// </summary>
    private static readonly Rectangle Windowed = new(150, 100, 1000, 700);

    [SkippableFact]
    public void F11CoversTheScreenDrawnAtItsSizeAtOnceAndF11AgainPutsTheWindowBackWhereItWas()
    {
        // The storage starts empty and Boot writes Windowed into it, so the window opens there and
        // the same rectangle is what leaving fullscreen must restore.
        using var game = RememberedGame.Boot(new MemoryPreferencesStorage(), Windowed);
        var clicks = new OutsideClicks(game.Window);
        using var _ = game.World.Enter();
        var monitor = DesktopWindow.Monitors()[0];
        var board = GameBoardMgr.Required;
        // Measured before the switch, because it is the baseline both for the growth in fullscreen
        // and for the return to the old layout.
        float windowedCell = board.GameBoardTilesMatrix[0, 0].GetComponent<RectTransform>()!.screenRect.width;

        // Puts the pointer at (500, 40), inside the window: without a window manager the keyboard
        // follows the pointer, so F11 would otherwise not reach the game.
        clicks.MoveTo(new(Windowed.Width / 2f, 40f));
        PressF11(clicks, game, expectOn: true);
        // The game's placement and the X server's answer are checked separately, since the game
        // could report a size that the server did not give the window.
        Assert.Equal(monitor, game.Window.Placement);
        Assert.Equal(monitor, Geometry());
        // What the game draws reaches every corner of the X screen.
        var drawn = game.Window.CaptureNow(1 / 60f)!;
        Assert.Equal((monitor.Width, monitor.Height), (drawn.width, drawn.height));
        // Read from the X screen itself, whereas the picture above comes from the game, so a match
        // shows that the drawing reached the display.
        var shown = XWindowPicture.Read(monitor);
        // The points lie three pixels in from each corner, plus the centre: on 1920 x 1080 they
        // are (3, 3), (1916, 3), (3, 1076), (1916, 1076) and (960, 540).
        foreach (var (x, y) in new[] { (3, 3), (monitor.Width - 4, 3), (3, monitor.Height - 4), (monitor.Width - 4, monitor.Height - 4), (monitor.Width / 2, monitor.Height / 2) })
            Assert.True(TestWindow.Near(shown.GetPixel(x, y), drawn.GetPixel(x, y)), $"the screen at ({x}, {y}) is not the game's picture");
        // The board was laid out again for the larger screen.
        Assert.True(board.GameBoardTilesMatrix[0, 0].GetComponent<RectTransform>()!.screenRect.width > windowedCell * 1.3f);

        // Long past the time a placement takes to settle: the monitor's size is never kept as the window's.
        clicks.Frames(60);
        Assert.Equal(Windowed, WindowPlacementStore.Read(game.World.Prefs));

        PressF11(clicks, game, expectOn: false);
        Assert.Equal(Windowed, game.Window.Placement);
        Assert.Equal(Windowed, Geometry());
        // Half a pixel of tolerance allows for rounding in the layout, while the growth checked
        // above was at least 30 percent.
        Assert.Equal(windowedCell, board.GameBoardTilesMatrix[0, 0].GetComponent<RectTransform>()!.screenRect.width, 0.5f);
        Assert.True(game.Log.Contains($"The window is back: {Windowed.Width} x {Windowed.Height} at ({Windowed.X}, {Windowed.Y}).", LogLevel.Info));
    }

    [SkippableFact]
    public void TheSettingsToggleClickedSwitchesToFullscreenAndBackAndShowsTheState()
    {
        using var game = RememberedGame.Boot(new MemoryPreferencesStorage(), Windowed);
        var clicks = new OutsideClicks(game.Window);
        using var _ = game.World.Enter();
        var menus = MenuMgr.Required;
        clicks.Tap(menus.GamePlayMenuScript!.MenuButton!.GetComponent<RectTransform>()!);
        // Single throws if the panel holds no button of this name or more than one, so the tap
        // cannot land on an arbitrary match.
        clicks.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == "SettingsButton").GetComponent<RectTransform>()!);
        Assert.True(menus.SettingsCanvas!.activeInHierarchy, "Settings did not open");
        var toggle = menus.SettingsCanvas.GetComponentsInChildren<Toggle>().Single(t => t.name == "FullscreenToggle");
        Assert.False(toggle.isOn);

        clicks.Tap(toggle.GetComponent<RectTransform>()!);
        clicks.Frames(2);
        Assert.True(toggle.isOn);
        Assert.Equal(DesktopWindow.Monitors()[0], game.Window.Placement);
        Assert.Equal(1, game.World.Prefs.GetInt(FullscreenSwitch.FullscreenKey));
        // The card was laid out for the new size, so the toggle is found where it is drawn now.
        Assert.True(menus.SettingsCanvas.activeInHierarchy);

        clicks.Tap(toggle.GetComponent<RectTransform>()!);
        clicks.Frames(2);
        Assert.False(toggle.isOn);
        Assert.Equal(Windowed, game.Window.Placement);
        // The default of -1 tells a stored 0 from a missing key, so this passes only if leaving
        // fullscreen wrote the value.
        Assert.Equal(0, game.World.Prefs.GetInt(FullscreenSwitch.FullscreenKey, -1));
    }

    /// <summary>A game left fullscreen with a window placement no monitor can show comes back from fullscreen onto the monitor.</summary>
    [SkippableTheory]
    [InlineData(9000, -7000, 1000, 700, 920, 0, 1000, 700)]
    [InlineData(-50, -50, 4000, 3000, 0, 0, 1920, 1080)]
    public void AStoredPlacementOffTheMonitorOrLargerThanItComesBackOnItWhenFullscreenIsLeft(int x, int y, int width, int height,
        int backX, int backY, int backWidth, int backHeight)
    {
        // In the first case the size fits, so only the position is clamped: x 9000 becomes 1920 -
        // 1000 = 920 and y -7000 becomes 0. In the second, 4000 x 3000 is cut to 1920 x 1080,
        // which leaves (0, 0) as the only position that fits.
        var storage = new MemoryPreferencesStorage();
        var setup = new Preferences(storage, new Logger(() => 0));
        WindowPlacementStore.Write(setup, new Rectangle(x, y, width, height));
        setup.SetInt(FullscreenSwitch.FullscreenKey, 1);
        setup.Save();
        // Boot gets the storage that was just saved and a null placement, as passing a rectangle
        // would overwrite the bad one under test.
        using var game = RememberedGame.Boot(storage, placement: null);
        var clicks = new OutsideClicks(game.Window);
        using var _ = game.World.Enter();
        var monitor = DesktopWindow.Monitors()[0];
        // No key has been pressed yet, so fullscreen here can only come from the stored 1.
        Assert.True(FullscreenSwitch.Required.IsOn);
        Assert.Equal(monitor, game.Window.Placement);
        Assert.Equal(monitor, Geometry());

        // The expected size is passed explicitly because PressF11 otherwise expects the size of
        // Windowed.
        PressF11(clicks, game, expectOn: false, windowed: new Size(backWidth, backHeight));
        var back = new Rectangle(backX, backY, backWidth, backHeight);
        Assert.Equal(back, game.Window.Placement);
        Assert.Equal(back, Geometry());
    }

    /// <summary>Presses F11 from outside, then checks that the very next frame after the game took it has the new size.</summary>
    private static void PressF11(OutsideClicks clicks, RememberedGame game, bool expectOn, Size? windowed = null)
    {
        var fullscreen = FullscreenSwitch.Required;
        Run("keydown F11");
        // The key stays down until the game reports the new state, for at most 30 frames, since a
        // press sent by another process may arrive some frames later. If the state already
        // matched, no frame would run and the press would go untested.
        for (int i = 0; i < 30 && fullscreen.IsOn != expectOn; i++) clicks.Frames(1);
        // Released before the assertion, so a failed switch does not leave F11 held down on the X
        // server.
        Run("keyup F11");
        Assert.True(fullscreen.IsOn == expectOn, "F11 did not reach the game");
        clicks.Frames(1);
        var expected = expectOn ? DesktopWindow.Monitors()[0].Size : windowed ?? Windowed.Size;
        Assert.Equal((expected.Width, expected.Height), (game.World.Screen.width, game.World.Screen.height));
        clicks.Frames(2);
    }

    /// <summary>The window's place and size as the X server has them.</summary>
    private static Rectangle Geometry()
    {
        // The anchors in the pattern demand the exact title. With --shell each line reads
        // NAME=value, so "X=150" becomes the key X with 150, and a line that does not split into
        // exactly two parts is dropped.
        var values = Run($"search --name ^{DesktopSettings.WindowTitle}$ getwindowgeometry --shell")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('=')).Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        return new Rectangle(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    private static string Run(string arguments)
    {
        // The arguments go to xdotool without a shell, so the ^ and $ of a search pattern arrive
        // unchanged.
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {arguments} failed: {process.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>The game booted in a window opened where the preferences say, as the program opens it.</summary>
    private sealed class RememberedGame : IDisposable
    {
        private RememberedGame(World world, MemoryLogSink log, DesktopWindow window)
        {
            World = world;
            Log = log;
            Window = window;
        }

        public World World { get; }
        public MemoryLogSink Log { get; }
        public DesktopWindow Window { get; }

        /// <summary>
        /// Returns only once the first tile lies on the board. A null placement leaves the storage
        /// as the caller filled it.
        /// </summary>
        public static RememberedGame Boot(IPreferencesStorage storage, Rectangle? placement)
        {
            Display.Require();
            Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
            var log = new MemoryLogSink();
            var world = new World(new WorldOptions { Seed = 7, PreferencesStorage = storage, LogSinks = { log } });
            world.MakeCurrent();
            TestWindow.SeatNamedPlayer(world);
            world.Services.Set<Tessera.Game.Platform.IAdService>(new Tessera.Game.Platform.HouseAds.HouseAdService(world, GameHost.WithoutAds()));
            // Must come before OpenRemembered, which takes the window's position and size from
            // these preferences.
            if (placement is { } p) WindowPlacementStore.Write(world.Prefs, p);
            var window = DesktopWindow.OpenRemembered(world, new DesktopScreenCapture(world));
            try
            {
                // A target of 0 lifts Raylib's frame cap, so the waiting loops run as fast as the
                // machine allows.
                Raylib_cs.Raylib.SetTargetFPS(0);
                TesseraGame.Boot(world);
                var clicks = new OutsideClicks(window);
                for (int i = 0; i < 300 && !Booted(); i++) clicks.Frames(1);
                Assert.True(Booted(), "the game did not lay its first tile within 300 frames");
                clicks.Frames(5);
                return new RememberedGame(world, log, window);
            }
            catch
            {
                // Until Boot returns, the caller has nothing to dispose, so a failed boot has to
                // close the window here before the exception goes on.
                window.Dispose();
                throw;
            }
        }

        /// <summary>
        /// A missing board, middle tile or component gives null, which does not match the pattern,
        /// so an early call reads as not booted instead of throwing.
        /// </summary>
        private static bool Booted() =>
            GameBoardMgr.Instance?.GetBoardMidTile()?.GetComponent<GameBoardTile>() is { isATilePlacedAtThisPosition: true };

        public void Dispose() => Window.Dispose();
    }
}
