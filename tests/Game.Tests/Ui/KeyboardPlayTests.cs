using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Ui;

/// <summary>The play screen driven by the keys: the board's cursor, Enter laying the tile, Tab between the hand, the board and the controls.</summary>
public class KeyboardPlayTests
{
    [Fact]
    public void AWholeGameIsPlayedWithTheKeysAloneWithoutOnePointerEventAndGoesOnToTheNextGame()
    {
        using var host = GameHost.BootToGameOnBoard(3, 4, seed: 77);
        var keys = KeysOnlyTable.For(host);
        var game = host.Game!;
        var player = new AutoPlayer(keys);

        Assert.True(player.PlayToGameOver(maxMoves: 300), $"stuck after {player.Placements} placements");
        Assert.True(game.GameIsOver);
        Assert.All(host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>(), c => Assert.True(c.isATilePlacedAtThisPosition));
        Assert.Equal(11, host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles());
        // The game-over prompts are answered by keys as well, into a new game.
        player.GoOnToTheNextGame();
        Assert.NotSame(game, host.Game);
        Assert.Equal(1, host.Get<AppMgr>().GameOverCounter);

        Assert.True(keys.Keys > player.Placements * 3, $"{keys.Keys} keys for {player.Placements} placements");
        Assert.Null(host.World.Ui.pointer);
    }

    [Fact]
    public void TheArrowsMoveTheCursorFromTheStartCellAndEnterLaysTheSelectedTileThereAsAClickDoes()
    {
        using var host = GameHost.BootToGameOnBoard(3, 5);
        var keys = KeysOnlyTable.For(host);
        var focus = host.World.Ui.navigation;
        var player = new Player(host);

        // The first arrow only shows the cursor, on the start cell in the middle.
        keys.Press(Key.Right);
        Assert.True(focus.isFocusShown);
        Assert.Same(player.StartCell.BoardButton, focus.focused);

        // A tile picked by its digit, turned by R, laid by Enter where the arrows took the cursor.
        var (button, turns) = BoardFixture.ForceFittingTileIntoHand(host, player.Neighbour(0, 1));
        int place = host.Get<AvailableTilesMgr>().AvailableTilesContentPanel!.transform.children
            .Where(c => c.gameObject.activeSelf).ToList().IndexOf(button.transform);
        keys.Press(Key.D1 + place);
        for (int i = 0; i < turns; i++) keys.Press(Key.R);
        keys.Press(Key.Right);
        Assert.Same(player.Neighbour(0, 1).BoardButton, focus.focused);
        Assert.Same(player.Neighbour(0, 1), host.World.Roots.Single(r => r.name == "DesktopPlayKeys").GetComponent<DesktopPlayKeys>()!.PreviewCell);
        int id = button.TileInfo!.TileID;
        keys.Press(Key.Enter);
        player.Settle();
        Assert.Equal(id, player.Neighbour(0, 1).TileOnThisBoardTile?.TileInfo.TileID);
        Assert.Same(player.Neighbour(0, 1).BoardButton, focus.focused);

        // Enter on a filled cell is refused as a click on it is.
        var refusals = new List<CellTapRefusal>();
        host.Get<GameBoardMgr>().CellTapRefused += (_, reason) => refusals.Add(reason);
        keys.Press(Key.Enter);
        // Up to the top row and along it to the corner; the cursor stops at the board's edges.
        foreach (var key in new[] { Key.Up, Key.Up, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left }) keys.Press(key);
        Assert.Same(player.Cell(0, 0).BoardButton, focus.focused);
        keys.Press(Key.Enter);
        Assert.Equal(new[] { CellTapRefusal.CellTaken, CellTapRefusal.NoLaidNeighbour }, refusals);
        Assert.Null(host.World.Ui.pointer);
    }

