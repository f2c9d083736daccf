/*
 * Plays through the game's screens as a user would, with clicks and keys sent by OutsideClicks,
 * and checks after each step which panels are active. Most tests boot through TestWindow and keep
 * the world entered while they read the managers' Instance properties. Input needs frames to take
 * effect, so a tap is followed by a few frames before anything is asserted. The restart test uses
 * StoredWindow instead, which keeps preferences in a file, so that a second run can read what the
 * first one saved. Find locates buttons by object name below a given screen, so renaming those
 * objects breaks the tests.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>The game's screens in the real window, opened, used and closed with clicks and keys sent from outside.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScreensTests
{
    [SkippableFact]
    public void EveryScreenOfTheMainMenuOpensShowsAndClosesBackToTheBoard()
    {
        using var test = Boot();
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        // The bare board, taken before any menu opens; every screen's capture is compared with
        // this one.
        var board = test.Shoot();

        // Screens are given as functions so that each panel is read after its button was clicked,
        // not when the table is built.
        var screens = new (string Button, Func<GameObject?> Screen)[]
        {
            ("NewGameMenuButton", () => menus.NewGamePanel),
            ("TilePickerButton", () => menus.TilePickerCanvas),
            ("AllTilesButton", () => menus.AllTilesUIPanel),
            ("HelpButton", () => menus.HelpPanel),
            ("SettingsButton", () => menus.SettingsCanvas),
        };
        foreach (var (buttonName, screenOf) in screens)
        {
            // Each pass starts from the bare board, and OpenMainMenu fails if the previous screen
            // left a menu behind.
            OpenMainMenu(clicks, menus);
            clicks.Tap(Find(menus.MainMenuPanel, buttonName));
            clicks.Frames(3);
            var screen = screenOf()!;
            Assert.True(screen.activeInHierarchy, $"{buttonName} did not show {screen.name}");
            Assert.False(menus.MainMenuPanel!.activeInHierarchy, $"the main menu still shows over {screen.name}");

            var shot = test.Shoot();
            int changed = ChangedPixels(board, shot);
            // The screen must change at least a fiftieth of the picture: 20480 pixels in a capture
            // of 1280 by 800.
            Assert.True(changed > board.width * board.height / 50, $"{screen.name} drew over only {changed} pixels of the board");

            clicks.Tap(Find(screen, "CloseButton"));
            clicks.Frames(3);
            Assert.False(screen.activeInHierarchy, $"{screen.name}'s close control left it showing");
            // Closing has to lead straight to the board; falling back to the main menu would fail
            // here.
            Assert.False(menus.IsAnyMenuShowing, $"a menu still shows after closing {screen.name}");
        }

        // Esc closes a screen too, and Resume closes the main menu.
        OpenMainMenu(clicks, menus);
        clicks.Tap(Find(menus.MainMenuPanel, "HelpButton"));
        clicks.Frames(3);
        Assert.True(menus.HelpPanel!.activeInHierarchy, "the help screen did not open");
        // No Frames call follows, so the next check relies on Key having run the frames that
        // handle the press.
        clicks.Key("Escape");
        Assert.False(menus.IsAnyMenuShowing, "Esc left the help screen showing");

        OpenMainMenu(clicks, menus);
        clicks.Tap(Find(menus.MainMenuPanel, "ResumeButton"));
        clicks.Frames(3);
        Assert.False(menus.IsAnyMenuShowing, "Resume left the menu showing");
    }

    [SkippableFact]
    public void TheLevelSliderStartsANewGameAtTheChosenLevel()
    {
        using var test = Boot();
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        // Kept to notice the restart: a new game puts another GameMgr object in Instance.
        var oldGame = GameMgr.Instance!;
        // Picks a level other than the current one, so the final check cannot pass by leaving
        // things as they were.
        int level = GameModeConfig.Instance!.CurrentGameLevel == 1 ? 2 : 1;

        OpenMainMenu(clicks, menus);
        clicks.Tap(Find(menus.MainMenuPanel, "NewGameMenuButton"));
        clicks.Frames(3);
        var panel = menus.NewGamePanel!;
        Assert.True(panel.activeInHierarchy, "the new-game screen did not open");

        // The slider reads the pointer against its handle's slide area: the level's place along it.
        var slider = panel.GetComponentInChildren<Slider>()!;
        var area = slider.handleRect!.parentRect!.screenRect;
        // The level's share of the slider's range becomes the same share of the slide area. With a
        // range of 0 to 4, level 1 gives 0.25, and an area 400 wide starting at 100 is clicked at
        // x 200.
        float t = (level - slider.minValue) / (slider.maxValue - slider.minValue);
        clicks.ClickAt(new Vector2(area.xMin + t * area.width, area.center.Y));
        Assert.Equal(level, (int)slider.value);

        clicks.Tap(Find(panel, "NewGameButton"));
        // Waits in two bounded steps, first for the new GameMgr and then for the first tile on the
        // new board, because the board's size is read only after both.
        for (int i = 0; i < 600 && ReferenceEquals(GameMgr.Instance, oldGame); i++) clicks.Frames(1);
        Assert.False(ReferenceEquals(GameMgr.Instance, oldGame), "no new game started within 600 frames");
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) clicks.Frames(1);

        // Read afresh, since the restart may have replaced the instance used above.
        var config = GameModeConfig.Instance!;
        Assert.Equal(level, config.CurrentGameLevel);
        var size = config.DifferentGameModes[level].boardSize;
        var cells = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        // Sorting makes the comparison blind to which dimension counts rows: a board size of 9 by
        // 7 and a matrix of 7 by 9 both become 7, 9.
        int[] expected = [(int)size.X, (int)size.Y], actual = [cells.GetLength(0), cells.GetLength(1)];
        Array.Sort(expected);
        Array.Sort(actual);
        Assert.Equal(expected, actual);
        Assert.False(menus.IsAnyMenuShowing, "a menu still shows over the new game");
    }

    [SkippableFact]
    public void AColourTilePickedInTheTilePickerGoesIntoTheHand()
    {
        using var test = Boot();
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;

        clicks.Tap(Find(menus.GamePlayMenuScript!.gameObject, "TilesButton"));
        clicks.Frames(3);
        Assert.True(menus.TilePickerCanvas!.activeInHierarchy, "the tile picker did not open");

        var picker = TilePickerMgr.Instance!;
        var colourPanel = picker.ColorTilesDisplayPanel!;
        var scroll = colourPanel.GetComponentInChildren<ScrollRect>()!;
        // A scroll rect without a viewport of its own clips to its own rectangle.
        var view = (scroll.viewport ?? scroll.rectTransform).screenRect;
        // The tile must be coloured, free, not yet selected and wholly in view. One cut off by the
        // list's edge could have its centre hidden, and the click would miss it.
        var tile = picker.TilePicker_AllTileUIScripts.FirstOrDefault(t =>
            t.TileInfo is { isBalckAndWhite: false } && !t.IsWithdrawn && !t.IsSelected && t.gameObject.activeInHierarchy
            && Inside(view, t.GetComponent<RectTransform>()!.screenRect));
        Assert.True(tile is not null, "no free colour tile shows inside the picker's list");
        int id = tile!.TileInfo!.TileID;
        // Rules out a tile already in the hand, which would make the later Contains check pass
        // without the click. Tiles are matched by ID because the hand and the picker are searched
        // through separate lists.
        Assert.DoesNotContain(AvailableTilesMgr.Instance!.CurrentlyAvailableNonBWTilesUI, a => a.TileInfo?.TileID == id);

        clicks.Tap(tile.GetComponent<RectTransform>()!);
        clicks.Frames(3);
        Assert.True(tile.IsSelected, $"tile {id} was not selected by its click");
        // The first click only selects the tile; Use moves it to the hand and closes the picker.
        clicks.Tap(Find(colourPanel, "UseButton"));
        clicks.Frames(3);

        Assert.Contains(AvailableTilesMgr.Instance!.CurrentlyAvailableNonBWTilesUI, a => a.TileInfo?.TileID == id);
        Assert.True(tile.IsWithdrawn, $"tile {id} is in the hand but still free in the picker");
        Assert.False(menus.TilePickerCanvas.activeInHierarchy, "the tile picker stayed open after Use");
        Assert.False(menus.IsAnyMenuShowing, "a menu still shows after Use");
    }

    [SkippableFact]
    public void MusicSwitchedOffInSettingsIsStillOffAfterARestart()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        // A folder of its own per run means the first window starts without stored preferences.
        var folder = Path.Combine(Path.GetTempPath(), "tessera-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DesktopSettings.PreferencesFile);
        try
        {
            using (var first = new StoredWindow(path))
            {
                var clicks = new OutsideClicks(first.Window);
                using var _ = first.World.Enter();
                var menus = MenuMgr.Instance!;
                var music = OpenSettings(clicks, menus);
                Assert.True(music.isOn, "music starts off on a fresh store");
                clicks.Tap(music.GetComponent<RectTransform>()!);
                clicks.Frames(3);
                Assert.False(music.isOn, "the music toggle did not switch off when clicked");
                // Close shuts the game down before the window goes, as a normal exit does. Dispose
                // alone skips that shutdown, so the check for the file below depends on this call.
                first.Close();
            }
            Assert.True(File.Exists(path), "the first run left no preferences file");

            // The first window's block has ended, so its window is gone before this one opens on
            // the same file.
            using (var second = new StoredWindow(path))
            {
                var clicks = new OutsideClicks(second.Window);
                using var _ = second.World.Enter();
                var music = OpenSettings(clicks, MenuMgr.Instance!);
                Assert.False(music.isOn, "the music toggle reads on after the restart");
                // The stored text is checked as well as the toggle, which pins the key and the
                // format that saved preferences use.
                Assert.Equal("False", second.World.Prefs.GetString("IsBackgroundMusicOn"));
                second.Close();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static TestWindow Boot() => TestWindow.OpenGame();

    /// <summary>
    /// Esc also closes an open screen, so the check beforehand makes sure that this press can only
    /// mean opening the menu.
    /// </summary>
    private static void OpenMainMenu(OutsideClicks clicks, MenuMgr menus)
    {
        Assert.False(menus.IsAnyMenuShowing, "a menu already shows before Esc");
        clicks.Key("Escape");
        Assert.True(menus.MainMenuPanel!.activeInHierarchy, "Esc did not open the main menu");
    }

    /// <summary>
    /// Leaves the settings screen open and returns its music toggle, ready to be read or clicked.
    /// </summary>
    private static Toggle OpenSettings(OutsideClicks clicks, MenuMgr menus)
    {
        OpenMainMenu(clicks, menus);
        clicks.Tap(Find(menus.MainMenuPanel, "SettingsButton"));
        clicks.Frames(3);
        Assert.True(menus.SettingsCanvas!.activeInHierarchy, "Settings did not open");
        return menus.SettingsMenuScript!.BackgroundMusicToggle!;
    }

    private static bool Inside(Tessera.Engine.Mathematics.Rect outer, Tessera.Engine.Mathematics.Rect inner) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;

    /// <summary>
    /// Searching below one screen matters because names such as CloseButton are used on several. A
    /// null screen or an absent button fails the test here with its name, not later with a null
    /// reference.
    /// </summary>
    private static RectTransform Find(GameObject? screen, string name)
    {
        Assert.NotNull(screen);
        var button = screen!.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == name);
        Assert.True(button is not null, $"no shown button {name} under {screen.name}");
        return button!.GetComponent<RectTransform>()!;
    }

    /// <summary>How many pixels, on a sparse grid, differ clearly between two captures of the same size.</summary>
    private static int ChangedPixels(Texture before, Texture after)
    {
        Assert.Equal((before.width, before.height), (after.width, after.height));
        int changed = 0;
        // Reads every fourth pixel both ways, one in sixteen, and counts each hit as 16, so the
        // result is on the scale of the whole picture. Differences within a tolerance of 12 are
        // not counted.
        for (int y = 0; y < before.height; y += 4)
            for (int x = 0; x < before.width; x += 4)
                if (!TestWindow.Near(before.GetPixel(x, y), after.GetPixel(x, y), 12)) changed += 16;
        return changed;
    }

    /// <summary>A booted game in the window on a preferences file, closed the way the program closes it.</summary>
    private sealed class StoredWindow : IDisposable
    {
        /// <summary>
        /// Set by whichever of Close and Dispose comes first, so the window is disposed only once.
        /// </summary>
        private bool _closed;

        /// <summary>
        /// The order counts: the world is made current and given its player before the window
        /// opens, and the game boots only once the window exists. The constructor returns when the
        /// middle cell holds a tile, so callers can click at once.
        /// </summary>
        public StoredWindow(string preferencesPath)
        {
            World = new World(new WorldOptions
            {
                Seed = 7,
                PreferencesStorage = new FilePreferencesStorage(preferencesPath),
                LogSinks = { new MemoryLogSink() },
            });
            World.MakeCurrent();
            TestWindow.SeatNamedPlayer(World);
            Window = DesktopWindow.Open(World, new DesktopScreenCapture(World));
            // A target of 0 lifts Raylib's frame rate limit, so waiting for hundreds of frames
            // stays short.
            Raylib_cs.Raylib.SetTargetFPS(0);
            TesseraGame.Boot(World);
            var clicks = new OutsideClicks(Window);
            for (int i = 0; i < 300 && !Booted(); i++) clicks.Frames(1);
            Assert.True(Booted(), "the game did not lay its first tile within 300 frames");
        }

        public World World { get; }
        public DesktopWindow Window { get; }

        /// <summary>
        /// Shuts the game down while its window is still open, then disposes the window. A second
        /// call does nothing.
        /// </summary>
        public void Close()
        {
            if (_closed) return;
            _closed = true;
            TesseraGame.Shutdown(World);
            Window.Dispose();
        }

        /// <summary>
        /// After Close this does nothing. When a failed assertion skipped Close, it still frees the
        /// window for the next test, without the game's shutdown.
        /// </summary>
        public void Dispose()
        {
            if (!_closed) { _closed = true; Window.Dispose(); }
        }

        /// <summary>
        /// Any link still missing, such as the board or its middle cell, makes the pattern false,
        /// so this can be polled from the first frame on.
        /// </summary>
        private bool Booted()
        {
            using var _ = World.Enter();
            return GameBoardMgr.Instance?.GetBoardMidTile()?.GetComponent<GameBoardTile>() is { isATilePlacedAtThisPosition: true };
        }
    }
}
