using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Flow;

/// <summary>A cell tap held while the board is busy lays the tile that was selected when the cell was tapped, or nothing.</summary>
public class HeldCellTapTests
{
    [Fact]
    public void ATileChosenAfterTheHeldCellTapIsNotLaidThere()
    {
        // The first level deals its refills biased, so the board is busy for a few physics steps after a placement.
        using var host = GameHost.BootToGame();
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var player = new Player(host);
        var first = player.Neighbour(-1, 0);
        var second = player.Neighbour(1, 0);
        var secondWild = hand.CurrentlyAvailableBWTilesUI[1];

        // Not a whole lay: the deal after it must still be running when the next taps come.
        player.Select(hand.CurrentlyAvailableBWTilesUI[0]);
        player.TapCell(first);
        host.StepUntil(() => first.isATilePlacedAtThisPosition, maxFrames: 5);
        Assert.True(hand.IsBiasedSearchRunning);
        // The cell is tapped with nothing selected, then a tile is chosen, all before the deal ends.
        QuickTap(host, second);
        QuickTap(host, secondWild);
        Assert.True(hand.IsBiasedSearchRunning, "the deal ended before the taps; the test shows nothing");
        Assert.Same(secondWild.TilePrefab, placement.SelectedTile);

        host.StepUntil(() => !hand.IsBiasedSearchRunning && !placement.IsPlacementRunning, maxFrames: 30);
        host.Frames(3);
        Assert.False(second.isATilePlacedAtThisPosition, "a tile chosen after the tap was laid on the tapped cell");
        Assert.Same(secondWild.TilePrefab, placement.SelectedTile);
        Assert.Null(placement.HeldCell);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void AHeldCellTapIsLetGoWhenThePlayerOpensTheMenu()
    {
        using var host = GameHost.BootToGame();
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var menus = host.Get<Tessera.Game.Ui.MenuMgr>();
        var player = new Player(host);
        var first = player.Neighbour(-1, 0);
        var second = player.Neighbour(1, 0);
        var secondWild = hand.CurrentlyAvailableBWTilesUI[1];

        player.Select(hand.CurrentlyAvailableBWTilesUI[0]);
        player.TapCell(first);
        host.StepUntil(() => first.isATilePlacedAtThisPosition, maxFrames: 5);
        QuickTap(host, secondWild);
        QuickTap(host, second);
        QuickTap(host, menus.GamePlayMenuScript!.MenuButton!);
        Assert.True(hand.IsBiasedSearchRunning, "the deal ended before the taps; the test shows nothing");
        Assert.True(menus.IsAnyMenuShowing);

        host.StepUntil(() => !hand.IsBiasedSearchRunning && !placement.IsPlacementRunning, maxFrames: 30);
        host.Frames(3);
        menus.ExitMenu();
        host.Frames(3);
        Assert.False(second.isATilePlacedAtThisPosition, "a tile was laid behind the menu the player opened");
        Assert.Null(placement.HeldCell);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    // A tap at a high frame rate: press and release within a few milliseconds, less than one physics step.
    private static void QuickTap(GameHost host, Tessera.Engine.Core.Component element)
    {
        host.World.MakeCurrent();
        var at = element.GetComponent<RectTransform>()!.screenRect.center;
        host.World.Input.Enqueue(InputEvent.Move(at));
        host.World.Input.Enqueue(InputEvent.Down(at));
        host.Frame(0.002f);
        host.World.Input.Enqueue(InputEvent.Up(at));
        host.Frame(0.002f);
    }
}
