/*
 * Drives the game's menus by taps, key presses and direct calls, and checks which screens are up,
 * what is drawn and what the lists hold. Tests boot through BootWithPickerLayer, which gives the
 * menu manager a plain tile picker layer. Screens takes a snapshot of the on/off flags, Showing
 * reduces it to the names that are on, and AssertOnTheBareBoard is the common check for being back
 * in play. Other tests cover the palette items, the deck list, the timed ad request and the
 * scrolling help.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Palettes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

public class MenuTests
{
    /// <summary>The picker's layer comes with the tile picker; a bare layer stands in for it here.</summary>
    private static GameHost BootWithPickerLayer()
    {
        // The canvas has to be added before the panel, which looks it up on the same object. The
        // layer is switched off before it is handed to the menu manager, so that the game starts
        // with no screen showing.
        var host = GameHost.BootToGameOnBoard(5, 5);
        var menus = host.Get<MenuMgr>();
        var picker = new GameObject(host.World, "TilePickerCanvas");
        picker.AddComponent<Canvas>().sortingOrder = Tessera.Game.Scenes.CanvasOrder.TilePicker;
        UiKitPanel(picker);
        picker.SetActive(false);
        menus.TilePickerCanvas = picker;
        return host;
    }

    private static void UiKitPanel(GameObject layer) =>
        Tessera.Game.Scenes.UiKit.Panel(layer.GetComponent<Canvas>()!, "Panel", Color.Black);

    /// <summary>
    /// Inactive buttons are included, so a test can fetch one before the menu is opened and tap it
    /// later. Single fails on a missing or doubled name.
    /// </summary>
    private static Button MainMenuButton(GameHost host, string name) =>
        host.Get<MenuMgr>().MainMenuPanel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>
    /// Relies on each screen having exactly one button named CloseButton below it, shown or not.
    /// </summary>
    private static Button Close(GameObject screen) =>
        screen.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == "CloseButton");

    /// <summary>Every screen the switcher shows, by its field name, with whether it is up now.</summary>
    private static Dictionary<string, bool> Screens(MenuMgr menus) => new()
    {
        ["MainMenuCanvas"] = menus.MainMenuCanvas!.activeSelf,
        ["MainMenuPanel"] = menus.MainMenuPanel!.activeSelf,
        ["NewGamePanel"] = menus.NewGamePanel!.activeSelf,
        ["HelpPanel"] = menus.HelpPanel!.activeSelf,
        ["SettingsCanvas"] = menus.SettingsCanvas!.activeSelf,
        ["AllTilesUIPanel"] = menus.AllTilesUIPanel!.activeSelf,
        ["CustomizeColorsUIPanel"] = menus.CustomizeColorsUIPanel!.activeSelf,
        ["PremadeColorPalletsPanel"] = menus.PremadeColorPalletsPanel!.activeSelf,
        ["ScreenShotGalleryCanvas"] = menus.ScreenShotGalleryCanvas!.activeSelf,
        ["GameOverCanvas"] = menus.GameOverCanvas!.activeSelf,
        ["TilePickerCanvas"] = menus.TilePickerCanvas?.activeSelf ?? false,
        ["LeaderboardCanvas"] = menus.LeaderboardCanvas!.activeSelf,
        ["CoinShopCanvas"] = menus.CoinShopCanvas!.activeSelf,
    };

    /// <summary>
    /// Names come in the order in which Screens lists them, and tests compare whole arrays, so
    /// MainMenuCanvas is expected first. The flags are each object's own: a panel left on beneath a
    /// switched-off MainMenuCanvas still counts as showing.
    /// </summary>
    private static string[] Showing(MenuMgr menus) => Screens(menus).Where(s => s.Value).Select(s => s.Key).ToArray();

    /// <summary>
    /// Goes beyond the flags: the menu button must be visible through its whole chain of parents,
    /// and a ray through the centre of a corner cell must meet that cell first. An invisible layer
    /// that still catches taps would fail the second check.
    /// </summary>
    private static void AssertOnTheBareBoard(GameHost host)
    {
        var menus = host.Get<MenuMgr>();
        Assert.Empty(Showing(menus));
        Assert.True(menus.GamePlayMenuScript!.MenuButton!.gameObject.activeInHierarchy);
        // The board takes taps again: nothing covers its cells.
        var cell = host.Get<GameBoardMgr>().GameBoardTilesMatrix[0, 0]!;
        Assert.Same(cell.gameObject, host.World.Ui.Raycast(cell.GetComponent<RectTransform>()!.screenRect.center)?.gameObject);
    }

    /// <summary>
    /// Judges by the draw commands rather than by flags. The count of pictures is taken before the
    /// controls are hidden, and a frame runs after each change so that the drawing reflects it.
    /// </summary>
    [Fact]
    public void HidingThePlayControlsLeavesOnlyTheBoardDrawnAndShowingBringsThemBack()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        string[] labels = { "Undo", "Swap", "Menu", "Tiles" };
        int Quads() => host.Draw().Commands.Count(c => c.Kind == DrawCommandKind.TexturedQuad);
        int withControls = Quads();

        menus.SetGamePlayUIVisibility(false);
        host.Frame();
        var texts = host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        // Matching the start of the text lets a label carry more after its word, such as a count,
        // and still be found.
        Assert.DoesNotContain(texts, t => labels.Any(l => t!.StartsWith(l)));
        // Only the start tile's two layers are left: the hand's pictures are gone.
        Assert.Equal(2, Quads());

        menus.SetGamePlayUIVisibility(true);
        host.Frame();
        texts = host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.All(labels, l => Assert.Contains(texts, t => t!.StartsWith(l)));
        // Comparing with the first count shows that the hand's pictures have come back in full,
        // which the labels alone would not tell.
        Assert.Equal(withControls, Quads());
    }

    [Fact]
    public void AGameStartsWithNoMenuShowing()
    {
        using var host = BootWithPickerLayer();
        AssertOnTheBareBoard(host);
    }

    /// <summary>
    /// Goes the whole way round by taps: play screen, main menu, the named screen, and back by that
    /// screen's own close button. The names are object names for the buttons and the keys of
    /// Screens for the screens.
    /// </summary>
    [Theory]
    [InlineData("NewGameMenuButton", "NewGamePanel")]
    [InlineData("TilePickerButton", "TilePickerCanvas")]
    [InlineData("AllTilesButton", "AllTilesUIPanel")]
    [InlineData("CoinShopButton", "CoinShopCanvas")]
    [InlineData("HelpButton", "HelpPanel")]
    [InlineData("SettingsButton", "SettingsCanvas")]
    [InlineData("GalleryButton", "ScreenShotGalleryCanvas")]
    public void EachMainMenuButtonReachesItsScreenAndItsCloseControlReturnsToTheBoard(string button, string screen)
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        Assert.Equal(new[] { "MainMenuCanvas", "MainMenuPanel" }, Showing(menus));

        host.Tap(MainMenuButton(host, button));
        var opened = Showing(menus);
        Assert.Contains(screen, opened);
        // Exactly one screen may be up besides the main menu's layer. The layer itself is ignored,
        // because some screens lie on it and others have a canvas of their own.
        Assert.Single(opened, s => s != "MainMenuCanvas");

        if (screen == "TilePickerCanvas") menus.ExitMenu(); // the picker brings its own controls
        else host.Tap(Close(screen == "SettingsCanvas" ? menus.SettingsCanvas! : Screen(menus, screen)));
        AssertOnTheBareBoard(host);
    }

    /// <summary>
    /// Covers the screens that the theory above closes through this lookup. Any other name throws,
    /// so a new row in that theory needs an arm here too.
    /// </summary>
    private static GameObject Screen(MenuMgr menus, string name) => name switch
    {
        "NewGamePanel" => menus.NewGamePanel!,
        "AllTilesUIPanel" => menus.AllTilesUIPanel!,
        "HelpPanel" => menus.HelpPanel!,
        "CoinShopCanvas" => menus.CoinShopCanvas!,
        "ScreenShotGalleryCanvas" => menus.ScreenShotGalleryCanvas!,
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void ResumeAndTheMainMenusCloseControlReturnToTheBoardAndQuitAsksToQuit()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        // Both controls are fetched while the menu is still closed, then each gets its own
        // opening. The check that something is showing keeps the second half from passing when the
        // menu never opened.
        foreach (var control in new[] { MainMenuButton(host, "ResumeButton"), Close(menus.MainMenuPanel!) })
        {
            host.Tap(menus.GamePlayMenuScript!.MenuButton!);
            Assert.NotEmpty(Showing(menus));
            host.Tap(control);
            AssertOnTheBareBoard(host);
        }
        // Checked before the tap, so that neither the boot nor the two earlier ways out of the
        // menu can have raised the request.
        Assert.False(host.System.QuitRequested);
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(MainMenuButton(host, "QuitButton"));
        Assert.True(host.System.QuitRequested);
    }

    /// <summary>
    /// Opened from the play controls, the picker stands alone: the exact comparison also demands
    /// that the main menu's layer stays off.
    /// </summary>
    [Fact]
    public void TheTilesButtonOfThePlayControlsOpensTheTilePicker()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        var tiles = menus.GamePlayMenuScript!.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "TilesButton");
        host.Tap(tiles);
        Assert.Equal(new[] { "TilePickerCanvas" }, Showing(menus));
    }

    /// <summary>
    /// Each row holds a method name, the screen it shows and whether it switches the main menu's
    /// layer on. The game-over, tile picker, leaderboard and coin shop screens have false: they
    /// leave that layer as they find it.
    /// </summary>
    public static IEnumerable<object[]> ShowOperations() => new[]
    {
        new object[] { "ShowMainMenu", "MainMenuPanel", true },
        new object[] { "ShowNewGamePanel", "NewGamePanel", true },
        new object[] { "ShowHelpMenu", "HelpPanel", true },
        new object[] { "ShowSettingsMenu", "SettingsCanvas", true },
        new object[] { "ShowAllTilesUIPanel", "AllTilesUIPanel", true },
        new object[] { "ShowCustomizeColorsUIPanel", "CustomizeColorsUIPanel", true },
        new object[] { "ShowPremadeColorPalletsPanel", "PremadeColorPalletsPanel", true },
        new object[] { "ShowScreenShotGalleryCanvas", "ScreenShotGalleryCanvas", true },
        new object[] { "ShowGameOverCanvas", "GameOverCanvas", false },
        new object[] { "ShowTilePickerCanvas", "TilePickerCanvas", false },
        new object[] { "ShowLeaderboardCanvas", "LeaderboardCanvas", false },
        new object[] { "ShowCoinShopCanvas", "CoinShopCanvas", false },
    };

    /// <summary>
    /// Each operation runs twice, with the main menu's layer off and then on before it. One run
    /// could not tell an operation that leaves the layer alone from one that sets it to the value
    /// it already had.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowOperations))]
    public void EveryShowOperationShowsOnlyItsScreenAndOnlyThreeLeaveTheMainMenuLayerAlone(string operation, string screen, bool enablesMainMenuLayer)
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        // Found by name through reflection, so renaming a show method or giving it a parameter
        // still compiles and fails here at run time. The names in ShowOperations have to follow.
        var show = typeof(MenuMgr).GetMethod(operation)!;
        var popUp = host.Get<PopUpMgr>();
        // Off the rewarded-video cadence, so the game-over overlay stays open at each opening.
        host.Get<ConfigMgr>().GameOversUntilRewardsVideo = 4;
        host.Get<AppMgr>().GameOverCounter = 1;

        foreach (bool layerBefore in new[] { false, true })
        {
            // Another screen is up before, and the pop-up: the operation hides the one and leaves the other.
            menus.ShowAllTilesUIPanel();
            // For the all-tiles row the screen up before must be a different one, or there would
            // be nothing for the operation to hide.
            if (screen == "AllTilesUIPanel") menus.ShowHelpMenu();
            // Set after the earlier screen is shown, since showing it switches the layer on and
            // would overwrite the value under test.
            menus.MainMenuCanvas!.SetActive(layerBefore);
            popUp.ShowConfirmationPanel();

            show.Invoke(menus, null);

            // For ShowCoinShopCanvas this gives CoinShopCanvas alone in the first pass, and
            // MainMenuCanvas followed by CoinShopCanvas in the second. For ShowHelpMenu both
            // passes give MainMenuCanvas and HelpPanel.
            var expected = new List<string>();
            if (enablesMainMenuLayer || layerBefore) expected.Add("MainMenuCanvas");
            expected.Add(screen);
            Assert.Equal(expected, Showing(menus));
            Assert.True(popUp.IsShowing);
            Assert.True(menus.GamePlayMenuScript!.MenuButton!.gameObject.activeInHierarchy);
            popUp.HideConfimationPanel();
        }
    }

    /// <summary>
    /// Two ways out times three screens give six snapshots, and each must have all its flags off.
    /// The screens differ in kind: the picker has its own layer and leaves the main menu's alone,
    /// the other two switch it on.
    /// </summary>
    [Fact]
    public void HideMainMenuAndExitMenuEndAlike()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        var ends = new List<Dictionary<string, bool>>();
        foreach (var leave in new Action[] { menus.ExitMenu, menus.HideMainMenu })
        foreach (var open in new Action[] { menus.ShowSettingsMenu, menus.ShowTilePickerCanvas, menus.ShowMainMenu })
        {
            open();
            leave();
            ends.Add(Screens(menus));
        }
        Assert.All(ends, end => Assert.All(end, screen => Assert.False(screen.Value, screen.Key)));
    }

    /// <summary>
    /// Compares names, labels and swatches position by position, so the order counts as much as the
    /// content. The eight items are matched to the palette by index, not by colour name.
    /// </summary>
    [Fact]
    public void TheColourItemsFollowTheEightPaletteColoursInOrder()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        var palette = host.Get<ConfigMgr>().CurrentColorPallet;
        Assert.Equal(8, palette.Count);

        var items = menus.CustomizeColorsUIContent!.transform.children.Select(c => c.gameObject.GetComponent<ColorPickCustom>()!).ToList();
        Assert.Equal(palette.Select(c => c.ColorName), items.Select(i => i.CurrentColAndName.ColorName));
        Assert.Equal(palette.Select(c => c.ColorName.ToString()), items.Select(i => i.ColorNameText!.text));
        Assert.Equal(palette.Select(c => c.Color), items.Select(i => i.ColorSwatch!.color));
        Assert.Equal(palette, menus.GetAllUserSelectedColors());
        // Two calls give two lists, so a caller that changes the one it received does not change
        // what the next caller gets.
        Assert.NotSame(menus.GetAllUserSelectedColors(), menus.GetAllUserSelectedColors());

        // Loading a palette puts colour i on item i; a shorter list leaves the items past its end.
        var reversed = palette.AsEnumerable().Reverse().ToList();
        // With colours 0 to 7, the reversed load gives 7 down to 0. Loading just 0, 1, 2 after it
        // gives 0, 1, 2, 4, 3, 2, 1, 0: the last five items keep what they had.
        menus.SetUserSelctableColors(reversed);
        Assert.Equal(reversed, menus.GetAllUserSelectedColors());
        menus.SetUserSelctableColors(palette.Take(3).ToList());
        Assert.Equal(palette.Take(3).Concat(reversed.Skip(3)), menus.GetAllUserSelectedColors());
    }

    /// <summary>
    /// The entries are compared with the generated deck by tile id and in sequence. The frame must
    /// agree with IsWithdrawn on each entry, and the number of withdrawn entries with what the pool
    /// has lost, so neither can drift from the real pool.
    /// </summary>
    [Fact]
    public void TheAllTilesListHoldsTheDeckInOrderFramingOnlyTheWithdrawnTiles()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        var entries = menus.AllTileUIContent!.transform.children.Select(c => c.gameObject).ToList();
        Assert.Equal(224, entries.Count);
        Assert.Equal(host.Game!.AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo.TileID),
            entries.Select(e => e.GetComponent<TileUI>()!.TileInfo!.TileID));
        Assert.All(entries, e =>
        {
            var frame = e.transform.children.Single(c => c.gameObject.name == "OnSelectedFrame").gameObject;
            Assert.NotNull(frame.GetComponent<Image>());
            Assert.Equal(e.GetComponent<TileUI>()!.IsWithdrawn, frame.activeSelf);
        });
        // The start tile and the opening hand have left the pool: their entries are framed.
        Assert.Equal(host.Get<AvailableTilesMgr>().AllGeneratedTiles.Count - host.Get<AvailableTilesMgr>().AllUnusedTiles.Count,
            entries.Count(e => e.GetComponent<TileUI>()!.IsWithdrawn));
    }

    [Fact]
    public void AnInterstitialIsAskedForFiveSecondsAfterTheGameScreenShows()
    {
        using var host = BootWithPickerLayer();
        // Counts log lines by their exact text, spelling included. Changing the logged message
        // without changing it here would leave the count at zero.
        int Requests() => host.Log.Lines.Count(l => l.Text == "requesting interstatial ad");
        // The boot ran a few frames of the game already.
        host.RunFor(4.6f);
        Assert.Equal(0, Requests());
        // Together with the 4.6 seconds this makes 5.0, and the boot's frames come on top. The
        // first wait stops short enough that those frames do not yet reach five seconds.
        host.RunFor(0.4f);
        Assert.Equal(1, Requests());
        // Long enough for two more spans of five seconds, so a request that repeated itself would
        // raise the count above one.
        host.RunFor(12f);
        Assert.Equal(1, Requests());
    }

    /// <summary>
    /// Each press must take away one layer at most. With the pop-up over the game-over screen it
    /// takes two presses to get back to the board, and the state is checked between them.
    /// </summary>
    [Fact]
    public void EscOpensTheMainMenuClosesThePopUpFirstAndThenTheScreen()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        var popUp = host.Get<PopUpMgr>();

        Press(host, Key.Escape);
        Assert.Equal(new[] { "MainMenuCanvas", "MainMenuPanel" }, Showing(menus));
        Press(host, Key.Escape);
        AssertOnTheBareBoard(host);

        menus.ShowGameOverCanvas();
        popUp.ShowConfirmationPanel();
        Press(host, Key.Escape);
        Assert.False(popUp.IsShowing);
        Assert.Equal(new[] { "GameOverCanvas" }, Showing(menus));
        Press(host, Key.Escape);
        AssertOnTheBareBoard(host);

        // A prompt that waits for its answer keeps the menu away.
        host.Game!.__canvasRateMe!.SetActive(true);
        Press(host, Key.Escape);
        // The prompt is not among the names Screens lists, so an empty result says that the main
        // menu stayed shut, whether or not the prompt is still up.
        Assert.Empty(Showing(menus));
    }

    /// <summary>
    /// The second half gives the first its meaning: the same key does swap once the screen is
    /// closed, so the zero before it comes from the open screen and not from a dead key.
    /// </summary>
    [Fact]
    public void ThePlayKeysRestWhileAScreenIsUp()
    {
        using var host = BootWithPickerLayer();
        var hand = host.Get<AvailableTilesMgr>();
        host.Get<MenuMgr>().ShowSettingsMenu();
        Press(host, Key.S);
        Assert.Equal(0, hand.SwapsUsed);
        host.Get<MenuMgr>().ExitMenu();
        Press(host, Key.S);
        Assert.Equal(1, hand.SwapsUsed);
    }

    [Fact]
    public void TheHelpTextScrollsToItsEnd()
    {
        using var host = BootWithPickerLayer();
        var menus = host.Get<MenuMgr>();
        menus.ShowHelpMenu();
        // The layout needs frames before the rectangles can be read. The check further down that
        // the last paragraph starts below the view makes sure there is something to scroll.
        host.Frames(2);
        var scroll = menus.HelpPanel!.GetComponentInChildren<ScrollRect>()!;
        var view = scroll.rectTransform.screenRect;
        var last = scroll.content!.transform.children[^1].gameObject.GetComponent<RectTransform>()!;
        Assert.True(last.screenRect.yMax > view.yMax, "the help fits without scrolling; nothing to test");

        // Twenty turns of the wheel are meant to be more than the text needs, so the surplus tests
        // the stop at the end. Afterwards the last paragraph's bottom must be inside the view and
        // its top not above it.
        for (int i = 0; i < 20; i++)
        {
            host.World.Input.Enqueue(InputEvent.Scroll(view.center, -3));
            host.Frame();
        }
        Assert.True(last.screenRect.yMax <= view.yMax + 0.5f, $"the last paragraph {last.screenRect} stays below the view {view}");
        Assert.True(last.screenRect.yMin >= view.yMin, "scrolled past the end");
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the key go down and come
    /// up again. A second call with the same key then counts as a new press.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }
}
