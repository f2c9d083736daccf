/*
 * Opens each menu, pop-up and prompt by name, walks its controls with key presses, closes it with
 * Esc and checks where the focus ends up. A theory runs once per name in Layers; Open and
 * OpenLayer turn the name into the object that should now be showing and the control that should
 * get the focus back. Sampled then picks which of the reachable controls to visit. A separate test
 * measures the focus frame's contrast against the palette and theme colours. Each test boots its
 * own host, so no state passes from one layer to the next.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Economy;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

/// <summary>Every screen and pop-up opened, walked and closed with the keys alone.</summary>
public class KeyboardScreensTests
{
    /// <summary>How each layer is opened: by keys from the main menu or the play controls, or as the game opens it.</summary>
    public static TheoryData<string> Layers => new()
    {
        "main menu", "new game", "tile picker", "all tiles", "coin shop", "colours", "palettes", "gallery", "help", "settings",
        "statistics", "leaderboard",
        "play controls: tiles", "play controls: coins", "play controls: menu",
        "coin shop's confirmation", "statistics' reset question",
        "yes/no pop-up", "game-over card", "save prompt", "rate prompt", "next-level prompt",
    };

    /// <summary>
    /// The steps depend on their order: show the focus, open the layer, visit its controls, press
    /// Esc, then compare the focus with the control remembered at the opening. A new layer needs
    /// its name in Layers and a case in OpenLayer, and a name ending in "prompt" also skips the
    /// checks on the return to the play screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void ALayerOpensTakesTheFocusHasEveryControlWithinReachOfTheKeysAndEscClosesIt(string layer)
    {
        using var host = GameHost.BootToGame();
        var keys = KeysOnlyTable.For(host);
        var focus = host.World.Ui.navigation;
        var menus = host.Get<MenuMgr>();
        // This press comes before the layer opens so that the focus is already shown on the play
        // screen. Open reads the focused control next, and that is what the return is measured
        // against.
        keys.Press(Key.Down);

        var (shown, before) = Open(host, keys, layer);
        host.Frames(2);
        Assert.True(shown.activeInHierarchy, $"{layer} did not open");
        Assert.True(focus.isFocusShown);
        // A layer over the board takes the focus; the game-over card lies beside the picture, and Tab goes to it.
        if (layer == "game-over card") Assert.Contains(focus.Reachable(), c => c.transform.IsChildOf(shown.transform));
        else Assert.True(focus.focused!.transform.IsChildOf(shown.transform), $"the focus stayed on '{focus.focused.name}' under the {layer}");

        // Every control a press could reach on it can be reached by Tab and the arrows (a long list by its ends and middle).
        foreach (var control in Sampled(focus))
            keys.MoveTo(control);

        // The walk above has moved the focus to the last sampled control. Esc therefore has to
        // work from there, and the later comparison with the remembered control tests a real
        // return rather than a focus that stayed put.
        var cancel = focus.CancelControl();
        Assert.NotNull(cancel);
        keys.Press(Key.Escape);
        host.Frames(2);
        Assert.False(shown.activeInHierarchy, $"Esc left the {layer} open");
        // Two layers lie over a screen of their own, the shop and the statistics. For them Esc
        // must take away just the top one, so the screen beneath is checked to be still up instead
        // of the bare play screen.
        if (layer == "coin shop's confirmation") Assert.True(menus.CoinShopCanvas!.activeSelf, "Esc closed the shop with its confirmation");
        else if (layer == "statistics' reset question")
        {
            Assert.True(menus.StatisticsCanvas!.activeSelf, "Esc closed the statistics with their question");
            // The question lay over its own screen: the focus is back on the control it covered.
            Assert.Equal("ResetButton", focus.focused?.name);
        }
        else if (!layer.EndsWith("prompt"))
        {
            // Prompts do not come here: for them it is enough that Esc switched them off. For the
            // other layers no menu may remain, which also catches a main menu left open behind the
            // screen reached through it.
            Assert.False(menus.IsAnyMenuShowing);
            // Back on the play screen, the focus is where it was when the layer opened (beside the card it never left).
            if (layer == "game-over card") Assert.Contains(focus.focused!, focus.Reachable());
            else Assert.Same(before, focus.focused);
        }
        Assert.Null(host.World.Ui.pointer);
    }

    /// <summary>Opens the layer; with it, the control the focus was on as it opened.</summary>
    private static (GameObject Layer, Selectable? Before) Open(GameHost host, KeysOnlyTable keys, string layer)
    {
        // Read before anything opens, as opening moves the focus. It goes on by reference because
        // the play-control cases first move to another control, and that one is then the right
        // place to return to.
        Selectable? before = host.World.Ui.navigation.focused;
        var shown = OpenLayer(host, keys, layer, ref before);
        return (shown, before);
    }

    /// <summary>
    /// Returns the object whose visibility the test checks, and changes the remembered control just
    /// in the three play-control cases. An unknown name throws, so a layer listed without a case
    /// fails instead of passing unnoticed.
    /// </summary>
    private static GameObject OpenLayer(GameHost host, KeysOnlyTable keys, string layer, ref Selectable? before)
    {
        var menus = host.Get<MenuMgr>();
        var controls = menus.GamePlayMenuScript!;
        // Starts from the play screen, where Esc opens the main menu, and then presses the button
        // found by its object name. Single makes a missing or doubled name fail here, before the
        // layer is judged.
        void FromTheMenu(string button)
        {
            keys.Press(Key.Escape);
            keys.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Button>().Single(b => b.name == button).rectTransform);
        }
        switch (layer)
        {
            case "main menu": keys.Press(Key.Escape); return menus.MainMenuPanel!;
            case "new game": FromTheMenu("NewGameMenuButton"); return menus.NewGamePanel!;
            case "tile picker": FromTheMenu("TilePickerButton"); return menus.TilePickerCanvas!;
            case "all tiles": FromTheMenu("AllTilesButton"); return menus.AllTilesUIPanel!;
            case "coin shop": FromTheMenu("CoinShopButton"); return menus.CoinShopCanvas!;
            case "colours": FromTheMenu("ColorsButton"); return menus.CustomizeColorsUIPanel!;
            case "palettes": FromTheMenu("PalettesButton"); return menus.PremadeColorPalletsPanel!;
            case "gallery": FromTheMenu("GalleryButton"); return menus.ScreenShotGalleryCanvas!;
            case "help": FromTheMenu("HelpButton"); return menus.HelpPanel!;
            case "settings": FromTheMenu("SettingsButton"); return menus.SettingsCanvas!;
            case "statistics": FromTheMenu("StatisticsButton"); return menus.StatisticsCanvas!;
            case "leaderboard": FromTheMenu("LeaderboardButton"); return menus.LeaderboardCanvas!;
            // The remembered control is set before the tap, to the very button about to be
            // pressed. After Esc the focus must be on that button, not on the board cell where the
            // first Down left it.
            case "play controls: tiles": before = controls.TilePickerButton; keys.Tap(controls.TilePickerButton!.rectTransform); return menus.TilePickerCanvas!;
            case "play controls: coins": before = controls.CoinPanel!.GetComponent<Button>(); keys.Tap(controls.CoinPanel.GetComponent<RectTransform>()!); return menus.CoinShopCanvas!;
            case "play controls: menu": before = controls.MenuButton; keys.Tap(controls.MenuButton!.rectTransform); return menus.MainMenuPanel!;
            // The balance is set before the shop opens, then Down and Enter work a control inside
            // it. The object returned is the confirmation's own panel, so the shop showing behind
            // it cannot pass for it.
            case "coin shop's confirmation":
                CoinsFixture.SetBalance(host, 100m);
                FromTheMenu("CoinShopButton");
                keys.Press(Key.Down);
                keys.Press(Key.Enter);
                return host.Get<CoinMgr>().coinConfig!.ProductPurchaseConfirmationScript!.PurchaseConfirmationPanel!;
            case "statistics' reset question":
                FromTheMenu("StatisticsButton");
                keys.Tap(menus.StatisticsCanvas!.GetComponentsInChildren<Button>().Single(b => b.name == "ResetButton").rectTransform);
                return menus.StatisticsCanvas.GetComponentInChildren<StatisticsScreen>()!.Confirmation!;
            // The rest open as the game opens them: the video offer, the end of a game.
            case "yes/no pop-up": host.Game!.HandleRewardsVideoButtonClick(); return host.Get<PopUpMgr>().ConfirmationPanel!;
            case "game-over card": menus.ShowGameOverCanvas(); return menus.GameOverCanvas!;
            case "save prompt": host.Game!.__canvasSaveToGallery!.SetActive(true); return host.Game.__canvasSaveToGallery;
            case "rate prompt": host.Game!.__canvasRateMe!.SetActive(true); return host.Game.__canvasRateMe;
            case "next-level prompt": host.Game!.__newGameScript!.advanceLevelCanvas!.SetActive(true); return host.Game.__newGameScript.advanceLevelCanvas;
            default: throw new ArgumentException(layer);
        }
    }

    // All the stops' single controls, and of each group or list its first, middle and last control.
    private static List<Selectable> Sampled(UiNavigation focus)
    {
        // A control outside any group serves as its own key and so forms a group of one, which is
        // kept whole. Groups of up to three are kept whole too; a group of 7 gives members 0, 3
        // and 6, and one of 4 gives 0, 2 and 3.
        var reachable = focus.Reachable();
        var picked = new List<Selectable>();
        foreach (var group in reachable.GroupBy(c => (object?)focus.GroupOf(c) ?? c))
        {
            var members = group.ToList();
            picked.AddRange(members.Count <= 3 ? members : new[] { members[0], members[members.Count / 2], members[^1] });
        }
        return picked;
    }

    /// <summary>
    /// The frame is drawn in two colours, and at least one of them has to stand out from whatever
    /// lies under it. A new palette or an opaque Theme colour is picked up by itself, so adding one
    /// can make this test fail.
    /// </summary>
    [Fact]
    public void TheFocusFrameStandsOutOnEveryTileColourOfEveryPaletteAndOnEverySurface()
    {
        using var host = GameHost.BootToGame();
        var focus = host.World.Ui.navigation;
        var config = host.Get<Tessera.Game.Core.ConfigMgr>();
        // Names travel with the colours to make a failure readable. Theme is read by reflection:
        // GetValue(null) works for static fields, and colours with an alpha below 0.99 are left
        // out, since what they look like depends on what is behind them.
        var colours = config.DefaultColorPallet.Select(c => (c.ColorName.ToString(), c.Color))
            .Concat(config.PremadeColorPalletsList.SelectMany(p => p.ColorPallet.Select(c => (p.PalletName + " " + c.ColorName, c.Color))))
            .Concat(typeof(Theme).GetFields().Where(f => f.FieldType == typeof(Tessera.Engine.Mathematics.Color))
                .Select(f => ("Theme." + f.Name, (Tessera.Engine.Mathematics.Color)f.GetValue(null)!))
                .Where(t => t.Item2.a >= 0.99f))
            .ToList();
        // Guards the loop below, which would pass without checking anything if the configuration
        // or the reflection gave no colours.
        Assert.True(colours.Count > 40);
        Assert.True(ColourContrast.Ratio(focus.frameColor, focus.frameInnerColor) >= 15, "the frame's two rings barely differ");
        foreach (var (name, colour) in colours)
        {
            // The larger of the two ratios counts: with 1.2 for one ring and 9 for the other the
            // surface passes, because the second ring is still visible there.
            double best = Math.Max(ColourContrast.Ratio(focus.frameColor, colour), ColourContrast.Ratio(focus.frameInnerColor, colour));
            Assert.True(best >= 4.5, $"the focus frame stands only {best:0.00} : 1 from {name}");
        }
    }
}