    [Fact]
    public void TabGoesFromTheHandToTheBoardToThePlayControlsAndBackAndShiftTabTheOtherWay()
    {
        using var host = GameHost.BootToGame();
        var keys = KeysOnlyTable.For(host);
        var focus = host.World.Ui.navigation;
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        var hand = host.Get<AvailableTilesMgr>().AvailableTilesContentPanel!;
        var board = host.Get<GameBoardMgr>().GameBoardPanel!;
        string Where() => focus.focused is { } f && f.transform.IsChildOf(hand.transform) ? "hand"
            : focus.focused is { } g && g.transform.IsChildOf(board.transform) ? "board"
            : focus.focused is { } h && h.transform.IsChildOf(menu.transform) ? "controls" : focus.focused?.name ?? "nothing";

        var seen = new List<string>();
        keys.Press(Key.Tab);
        seen.Add(Where());
        for (int i = 0; i < 3; i++)
        {
            keys.Press(Key.Tab);
            seen.Add(Where());
        }
        keys.Press(Key.Tab, shift: true);
        seen.Add(Where());
        Assert.Equal(new[] { "board", "controls", "hand", "board", "hand" }, seen);

        // In the hand the arrows move over its tiles and Enter picks one, as a click does.
        keys.Press(Key.Right);
        var picked = focus.focused!.GetComponent<AvailableTile>()!;
        keys.Press(Key.Enter);
        Assert.Same(picked.TilePrefab, host.Get<TilePlacementMgr>().SelectedTile);
        // Among the play controls Enter presses the focused one.
        keys.MoveTo(menu.SwapButton!);
        int swaps = host.Get<AvailableTilesMgr>().SwapsUsed;
        keys.Press(Key.Enter);
        Assert.Equal(swaps + 1, host.Get<AvailableTilesMgr>().SwapsUsed);
    }

    [Fact]
    public void TheFocusNeverComesToADisabledControlOrATileOfAPageNotShown()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var focus = host.World.Ui.navigation;
        var hand = host.Get<AvailableTilesMgr>();
        while (hand.HandButtons.Count() < 20) hand.AddTileByID(hand.UnusedNonBWTiles[0].GetComponent<ArtTile>()!.TileInfo.TileID);
        host.Frames(2);
        var keys = KeysOnlyTable.For(host);

        // On the first page there is no page before it: the arrows and Tab pass its button by.
        var pager = hand.Pager!;
        Assert.False(pager.PreviousButton!.interactable);
        keys.MoveTo(pager.NextButton!);
        var visited = new List<Selectable>();
        foreach (var key in new[] { Key.Left, Key.Left, Key.Up, Key.Down, Key.Left, Key.Right })
        {
            keys.Press(key);
            visited.Add(focus.focused!);
        }
        for (int i = 0; i < 6; i++)
        {
            keys.Press(Key.Tab);
            visited.Add(focus.focused!);
        }
        Assert.DoesNotContain(pager.PreviousButton, visited);
        Assert.All(visited, v => Assert.True(v.IsInteractable() && v.gameObject.activeInHierarchy, $"the focus came to '{v.name}'"));

        // On the hand's last tile of its first page, a page turned under the focus hands it to a tile now shown.
        var lastShown = pager.InHand.Last(b => b.gameObject.activeInHierarchy);
        keys.MoveTo(lastShown.GetComponent<Button>()!);
        keys.Press(Key.RightBracket);
        host.Frames(2);
        Assert.Equal(1, pager.Page);
        Assert.True(focus.focused!.gameObject.activeInHierarchy, $"the focus stayed on '{focus.focused.name}', a tile of a page not shown");
        Assert.Contains(focus.focused.GetComponent<AvailableTile>()!, pager.InHand.Skip(pager.PerPage).Take(pager.PerPage));
        keys.Press(Key.Enter);
        Assert.Same(focus.focused.GetComponent<AvailableTile>()!.TilePrefab, host.Get<TilePlacementMgr>().SelectedTile);
    }

    [Fact]
    public void ThePointerHidesTheCursorAndAClickMovesTheFocusSoTheNextKeyGoesOnFromTheClickedCell()
    {
        using var host = GameHost.BootToGameOnBoard(3, 5);
        var keys = KeysOnlyTable.For(host);
        var focus = host.World.Ui.navigation;
        var player = new Player(host);

        keys.Press(Key.Down);
        Assert.True(focus.isFocusShown);
        Assert.Contains(host.Draw().Commands, c => c.Color == Theme.FocusRing);

        // A click on a far cell: the frame goes, the focus follows the click, and the next arrow goes on from there.
        host.Tap(player.Cell(0, 0));
        Assert.False(focus.isFocusShown);
        Assert.DoesNotContain(host.Draw().Commands, c => c.Color == Theme.FocusRing);
        keys.Press(Key.Right);
        Assert.Same(player.Cell(0, 1).BoardButton, focus.focused);
        Assert.True(focus.isFocusShown);

        // Merely moving the pointer hides the frame, and the preview follows the pointer again.
        host.World.Input.Enqueue(InputEvent.Move(player.Cell(2, 4).GetComponent<RectTransform>()!.screenRect.center));
        host.Frame();
        Assert.False(focus.isFocusShown);
    }
}
