/*
 * Tests the tile picker through a booted game: its two panels of buttons, one for wild and one for
 * coloured tiles, the stored counts of tiles a player may pick, and the way a selection is paid
 * for and dealt into the hand. Most tests open the picker, tap buttons found by panel and name,
 * then compare the buttons, the count texts, the preferences and the GameModeConfig. Those places
 * hold the same counts and have to change together. Screen rectangles are read after a frame has
 * run, since taps and layout checks depend on them. The helpers at the end open the picker and
 * find its controls.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Storage;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using Tessera.Game.Ui.Layout;
using static Tessera.Game.Tests.Flow.HandTests;

namespace Tessera.Game.Tests.Ui;

public class TilePickerTests
{
    /// <summary>
    /// The frame colours expected on a button: blue while it is selected, red while it is
    /// withdrawn. Both states show the same SelectedFrame object, so the colour is what tells them
    /// apart.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f, 1f), Blue = new(0f, 0f, 1f, 1f);

    [Fact]
    public void EveryDeckTileHasOneButtonSharingItsRecordInThePanelOfItsKind()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = host.Get<TilePickerMgr>();
        // The records are gathered from the generated deck itself, which makes the deck, not the
        // picker, the measure of how many buttons there must be.
        var deck = host.Game!.AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo).ToList();

        var wild = Buttons(picker.WildTilesParentContent!);
        var coloured = Buttons(picker.ColorTilesParentContent!);
        Assert.Equal(deck.Count(d => d.isBalckAndWhite), wild.Count);
        Assert.Equal(deck.Count(d => !d.isBalckAndWhite), coloured.Count);
        Assert.All(wild, b => Assert.True(b.TileInfo!.isBalckAndWhite));
        Assert.All(coloured, b => Assert.False(b.TileInfo!.isBalckAndWhite));
        // The combined list holds the wild buttons first and then the coloured ones, in the order
        // of their panels; a change in the order of building fails here.
        Assert.Equal(wild.Concat(coloured), picker.TilePicker_AllTileUIScripts);
        Assert.Same(picker.TilePicker_AllTileUIScripts, picker.GetThisAllTileUIScripts());
        // Same rather than Equal: the button must hold the very record object of the deck tile, so
        // that a change to the record, such as a new colour, reaches both. Single also rejects two
        // buttons with one id.
        foreach (var record in deck)
            Assert.Same(record, Assert.Single(picker.TilePicker_AllTileUIScripts, b => b.TileInfo!.TileID == record.TileID).TileInfo);
    }

    [Fact]
    public void FirstStartStoresTheConfiguredCountsAndLaterStartsReadTheStoredOnes()
    {
        // Empty storage stands for a first start, so the counts of 2 wild and 5 coloured tiles
        // must come from the configuration and be written to the preferences during the boot.
        var stored = new MemoryPreferencesStorage();
        using (var first = GameHost.BootToGame(stored))
        {
            var picker = first.Get<TilePickerMgr>();
            Assert.Equal(2, first.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey));
            Assert.Equal(5, first.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey));
            Assert.Equal("2", picker.AvailablePurchasedWildTilesText!.text);
            Assert.Equal("5", picker.AvailablePurchasedColorTilesText!.text);
            Assert.Equal(("0", "0"), (picker.CurrentlySelectedWildTilesText!.text, picker.CurrentlySelectedColorTilesText!.text));
            // The colour panel is the one showing.
            Assert.True(picker.ColorTilesDisplayPanel!.activeSelf);
            Assert.False(picker.WildTilesDsiplayPanel!.activeSelf);
            first.World.Prefs.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 7);
            // Zero is a stored value like any other. The second start must read it as 0 and not
            // take it for a missing entry, which would bring back the 5.
            first.World.Prefs.SetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey, 0);
            // The second host is built from the text of this storage, so the new counts have to be
            // saved before the first host is disposed.
            first.World.Prefs.Save();
        }

        using var second = GameHost.BootToGame(new MemoryPreferencesStorage(stored.Text));
        var config = second.Get<GameModeConfig>();
        Assert.Equal((7, 0), (config.AvaiablePickableWildTiles, config.AvailablePickableColoredTiles));
        Assert.Equal("7", second.Get<TilePickerMgr>().AvailablePurchasedWildTilesText!.text);
        Assert.Equal("0", second.Get<TilePickerMgr>().AvailablePurchasedColorTilesText!.text);
    }

    [Fact]
    public void WithNoWildTilesOwnedATapSelectsNothingAndUseLeavesThePickerOpen()
    {
        // The count is set before the game boots because the picker takes its owned counts from
        // the preferences at start.
        using var host = BootWith(prefs => prefs.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 0));
        var picker = Open(host);
        host.Tap(Control(host, "WildTilesTab"));
        Assert.True(picker.WildTilesDsiplayPanel!.activeInHierarchy);
        // The wild tab is opened first; the buttons of a hidden panel could not take the tap, and
        // the test would pass for the wrong reason.
        var button = FreeVisible(picker, wild: true).First();

        host.Tap(button);
        host.Tap(Control(picker.WildTilesDsiplayPanel, "UseButton"));

        Assert.False(button.IsSelected);
        Assert.False(button.SelectedFrame!.activeSelf);
        Assert.Equal("0", picker.CurrentlySelectedWildTilesText!.text);
        Assert.Equal(0, picker.WildTilesUsedThisSession);
        // The count stays at 0 and does not go below it, and the picker stays open because nothing
        // was used.
        Assert.Equal(0, host.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey));
        Assert.True(host.Get<MenuMgr>().TilePickerCanvas!.activeSelf);
    }

    [Fact]
    public void SelectionStopsAtTheOwnedCountAndATapOnASelectedTileDeselectsIt()
    {
        using var host = BootWith(prefs => prefs.SetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey, 2));
        var picker = Open(host);
        // The switch has a single var arm that matches whatever it is given; it serves to unpack
        // the array into three names. Fewer than three free buttons in view would throw here.
        var (a, b, c) = FreeVisible(picker, wild: false).Take(3).ToArray() switch { var t => (t[0], t[1], t[2]) };

        host.Tap(a);
        host.Tap(b);
        Assert.Equal("2", picker.CurrentlySelectedColorTilesText!.text);
        Assert.All(new[] { a, b }, s => Assert.True(s.IsSelected && s.SelectedFrame!.activeSelf && Frame(s) == Blue));

        // Two tiles are owned and two are selected, so the third tap is refused: c gets neither
        // the flag nor the frame, and the count stays at 2. The earlier selections are not pushed
        // out to make room.
        host.Tap(c);
        Assert.False(c.IsSelected);
        Assert.False(c.SelectedFrame!.activeSelf);
        Assert.Equal("2", picker.CurrentlySelectedColorTilesText.text);

        // Deselecting takes the count from 2 to 1, which is below the owned 2 again.
        host.Tap(a);
        Assert.False(a.IsSelected);
        Assert.False(a.SelectedFrame!.activeSelf);
        Assert.Equal("1", picker.CurrentlySelectedColorTilesText.text);
        // The freed place can be taken by another tile.
        host.Tap(c);
        Assert.True(c.IsSelected);
    }

    [Fact]
    public void UsingTwoOfFiveColourTilesPutsBothInTheHandWithdrawsThemAndClosesThePicker()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var picker = Open(host);
        // ToList fixes the two buttons now. FreeVisible filters lazily, so without it the later
        // loops would run the filter again after the tiles were withdrawn and get two other
        // buttons.
        var chosen = FreeVisible(picker, wild: false).Take(2).ToList();
        int handBefore = hand.CurrentlyAvailableNonBWTilesUI.Count;
        int usedBefore = picker.ColoredTilesUsedThisSession;

        foreach (var button in chosen) host.Tap(button);
        host.Tap(Control(picker.ColorTilesDisplayPanel!, "UseButton"));

        Assert.Equal(handBefore + 2, hand.CurrentlyAvailableNonBWTilesUI.Count);
        // The hand appends the used tiles at its end in the order they were tapped, so the last
        // two ids must match in sequence, not just as a set.
        Assert.Equal(chosen.Select(b => b.TileInfo!.TileID),
            hand.CurrentlyAvailableNonBWTilesUI.TakeLast(2).Select(h => h.TileInfo!.TileID));
        foreach (var button in chosen)
        {
            Assert.True(button.IsWithdrawn);
            Assert.False(button.ThisButton!.interactable);
            // The frame stays visible after use but turns from blue to red, and the button stops
            // being interactable.
            Assert.True(button.SelectedFrame!.activeSelf);
            Assert.Equal(Red, Frame(button));
        }
        // Two of the five owned tiles are spent, and the remaining 3 must show in the preferences,
        // in the configuration and in the panel's text alike.
        Assert.Equal(3, host.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey));
        Assert.Equal(3, host.Get<GameModeConfig>().AvailablePickableColoredTiles);
        Assert.Equal("3", picker.AvailablePurchasedColorTilesText!.text);
        Assert.Equal("0", picker.CurrentlySelectedColorTilesText!.text);
        // The session counter goes up by what was spent, while the owned count goes down by the
        // same two.
        Assert.Equal(usedBefore + 2, picker.ColoredTilesUsedThisSession);
        Assert.False(host.Get<MenuMgr>().TilePickerCanvas!.activeSelf);
        AssertEveryTileInExactlyOnePlace(host);

        // A withdrawn button takes no tap.
        Open(host);
        // Had the tap been taken, the selected count would read 1.
        host.Tap(chosen[0]);
        Assert.Equal("0", picker.CurrentlySelectedColorTilesText.text);
    }

    [Fact]
    public void ClearAndASwapEmptyTheSelections()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        var colour = FreeVisible(picker, wild: false).Take(2).ToList();
        foreach (var button in colour) host.Tap(button);
        host.Tap(Control(picker.ColorTilesDisplayPanel!, "ClearButton"));
        Assert.Equal("0", picker.CurrentlySelectedColorTilesText!.text);
        Assert.All(colour, b => Assert.False(b.IsSelected || b.SelectedFrame!.activeSelf));

        // The same two buttons are selected again, which also shows that Clear left them free to
        // be tapped.
        foreach (var button in colour) host.Tap(button);
        host.Tap(Control(host, "WildTilesTab"));
        var wild = FreeVisible(picker, wild: true).First();
        host.Tap(wild);
        // The tuple reads wild first, then coloured. The two coloured selections survive the
        // change of tab, and each panel keeps its own count.
        Assert.Equal(("1", "2"), (picker.CurrentlySelectedWildTilesText!.text, picker.CurrentlySelectedColorTilesText.text));
        host.Tap(Control(host, "CloseButton"));
        Assert.False(host.Get<MenuMgr>().TilePickerCanvas!.activeSelf);

        // The swap happens with the picker closed, so the selections have to be emptied even while
        // the panels are hidden.
        new Player(host).Swap();

        Assert.Equal(("0", "0"), (picker.CurrentlySelectedWildTilesText.text, picker.CurrentlySelectedColorTilesText.text));
        Assert.False(wild.IsSelected || wild.SelectedFrame!.activeSelf);
        // A selected tile the swap dealt into the hand is withdrawn instead of free.
        Assert.All(colour, b => Assert.False(b.IsSelected || (b.SelectedFrame!.activeSelf && !b.IsWithdrawn)));
        // Nothing is left selected to be spent.
        Open(host);
        // Use is tapped with nothing selected. The owned count must still be 5; a forgotten
        // selection would have been paid for and brought it to 4 or 3.
        host.Tap(Control(picker.ColorTilesDisplayPanel!, "UseButton"));
        Assert.Equal(5, host.Get<GameModeConfig>().AvailablePickableColoredTiles);
    }

    [Fact]
    public void TilesOutOfThePoolAreWithdrawnAndASwapFreesTheOnesItReturns()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var picker = host.Get<TilePickerMgr>();
        var dealt = hand.CurrentlyAvailableNonBWTilesUI.Select(b => b.TileInfo!.TileID).ToList();
        var player = new Player(host);
        var startId = player.StartCell.TileOnThisBoardTile!.TileInfo.TileID;
        // The ids are copied into a set before the loop, so the buttons are compared with one
        // fixed picture of the pool.
        var pool = hand.AllUnusedTiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo.TileID).ToHashSet();

        foreach (var button in picker.TilePicker_AllTileUIScripts)
        {
            bool inPool = pool.Contains(button.TileInfo!.TileID);
            // Being in the pool decides all three signs at once: a tile in the pool is
            // interactable and unframed, a tile outside it is withdrawn, not interactable and
            // framed in red.
            Assert.Equal(!inPool, button.IsWithdrawn);
            Assert.Equal(inPool, button.ThisButton!.interactable);
            Assert.Equal(!inPool, button.SelectedFrame!.activeSelf);
            if (!inPool) Assert.Equal(Red, Frame(button));
        }
        // The start tile lies on the board and not in the hand, so it checks that leaving the pool
        // counts, wherever the tile went.
        Assert.True(picker.GetTileUIByID(startId)!.IsWithdrawn);

        player.Swap();

        // A swap may deal a returned tile straight back, so the expected state of each old tile
        // follows from the new hand and is not simply free.
        var nowInHand = hand.HandButtons.Select(b => b.TileInfo!.TileID).ToHashSet();
        foreach (var id in dealt)
        {
            var button = picker.GetTileUIByID(id)!;
            Assert.Equal(nowInHand.Contains(id), button.IsWithdrawn);
            Assert.Equal(nowInHand.Contains(id), button.SelectedFrame!.activeSelf);
        }
        // Guards the loop above: if the swap had dealt the same tiles again, no button would have
        // been freed and the loop would have shown nothing about freeing.
        Assert.Contains(dealt, id => !nowInHand.Contains(id));
    }

    [Fact]
    public void ASelectedTileDealtIntoTheHandLeavesTheSelectionAndIsNotPaidFor()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var picker = Open(host);
        // The first tile will be dealt away while it is selected; the second stays selected and
        // shows that the rest of the selection is left alone.
        var (dealtAway, kept) = FreeVisible(picker, wild: false).Take(2).ToArray() switch { var t => (t[0], t[1]) };
        host.Tap(dealtAway);
        host.Tap(kept);

        // The tile reaches the hand another way while it is selected, as a refill can deal it.
        hand.AddTileByID(dealtAway.TileInfo!.TileID);
        // The count drops from 2 to 1 without a tap, because a tile that leaves the pool also
        // leaves the selection.
        Assert.Equal("1", picker.CurrentlySelectedColorTilesText!.text);
        Assert.True(dealtAway.IsWithdrawn);

        host.Tap(Control(picker.ColorTilesDisplayPanel!, "UseButton"));

        // Use pays for the kept tile alone: 5 - 1 = 4. Had the dealt tile stayed selected, the
        // count would be 3 and the hand would have been asked for a tile it already holds.
        Assert.Equal(4, host.Get<GameModeConfig>().AvailablePickableColoredTiles);
        Assert.Equal(1, picker.ColoredTilesUsedThisSession);
        Assert.False(host.Log.Contains("NO tile with the id"));
        AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void PurchasesShowTheirPanelAndAddToTheOwnedCount()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = host.Get<TilePickerMgr>();

        // The purchase handler is called directly, as no tap leads to it here. It adds to the
        // configured 2 wild tiles, giving 12, and does not replace them.
        picker.HandleWildTilesPickablePurchased(10);
        // activeSelf reads the panel's own flag, so the check holds whether or not the picker
        // canvas around it is open.
        Assert.True(picker.WildTilesDsiplayPanel!.activeSelf);
        Assert.False(picker.ColorTilesDisplayPanel!.activeSelf);
        Assert.Equal(12, host.Get<GameModeConfig>().AvaiablePickableWildTiles);
        Assert.Equal(12, host.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey));
        Assert.Equal("12", picker.AvailablePurchasedWildTilesText!.text);

        picker.HandleColorTilesPickablePurchased(3);
        Assert.True(picker.ColorTilesDisplayPanel.activeSelf);
        Assert.False(picker.WildTilesDsiplayPanel.activeSelf);
        // 5 configured coloured tiles plus the 3 purchased make 8. This purchase also turns the
        // panels round again, from wild to coloured.
        Assert.Equal("8", picker.AvailablePurchasedColorTilesText!.text);
        Assert.Equal(8, host.World.Prefs.GetInt(TilePickerMgr.PF_AvailablePickOwnTileCountKey));
    }

    [Fact]
    public void AnIdWithoutAPickerButtonIsLoggedAndSkipped()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = host.Get<TilePickerMgr>();
        // ToList takes the states before the two calls. A lazy query would be run at the
        // comparison and compare the later state with itself.
        var before = picker.TilePicker_AllTileUIScripts.Select(b => b.IsWithdrawn).ToList();

        // The two calls get different ids, so each log line can be traced to the call that wrote
        // it.
        picker.ActivateTileUI(9999);
        picker.DeactivateTileUI(9998);

        Assert.True(host.Log.Contains("NO tileUI with the id 9999 exists", Tessera.Engine.Diagnostics.LogLevel.Error));
        Assert.True(host.Log.Contains("NO tileUI with the id 9998 exists", Tessera.Engine.Diagnostics.LogLevel.Error));
        Assert.Equal(before, picker.TilePicker_AllTileUIScripts.Select(b => b.IsWithdrawn));
    }

    [Fact]
    public void GridCellsFollowTheArrangementInBothPanels()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        var colourGrid = picker.ColorTilesParentContent!.GetComponent<GridLayoutGroup>()!;
        var wildGrid = picker.WildTilesParentContent!.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(new Vector2(45f, 45f), colourGrid.cellSize);
        AssertFramesApart(host, picker.ColorTilesParentContent);

        host.World.Screen.Resize(800, 1200);
        // The grids take their new cell size during a frame, so one has to run between the resize
        // and the check.
        host.Frame();
        Assert.Equal(new Vector2(100f, 100f), colourGrid.cellSize);
        var frame = picker.ColorTilesParentContent.transform.GetChild(0).Find(TileViewAspectChangeHandler.FrameName)!
            .gameObject.GetComponent<RectTransform>()!;
        // The frame's size depends on the cell size too. Its offsets span 26 both ways, 13 + 13
        // across and 8 + 18 in height, so it is centred across but not in height.
        Assert.Equal((new Vector2(-13f, -8f), new Vector2(13f, 18f)), (frame.offsetMin, frame.offsetMax));
        AssertFramesApart(host, picker.ColorTilesParentContent);

        // The wild panel had never been shown when the window turned; opening its tab shows the arrangement.
        host.Tap(Control(host, "WildTilesTab"));
        // With its few tiles the wild grid has cell sizes of its own, one for each arrangement,
        // and does not share the coloured grid's 100 by 100.
        Assert.Equal(TilePickerGrid.FewPortraitCell, wildGrid.cellSize);
        AssertFramesApart(host, picker.WildTilesParentContent!);

        host.World.Screen.Resize(1280, 800);
        host.Frame();
        // Now the wild panel is the open one. Both grids must follow the turn back, the shown one
        // and the one behind the other tab.
        Assert.Equal((TilePickerGrid.FewLandscapeCell, new Vector2(45f, 45f)), (wildGrid.cellSize, colourGrid.cellSize));
        AssertFramesApart(host, picker.WildTilesParentContent!);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1000)]
    public void TheWildPanelShowsItsFewTilesLargeInEvenRowsWithNoEmptyGrid(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        host.World.Screen.Resize(width, height);
        host.Frame();
        var picker = Open(host);
        host.Tap(Control(host, "WildTilesTab"));
        host.Frames(2);

        var content = picker.WildTilesParentContent!;
        // The parent of the content is the scroll view's visible area; the content itself can be
        // larger than what is seen.
        var view = content.parentRect!.screenRect;
        var tiles = Buttons(content).Select(b => Rect(b.gameObject)).ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.True(t.xMin >= view.xMin && t.yMin >= view.yMin && t.xMax <= view.xMax && t.yMax <= view.yMax, $"wild tile {t} is not wholly in view {view}"));
        // Large: bigger than the colour tiles of the same window, and at least a hundred pixels across.
        var colourTile = Rect(Buttons(picker.ColorTilesParentContent!)[0].gameObject);
        Assert.True(tiles[0].width > colourTile.width && tiles[0].width >= 100f, $"wild tiles {tiles[0].width} px against colour tiles {colourTile.width} px");
        // Even rows: as many tiles in every row.
        var rows = tiles.GroupBy(t => MathF.Round(t.yMin)).Select(g => g.Count()).ToList();
        // Rows are told apart by the rounded top edge of their tiles. Rows of 4 and 4 pass, while
        // 4 and 3 give two distinct counts and fail.
        Assert.True(rows.Distinct().Count() == 1, $"rows of {string.Join(", ", rows)} tiles");
        // The grid's area ends a little under its last row, and the bar stays hidden: there is nothing to scroll.
        var area = picker.WildTilesDsiplayPanel!.GetComponentInChildren<ScrollRect>()!.rectTransform.screenRect;
        // Screen y grows downwards, so yMax is the bottom edge. The gap may be anything from
        // nothing up to half a tile; a negative gap would mean that tiles run past the area.
        float under = area.yMax - tiles.Max(t => t.yMax);
        Assert.InRange(under, 0f, tiles[0].height * 0.5f);
        var bar = picker.WildTilesDsiplayPanel.GetComponentInChildren<ScrollBar>()!;
        // The bar must report that there is nothing to scroll and also hide its picture, which are
        // separate checks.
        Assert.False(bar.Scrolls);
        Assert.False(bar.GetComponent<Image>()!.enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UseReactsOnlyWhileItsPanelHasASelection(bool wild)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        if (wild) host.Tap(Control(host, "WildTilesTab"));
        var panel = wild ? picker.WildTilesDsiplayPanel! : picker.ColorTilesDisplayPanel!;
        var other = wild ? picker.ColorTilesDisplayPanel! : picker.WildTilesDsiplayPanel!;
        var use = Control(panel, "UseButton");
        // The other panel is hidden at this point; Control finds its button all the same because
        // it searches inactive objects too.
        var otherUse = Control(other, "UseButton");
        var tile = FreeVisible(picker, wild).First();
        Assert.False(use.interactable, "Use reacts before anything is selected");

        host.Tap(tile);
        Assert.True(use.interactable, "Use stays disabled with a tile selected");
        // The state of Use belongs to one panel. Tying it to the sum of both selections would
        // enable this button as well.
        Assert.False(otherUse.interactable, "a selection in one panel enabled the other panel's Use");
        host.Tap(tile);
        Assert.False(use.interactable, "Use reacts after the only selection was undone");

        host.Tap(tile);
        host.Tap(Control(panel, "ClearButton"));
        Assert.False(use.interactable, "Use reacts after Clear");

        host.Tap(tile);
        host.Tap(use);
        Assert.True(tile.IsWithdrawn, "the enabled Use did not use the selection");
        // Use has closed the picker, so it is opened again to see the state that the player would
        // meet next.
        Open(host);
        Assert.False(use.interactable, "Use reacts after the selection was used");
    }

    [Fact]
    public void ASwapLeavesUseDisabledWithTheSelectionsItClears()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        host.Tap(FreeVisible(picker, wild: false).First());
        // The button is held from before the picker closes, so its state can be read after the
        // swap without opening the picker again, which might refresh it.
        var use = Control(picker.ColorTilesDisplayPanel!, "UseButton");
        Assert.True(use.interactable);
        host.Tap(Control(host, "CloseButton"));

        new Player(host).Swap();

        Assert.False(use.interactable);
    }

    [Fact]
    public void TheScrollBarShowsWhereTheGridIsAndMovesIt()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        host.Frame();
        var scroll = picker.ColorTilesDisplayPanel!.GetComponentInChildren<ScrollRect>()!;
        var bar = picker.ColorTilesDisplayPanel.GetComponentInChildren<ScrollBar>()!;
        var track = ScrollBarDriver.Track(bar);
        Assert.True(bar.Scrolls && bar.GetComponent<Image>()!.enabled && bar.Thumb!.enabled, "the colour grid shows no scroll bar");
        // At the top, the thumb is as long a share of the track as the view is of the grid.
        float share = scroll.viewport!.rect.height / scroll.content!.rect.height;
        Assert.Equal(track.yMin, ScrollBarDriver.Thumb(bar).yMin, 1);
        Assert.Equal(share * track.height, ScrollBarDriver.Thumb(bar).height, 1);

        // The wheel scrolls the grid and the thumb follows.
        var view = scroll.viewport.screenRect;
        host.World.Input.Enqueue(InputEvent.Move(view.center));
        host.World.Input.Enqueue(InputEvent.Scroll(view.center, -2));
        host.Frames(2);
        // verticalNormalizedPosition is 1 at the top and 0 at the end, so this turns it into the
        // share already scrolled.
        float down = 1f - scroll.verticalNormalizedPosition;
        Assert.True(down > 0f, "the wheel did not scroll the grid");
        var thumb = ScrollBarDriver.Thumb(bar);
        // The thumb's top can travel the track's height less its own. With a track of 400, a thumb
        // of 100 and half the way scrolled, it lies 0.5 * 300 = 150 below the track's top.
        Assert.Equal(down * (track.height - thumb.height), thumb.yMin - track.yMin, 1);

        // Dragging the thumb to the end brings the last tile into view; a press above the thumb goes back a page.
        ScrollBarDriver.Drag(host, bar, toEnd: true);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(track.yMax, ScrollBarDriver.Thumb(bar).yMax, 1);
        var last = Buttons(picker.ColorTilesParentContent!).Last();
        Assert.True(view.Contains(Rect(last.gameObject).center), "the last tile is out of view with the thumb at the end");

        ScrollBarDriver.PressTrack(host, bar, nearEnd: false);
        // One page is a view's height, expressed as a share of the distance that can be scrolled.
        // A view of 300 over a grid of 1200 gives 300 / 900, about 0.33. The position was 0 at the
        // end, so a page back lands on that share, or on 1 if less than a page remains.
        float page = scroll.viewport.rect.height / (scroll.content.rect.height - scroll.viewport.rect.height);
        Assert.Equal(MathF.Min(1f, page), scroll.verticalNormalizedPosition, 3);
        ScrollBarDriver.Drag(host, bar, toEnd: false);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheLegendShowsEachFrameInTheColourTheButtonsWear()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        var selected = FreeVisible(picker, wild: false).First();
        host.Tap(selected);
        // The dealt hand and the start tile are out of the pool, so a fresh game already has
        // withdrawn buttons to compare with.
        var withdrawn = Buttons(picker.ColorTilesParentContent!).First(b => b.IsWithdrawn);

        foreach (var panel in new[] { picker.ColorTilesDisplayPanel!, picker.WildTilesDsiplayPanel! })
        {
            // The wild panel is hidden behind its tab, so inactive objects are included. Single
            // also requires one legend per panel.
            var legend = panel.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.name == "Legend");
            var labels = legend.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
            Assert.Equal(new[] { TilePickerLegend.FreeText, TilePickerLegend.SelectedText, TilePickerLegend.WithdrawnText }, labels);
            // The result is null when the square has no Frame child, which is what a free tile
            // should show. A missing swatch or square throws instead, so it cannot pass for a free
            // one.
            Color? FrameOf(string entry) => legend.transform.Find(entry + "Swatch")!.Find("Square")!.Find("Frame")?.gameObject.GetComponent<Image>()!.color;
            Assert.Null(FrameOf("Free"));
            // The expected colours are read from real buttons rather than from constants, so the
            // legend fails if buttons and legend drift apart.
            Assert.Equal(Frame(selected), FrameOf("Selected"));
            Assert.Equal(Frame(withdrawn), FrameOf("Withdrawn"));
        }
        // One line, under the counts and above the grid.
        var shown = picker.ColorTilesDisplayPanel!.GetComponentsInChildren<RectTransform>().Single(r => r.name == "Legend").screenRect;
        var grid = picker.ColorTilesDisplayPanel.GetComponentInChildren<ScrollRect>()!.rectTransform.screenRect;
        Assert.True(shown.yMax <= grid.yMin, $"the legend {shown} runs into the grid {grid}");
        var lines = picker.ColorTilesDisplayPanel.GetComponentsInChildren<RectTransform>().Single(r => r.name == "Legend")
            .GetComponentsInChildren<Text>().Select(t => MathF.Round(t.rectTransform.screenRect.center.Y)).Distinct();
        // The three labels share one rounded centre height; a label wrapped to a second line would
        // add another value.
        Assert.Single(lines);
    }

    /// <summary>No two tiles' frames meet, and every frame stays within the grid's scroll area across.</summary>
    private static void AssertFramesApart(GameHost host, RectTransform content)
    {
        // Runs a frame so that the rectangles reflect the latest resize or change of tab.
        host.Frame();
        var frames = Buttons(content).Select(b => Rect(b.SelectedFrame!)).ToList();
        // The inner loop starts after i, so each pair is compared once and no frame is compared
        // with itself.
        for (int i = 0; i < frames.Count; i++)
        for (int j = i + 1; j < frames.Count; j++)
            Assert.False(frames[i].Overlaps(frames[j]), $"frames {i} and {j} overlap");
        // Just the left and right edges are compared, since rows further down the grid rightly lie
        // below the view until they are scrolled to.
        var view = content.parentRect!.screenRect;
        Assert.All(frames, f => Assert.True(f.xMin >= view.xMin && f.xMax <= view.xMax, $"{f} leaves {view}"));
    }

    [Fact]
    public void TheLastTileCanBeScrolledToAndPicked()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var picker = Open(host);
        // The last button that can still be picked; a withdrawn one at the end would refuse the
        // tap. FreeVisible is of no use here because it leaves out tiles beyond the view.
        var last = Buttons(picker.ColorTilesParentContent!).Last(b => !b.IsWithdrawn);
        var view = picker.ColorTilesParentContent!.parentRect!.screenRect;
        // Checks the starting condition: if the tile were in view already, the test would say
        // nothing about scrolling.
        Assert.False(view.Contains(Rect(last.gameObject).center), "the last tile is in view before any scrolling");

        // Forty turns of three steps are meant to reach the end however long the grid is; further
        // steps there should leave it at the end. Each turn runs a frame so that the input is
        // handled before the next.
        for (int i = 0; i < 40; i++)
        {
            host.World.Input.Enqueue(InputEvent.Move(view.center));
            host.World.Input.Enqueue(InputEvent.Scroll(view.center, -3));
            host.Frame();
        }
        host.Tap(last);

        Assert.True(last.IsSelected);
        Assert.Equal("1", picker.CurrentlySelectedColorTilesText!.text);
    }

    [Fact]
    public void APaletteChangeRecoloursAButtonByItsColourNames()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var button = host.Get<TilePickerMgr>().TilePicker_AllTileUIScripts.First(b => !b.TileInfo!.isBalckAndWhite);
        var info = button.TileInfo!;
        var config = host.Get<ConfigMgr>();
        var background = new Color(0.1f, 0.2f, 0.3f);
        var foreground = new Color(0.7f, 0.6f, 0.5f);
        // The palette lists the background's name twice. The first entry is a light grey that must
        // not appear, and the last one holds the colour expected below.
        config.CurrentColorPallet = new List<ColorAndName>
        {
            new(new Color(0.9f, 0.9f, 0.9f), info.Background.ColorName),
            new(foreground, info.Foreground.ColorName),
            // A later entry of the same name wins.
            new(background, info.Background.ColorName),
        };

        button.UpdateUITileColors();

        Assert.Equal(background, button.BgImage!.color);
        Assert.Equal(foreground, button.FgImage!.color);
        // The colours are written into the record as well as onto the images. The deck tile shares
        // that record, so it sees the new colours too.
        Assert.Equal(background, info.Background.Color);
        Assert.Equal(foreground, info.Foreground.Color);
    }

    // --- Fixtures ---

    internal static TilePickerMgr Open(GameHost host)
    {
        // Opens the picker through the menu manager instead of tapping its button, then runs a
        // frame so that the layout is in place before a rectangle is read or a button tapped.
        host.Get<MenuMgr>().ShowTilePickerCanvas();
        host.Frame();
        return host.Get<TilePickerMgr>();
    }

    /// <summary>
    /// Takes the direct children in their order in the grid, which is why callers can treat the
    /// first and last entries as the ends of the grid.
    /// </summary>
    private static List<TileUI> Buttons(RectTransform content) =>
        content.transform.children.Select(c => c.gameObject.GetComponent<TileUI>()!).ToList();

    /// <summary>Free buttons of a panel that lie within its scroll area, so a tap reaches them.</summary>
    private static IEnumerable<TileUI> FreeVisible(TilePickerMgr picker, bool wild)
    {
        var content = wild ? picker.WildTilesParentContent! : picker.ColorTilesParentContent!;
        var view = content.parentRect!.screenRect;
        // A tile counts as visible when its centre is in view, even if an edge is cut off. The
        // filter runs when the result is enumerated, so callers that need the same buttons later
        // must copy them into a list.
        return Buttons(content).Where(b => !b.IsWithdrawn && view.Contains(Rect(b.gameObject).center));
    }

    /// <summary>
    /// Screen rectangles share one coordinate system, so elements under different parents can be
    /// compared directly.
    /// </summary>
    private static Tessera.Engine.Mathematics.Rect Rect(GameObject element) => element.GetComponent<RectTransform>()!.screenRect;

    private static Color Frame(TileUI button) => button.SelectedFrame!.GetComponent<Image>()!.color;

    /// <summary>
    /// Both panels have buttons of the same name, such as UseButton, so the object passed in
    /// decides which one is found. Inactive ones are included, and First throws if there is none.
    /// </summary>
    internal static Button Control(GameObject under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);

    /// <summary>
    /// Searches the whole picker, which suits names outside the panels such as the tabs and
    /// CloseButton. For a name that both panels use it would return whichever comes first.
    /// </summary>
    private static Button Control(GameHost host, string name) => Control(host.Get<MenuMgr>().TilePickerCanvas!, name);
}
