/*
 * Checks the controls used during play: undo, swap, hand selection and hover preview by tap, key
 * and pointer, then the layout of those controls in wide and tall windows. Each test boots its own
 * host, so no state passes between tests, and acts through a Player, queued input events or direct
 * calls to the menus and handlers. Results are read from the live components, the stored
 * preferences or the commands of a drawn frame. Input and window sizes are applied by running a
 * frame, so a check placed before that frame would see the old state. The helpers at the end queue
 * keys and pointer moves, collect the screen areas and judge readability.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Flow.HandTests;

namespace Tessera.Game.Tests.Ui;

public class PlayControlsTests
{
    /// <summary>
    /// Spends a stored allowance of three undos and follows it in three places: the label, the
    /// button and the preference. The label reads 3 after booting, then 2, 1 and 0 after the
    /// successive undos.
    /// </summary>
    [Fact]
    public void LimitedUndosCountDownOnTheLabelAndTheControlGoesDeadAtZero()
    {
        // The count goes into the preferences before booting, because the label is expected to
        // show it as soon as the game is up.
        using var host = BootWith(prefs => prefs.SetInt(GameModeConfig.AvailableUndosKey, 3));
        var player = new Player(host);
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        var hand = host.Get<AvailableTilesMgr>();
        var east = player.Neighbour(0, 1);
        Assert.Equal("Undo (3)", menu.UndoTextComp!.text);

        var labels = new List<string>();
        // Every pass lays a tile first so that there is something to undo. The same cell serves
        // all three passes because each undo empties it again.
        for (int i = 0; i < 3; i++)
        {
            player.Lay(hand.CurrentlyAvailableBWTilesUI[0], east);
            player.Undo();
            Assert.False(east.isATilePlacedAtThisPosition);
            labels.Add(menu.UndoTextComp.text);
        }

        Assert.Equal(new[] { "Undo (2)", "Undo (1)", "Undo (0)" }, labels);
        Assert.False(menu.UndoButton!.interactable);
        // The spent allowance must also reach the preferences, not just the label.
        Assert.Equal(0, host.World.Prefs.GetInt(GameModeConfig.AvailableUndosKey));

        // Neither a tap nor the key reaches a dead control.
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], east);
        // Both routes are tried before the single check below: if either the tap or the shortcut
        // still undid, the cell would be empty.
        player.Undo();
        PressKeys(host, Key.LeftControl, Key.Z);
        Assert.True(east.isATilePlacedAtThisPosition);
    }

    /// <summary>
    /// The shortcut depends on what is on show: with the game-over card up it still undoes, with
    /// the help screen up it must do nothing.
    /// </summary>
    [Fact]
    public void PlayKeysWorkBesideTheGameOverCardAndRestBehindAScreen()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var menus = host.Get<MenuMgr>();
        var hand = host.Get<AvailableTilesMgr>();
        var east = player.Neighbour(0, 1);

        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], east);
        menus.ShowGameOverCanvas();
        PressKeys(host, Key.LeftControl, Key.Z);
        Assert.False(east.isATilePlacedAtThisPosition, "Ctrl+Z did nothing beside the game-over card, whose Undo is live");

        // The undo above emptied the cell, so a tile is laid again to give the second shortcut
        // something it could wrongly remove.
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], east);
        menus.ShowHelpMenu();
        PressKeys(host, Key.LeftControl, Key.Z);
        Assert.True(east.isATilePlacedAtThisPosition, "Ctrl+Z undid behind the help screen");
    }

    /// <summary>
    /// With no stored allowance the label carries no number, and an undo neither adds one nor
    /// disables the button. The plain labels matter to AssertReadable too, which looks for these
    /// exact texts.
    /// </summary>
    [Fact]
    public void UnlimitedUndosKeepTheLayoutsLabel()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        player.Lay(host.Get<AvailableTilesMgr>().CurrentlyAvailableBWTilesUI[0], player.Neighbour(0, 1));
        player.Undo();
        Assert.Equal("Undo", menu.UndoTextComp!.text);
        Assert.True(menu.UndoButton!.interactable);
        Assert.Equal("Swap", menu.SwapTextComp!.text);
    }

    /// <summary>
    /// Drives the menu manager directly, without using up swaps, to show that the label, the live
    /// state and the visibility it sets really reach the controls.
    /// </summary>
    [Fact]
    public void SwitcherSetsTheSwapControlsLabelAndStateAndHidesAllButTheBoard()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var menus = host.Get<MenuMgr>();
        var menu = menus.GamePlayMenuScript!;

        menus.SetSwapTextAndInteractability(false, "Swap (0)");
        Assert.Equal("Swap (0)", menu.SwapTextComp!.text);
        Assert.False(menu.SwapButton!.interactable);
        // Taken before the attempts, so that a swap which changed the hand's size would show as
        // well as one that was counted.
        int coloured = host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI.Count;
        player.Swap();
        PressKeys(host, Key.S);
        Assert.Equal(0, host.Get<AvailableTilesMgr>().SwapsUsed);
        Assert.Equal(coloured, host.Get<AvailableTilesMgr>().CurrentlyAvailableNonBWTilesUI.Count);

        menus.SetGamePlayUIVisibility(false);
        host.Frame();
        // Reads what is really drawn, not the text components, since a hidden label keeps its
        // text. The frame before it lets the change of visibility take effect.
        var texts = host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.DoesNotContain("Swap (0)", texts);
        Assert.DoesNotContain("Undo", texts);
        Assert.DoesNotContain("Menu", texts);
        Assert.False(menu.AvailableTilesStackPanel!.activeInHierarchy);

        menus.SetGamePlayUIVisibility(true);
        host.Frame();
        // The earlier list is a finished copy of the old frame, so the texts have to be drawn and
        // collected anew.
        texts = host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Undo", texts);
        Assert.Contains("Menu", texts);
        Assert.True(menu.AvailableTilesStackPanel.activeInHierarchy);
    }

    /// <summary>
    /// Between the tap on a cell and the verdict, the hand, swap and undo must all be inert, or the
    /// tile being judged could be exchanged or removed midway.
    /// </summary>
    [Fact]
    public void UndoAndSwapWaitWhileATileIsBeingJudged()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var east = player.Neighbour(0, 1);
        var wild = hand.CurrentlyAvailableBWTilesUI[0];
        // Select and TapCell are used without settling, which leaves the placement running for the
        // calls below.
        player.Select(wild);
        player.TapCell(east);
        Assert.True(placement.IsPlacementRunning);

        // A hand button is ignored too: the tile being judged stays the selected one.
        var other = hand.CurrentlyAvailableNonBWTilesUI[0];
        other.HandleAvailableTileButtonClick();
        // The handlers are called directly, not through queued input, so the test runs no frame
        // that could finish the placement before they are tried.
        menu.HandleSwapClick();
        menu.HandleUndoClick();
        Assert.True(placement.IsPlacementRunning);
        host.StepUntil(() => !placement.IsPlacementRunning, maxFrames: 10);

        Assert.True(east.isATilePlacedAtThisPosition);
        Assert.Equal(0, hand.SwapsUsed);
        // Exactly one entry, the wild tile's, shows that the ignored undo did not take effect
        // later and that the other button did not replace the selection.
        Assert.Equal(new[] { wild.TilePrefab! }, hand.CorrectlyPlacedTilesInOrder.ToArray());
        Assert.True(other.gameObject.IsAlive);
        Assert.Contains(other, hand.CurrentlyAvailableNonBWTilesUI);
    }

    /// <summary>
    /// A digit key picks the hand button at that place counted from one, so D3 selects index 2. R
    /// and Space each turn the selected tile by -90 degrees: 0, then -90, then -180.
    /// </summary>
    [Fact]
    public void KeysTurnSwapUndoAndSelectByPlace()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        // Copied to a list so that the indexes keep meaning the same buttons while the hand
        // changes.
        var buttons = hand.HandButtons.ToList();

        PressKeys(host, Key.D3);
        Assert.Same(buttons[2], hand.CurrentlySelectedAvailableTileScript);
        Assert.Same(buttons[2].TilePrefab, placement.SelectedTile);
        // Pressing the digit of the tile already selected must not turn it.
        PressKeys(host, Key.D3);
        Assert.Equal(0f, buttons[2].transform.localRotation);

        PressKeys(host, Key.R);
        Assert.Equal(-90f, buttons[2].transform.localRotation);
        PressKeys(host, Key.Space);
        Assert.Equal(-180f, buttons[2].transform.localRotation);

        // A place beyond the hand selects nothing.
        PressKeys(host, Key.D9);
        Assert.Same(buttons[2], hand.CurrentlySelectedAvailableTileScript);

        PressKeys(host, Key.D1);
        Assert.Same(buttons[0], hand.CurrentlySelectedAvailableTileScript);
        var east = player.Neighbour(0, 1);
        player.TapCell(east);
        player.Settle();
        Assert.True(east.isATilePlacedAtThisPosition);

        PressKeys(host, Key.LeftControl, Key.Z);
        Assert.False(east.isATilePlacedAtThisPosition);
        // Ctrl+S is not a swap; S alone is.
        PressKeys(host, Key.LeftControl, Key.S);
        Assert.Equal(0, hand.SwapsUsed);
        // PressKeys has released Control by now, so this S arrives alone and counts as the first
        // swap.
        PressKeys(host, Key.S);
        Assert.Equal(1, hand.SwapsUsed);
    }

    /// <summary>
    /// The preview needs a selected tile and an empty cell next to a laid one. The test takes away
    /// one condition at a time: no selection, then the occupied start cell, then a cell too far
    /// from it.
    /// </summary>
    [Fact]
    public void HoveringAnEmptyCellBesideALaidTileShowsTheSelectedTileThereTurned()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var hand = host.Get<AvailableTilesMgr>();
        var keys = host.World.Roots.Single(r => r.name == "DesktopPlayKeys").GetComponent<DesktopPlayKeys>()!;
        var east = player.Neighbour(0, 1);
        var far = player.Neighbour(2, 2);

        Hover(host, east);
        Assert.False(keys.HoverPreview!.activeSelf);

        var button = hand.CurrentlyAvailableNonBWTilesUI[0];
        player.Turn(button);
        Hover(host, east);
        Assert.Same(east, keys.PreviewCell);
        Assert.True(keys.HoverPreview.activeSelf);
        var preview = keys.PreviewBackground!;
        var art = button.TilePrefab!.GetComponent<ArtTile>()!;
        Assert.Equal(east.GetWorldPosition().X, preview.transform.position.X, 3);
        Assert.Equal(east.GetWorldPosition().Y, preview.transform.position.Y, 3);
        // The preview takes over the turn already given to the hand button, so the player sees the
        // tile as it would lie.
        Assert.Equal(-90f, preview.transform.rotation);
        Assert.Equal(host.Get<GameBoardMgr>().GetBoardTileSize(), preview.bounds.width, 3);
        Assert.True(preview.color.a < 1f);
        Assert.Equal(art.TileInfo.Background.Color.r, preview.color.r, 3);
        Assert.Same(art.__foregroundSpriteRenderer!.sprite, keys.PreviewForeground!.sprite);

        foreach (var cell in new[] { player.StartCell, far })
        {
            Hover(host, cell);
            Assert.False(keys.HoverPreview.activeSelf, $"a preview on {cell}");
        }
    }

    /// <summary>
    /// The controls must take at least a fifth of the width, for example 256 pixels of 1280 or 160
    /// of 800, and start no further left than the board's right edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void LandscapeWindowsPutTheControlsBesideTheBoardReadably(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        host.World.Screen.Resize(width, height);
        host.Frame();
        var (board, column, hand) = Areas(host);
        var screen = new Rect(0, 0, width, height);

        Assert.True(Inside(column, screen), $"controls {column} leave the window");
        Assert.True(column.xMin >= board.xMax, $"controls {column} overlap the board {board}");
        Assert.True(column.width >= width * 0.2f, $"controls {column} are too narrow");
        AssertReadable(host, hand, minimumTextPixels: 16f, minimumTilePixels: 60f);
    }

    /// <summary>
    /// Screen y grows downwards, so the controls lie below the board when their yMin is at least
    /// its yMax. The board must use over 80% of the width, more than 480 pixels of 600.
    /// </summary>
    [Theory]
    [InlineData(600, 900)]
    [InlineData(800, 1280)]
    public void PortraitWindowsPutTheHandBelowTheBoard(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var cellsBefore = host.Get<GameBoardMgr>().GetBoardTileSize();
        host.World.Screen.Resize(width, height);
        host.Frame();
        var (board, column, hand) = Areas(host);
        var screen = new Rect(0, 0, width, height);

        Assert.True(Inside(column, screen), $"controls {column} leave the window");
        Assert.True(column.yMin >= board.yMax, $"controls {column} are not below the board {board}");
        Assert.True(board.width > width * 0.8f, $"the board {board} does not use the width");
        AssertReadable(host, hand, minimumTextPixels: 16f, minimumTilePixels: 50f);
        // The laid start tile follows its cell into the new board area.
        var start = player.StartCell;
        // Cells are measured in screen pixels and laid tiles in world units, so the cell's centre
        // is converted before the two are compared.
        var centre = Tessera.Engine.Drawing.Camera.MainOf(host.World)!.ScreenToWorldPoint(start.GetComponent<RectTransform>()!.screenRect.center);
        Assert.Equal(centre.X, start.TileOnThisBoardTile!.transform.position.X, 3);
        Assert.Equal(centre.Y, start.TileOnThisBoardTile.transform.position.Y, 3);
        // Proves that the resize changed the cells at all; otherwise the position checks above
        // could pass without anything having moved.
        Assert.NotEqual(cellsBefore, host.Get<GameBoardMgr>().GetBoardTileSize(), 3);

        // And back beside it when the window is wide again.
        host.World.Screen.Resize(1280, 800);
        host.Frame();
        (board, column, _) = Areas(host);
        Assert.True(column.xMin >= board.xMax);
    }

    // --- Helpers ---

    private static void PressKeys(GameHost host, params Key[] keys)
    {
        // Keys go down in the order given and share one frame, so a modifier must come first, as
        // in Control then Z. They are released in a second frame, which leaves nothing held for
        // the next call.
        foreach (var key in keys) host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        foreach (var key in keys) host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }

    /// <summary>
    /// Only moves the pointer to the cell's centre and runs one frame; no button is pressed, so
    /// nothing is laid.
    /// </summary>
    private static void Hover(GameHost host, GameBoardTile cell)
    {
        host.World.Input.Enqueue(InputEvent.Move(cell.GetComponent<RectTransform>()!.screenRect.center));
        host.Frame();
    }

    /// <summary>
    /// Returns screen rectangles as they are at the time of the call, so it has to be called again
    /// after a resize and its frame. The board's area is the parent of the board panel, the space
    /// given to it, not the panel itself.
    /// </summary>
    private static (Rect Board, Rect Column, Rect Hand) Areas(GameHost host)
    {
        var board = host.Get<GameBoardMgr>().GameBoardPanel!.parentRect!.screenRect;
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        var column = menu.GetComponent<RectTransform>()!.screenRect;
        var hand = host.Get<AvailableTilesMgr>().AvailableTilesContentPanel!.screenRect;
        return (board, column, hand);
    }

    private static void AssertReadable(GameHost host, Rect hand, float minimumTextPixels, float minimumTilePixels)
    {
        var commands = host.Draw().Commands;
        foreach (var label in new[] { "Undo", "Swap", "Menu" })
        {
            // The label must match in full and be drawn exactly once, so this suits only games
            // whose undo and swap labels show no count.
            var text = Assert.Single(commands, c => c.Kind == DrawCommandKind.Text && c.Text == label);
            Assert.True(text.FontSize >= minimumTextPixels, $"'{label}' is drawn at {text.FontSize} pixels");
        }
        foreach (var button in host.Get<AvailableTilesMgr>().HandButtons)
        {
            var r = button.GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.width >= minimumTilePixels, $"{button.name} is only {r.width} pixels wide");
            Assert.True(Inside(r, hand), $"{button.name} at {r} leaves the hand {hand}");
        }
    }

    /// <summary>
    /// Allows half a pixel on each edge for rounding: with an outer edge at 0, an inner edge at
    /// -0.4 still counts as inside and one at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f &&
        inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
}
