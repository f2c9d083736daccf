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
        var (second, secondWild) = TapsWhileTheBoardIsBusyTests.LayAWildTileAndCatchItsDeal(host);
        // The cell is tapped with nothing selected, then a tile is chosen, all before the deal ends.
        host.QuickTap(second);
        host.QuickTap(secondWild);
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
        var (second, secondWild) = TapsWhileTheBoardIsBusyTests.LayAWildTileAndCatchItsDeal(host);
        host.QuickTap(secondWild);
        host.QuickTap(second);
        host.QuickTap(menus.GamePlayMenuScript!.MenuButton!);
        Assert.True(hand.IsBiasedSearchRunning, "the deal ended before the taps; the test shows nothing");
        Assert.True(menus.IsAnyMenuShowing);

        host.StepUntil(() => !hand.IsBiasedSearchRunning && !placement.IsPlacementRunning, maxFrames: 30);
        host.Frames(3);
        host.Tap(menus.MainMenuPanel!.GetComponentsInChildren<Tessera.Engine.Ui.Button>().Single(b => b.name == "ResumeButton"));
        Assert.False(menus.IsAnyMenuShowing);
        host.Frames(3);
        Assert.False(second.isATilePlacedAtThisPosition, "a tile was laid behind the menu the player opened");
        Assert.Null(placement.HeldCell);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }
}
