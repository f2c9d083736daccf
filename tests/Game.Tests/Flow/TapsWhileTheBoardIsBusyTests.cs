using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

/// <summary>Taps made while a rejected tile lies on the board or a biased deal runs: carried out, never dropped.</summary>
public class TapsWhileTheBoardIsBusyTests
{
    public enum TapDuringRejection { OtherHandTile, SameHandTileAgain, Undo, Swap }

    [Theory]
    [InlineData(TapDuringRejection.OtherHandTile)]
    [InlineData(TapDuringRejection.SameHandTileAgain)]
    [InlineData(TapDuringRejection.Undo)]
    [InlineData(TapDuringRejection.Swap)]
    public void HandUndoAndSwapTapsGoThroughWhileARejectedTileLiesAndLeaveItAlone(TapDuringRejection tap)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var player = new Player(host);
        var laidCell = player.Neighbour(-1, 0);
        var laidWild = hand.CurrentlyAvailableBWTilesUI[0].TilePrefab!;
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], laidCell);

        var (button, cell, rejected) = Reject(host, except: laidCell);
        var rejectedId = rejected.TileInfo.TileID;
        var other = hand.CurrentlyAvailableNonBWTilesUI.First(b => !ReferenceEquals(b, button));
        int handSize = hand.HandButtons.Count();

        switch (tap)
        {
            case TapDuringRejection.OtherHandTile:
                player.Select(other);
                Assert.Same(other, hand.CurrentlySelectedAvailableTileScript);
                Assert.Same(other.TilePrefab, placement.SelectedTile);
                break;
            case TapDuringRejection.SameHandTileAgain:
                int turns = button.QuarterTurns;
                player.Turn(button);
                Assert.Equal((turns + 1) % 4, button.QuarterTurns);
                break;
            case TapDuringRejection.Undo:
                player.Undo();
                // The laid wild tile is taken back, not the rejected one, which was never laid.
                Assert.False(laidCell.isATilePlacedAtThisPosition);
                Assert.Empty(placement.SuccessfullyPlacedTiles);
                Assert.Contains(hand.CurrentlyAvailableBWTilesUI, b => ReferenceEquals(b.TilePrefab, laidWild));
                break;
            case TapDuringRejection.Swap:
                player.Swap();
                Assert.Equal(1, hand.SwapsUsed);
                host.StepUntil(() => !hand.IsBiasedSearchRunning, maxFrames: 20);
                Assert.Equal(handSize, hand.HandButtons.Count());
                break;
        }

        // The rejected tile lies on, as it was, until its time is up.
        Assert.True(placement.IsShowingRejectedTile);
        Assert.True(rejected.gameObject.IsAlive);
        Assert.Equal(rejectedId, rejected.TileInfo.TileID);
        Assert.Equal(cell.GetWorldPosition(), rejected.transform.position);
        Assert.False(cell.isATilePlacedAtThisPosition);
        HandTests.AssertEveryTileInExactlyOnePlace(host);

        host.StepUntil(() => !placement.IsPlacementRunning, maxFrames: 90);
        host.Frame();
        Assert.True(rejected.gameObject.IsDestroyed);
        Assert.False(cell.isATilePlacedAtThisPosition);
        Assert.True(cell.BoardButton!.interactable);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void ACellTappedWhileARejectedTileLiesIsLaidOnOnceTheTileHasGone()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var player = new Player(host);
        var (_, cell, rejected) = Reject(host, except: null);
        var next = player.StartCell.NeighboringBoardTiles.First(c => !ReferenceEquals(c, cell));
        var wild = hand.CurrentlyAvailableBWTilesUI[0];

        player.Select(wild);
        player.TapCell(next);
        Assert.Same(next, placement.HeldCell);
        Assert.False(next.isATilePlacedAtThisPosition);
        Assert.True(rejected.gameObject.IsAlive);

        host.StepUntil(() => rejected.gameObject.IsDestroyed, maxFrames: 90);
        host.StepUntil(() => next.isATilePlacedAtThisPosition, maxFrames: 5);
        Assert.Equal(wild.TileInfo!.TileID, next.TileOnThisBoardTile!.TileInfo.TileID);
        Assert.Null(placement.HeldCell);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    [Fact]
    public void ACellTappedDuringABiasedDealIsLaidOnWhenTheDealEnds()
    {
        // The first level deals its refills biased.
        using var host = GameHost.BootToGame();
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        Assert.True(host.Get<GameModeConfig>().IsBiasedTilesOn);
        var (second, secondWild) = LayAWildTileAndCatchItsDeal(host);
        // The refill is being searched for; a fast hand gets both taps in before it ends.
        host.QuickTap(secondWild);
        host.QuickTap(second);
        Assert.True(hand.IsBiasedSearchRunning, "the deal ended before the taps; the test shows nothing");
        Assert.False(second.isATilePlacedAtThisPosition);

        host.StepUntil(() => !hand.IsBiasedSearchRunning && !placement.IsPlacementRunning, maxFrames: 30);
        Assert.True(second.isATilePlacedAtThisPosition, "the tap made during the deal was dropped");
        Assert.Equal(secondWild.TileInfo!.TileID, second.TileOnThisBoardTile!.TileInfo.TileID);
        Assert.Equal(2, placement.GetTotalNumberOfPlacedTiles());
        host.StepUntil(() => !hand.IsBiasedSearchRunning, maxFrames: 30);
        HandTests.AssertEveryTileInExactlyOnePlace(host);
    }

    // --- Fixtures ---

    /// <summary>
    /// Lays a wild tile beside the start tile and returns while the biased deal of its refill still runs, with
    /// another empty cell beside the start tile and the other wild hand button for the taps made meanwhile.
    /// </summary>
    internal static (GameBoardTile Second, AvailableTile SecondWild) LayAWildTileAndCatchItsDeal(GameHost host)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var player = new Player(host);
        var first = player.Neighbour(-1, 0);
        var secondWild = hand.CurrentlyAvailableBWTilesUI[1];
        // Not a whole lay: the deal after it must still be running when the next taps come.
        player.Select(hand.CurrentlyAvailableBWTilesUI[0]);
        player.TapCell(first);
        host.StepUntil(() => first.isATilePlacedAtThisPosition, maxFrames: 5);
        Assert.True(hand.IsBiasedSearchRunning, "the deal after a placement did not start");
        return (player.Neighbour(1, 0), secondWild);
    }

    /// <summary>A coloured hand tile, turned as the player turns it, tapped onto an empty cell it does not fit; returns once it is judged.</summary>
    private static (AvailableTile Button, GameBoardTile Cell, ArtTile Rejected) Reject(GameHost host, GameBoardTile? except)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        var cells = host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Where(c => !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled() && !ReferenceEquals(c, except));
        var (button, turns, cell) = (from b in hand.CurrentlyAvailableNonBWTilesUI
                                     from t in Enumerable.Range(0, 4)
                                     from c in cells
                                     where !FitReasoner.Fits(b.TilePrefab!.GetComponent<ArtTile>()!, -90f * t, c)
                                     select (b, t, c)).First();
        var player = new Player(host);
        player.TurnTo(button, turns);
        player.TapCell(cell);
        host.StepUntil(() => placement.IsShowingRejectedTile, maxFrames: 5);
        var rejected = host.Game!.PlacedTilesParent!.transform.children[^1].gameObject.GetComponent<ArtTile>()!;
        Assert.Equal(button.TileInfo!.TileID, rejected.TileInfo.TileID);
        return (button, cell, rejected);
    }
}
