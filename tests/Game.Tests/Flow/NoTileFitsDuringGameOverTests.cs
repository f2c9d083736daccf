using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Flow;

/// <summary>The no-tile-fits banner when the player takes a tile back while the game-over animation shrinks the tiles.</summary>
public class NoTileFitsDuringGameOverTests
{
    [Fact]
    public void AnUndoDuringTheGameOverAnimationIsJudgedOnTheTilesAsTheyLieOnceItEnds()
    {
        using var host = HandTests.BootWith(p => p.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 0), rows: 1, columns: 2);
        var hand = host.Get<AvailableTilesMgr>();
        var board = host.Get<GameBoardMgr>();
        var banner = host.Get<NoMoveBanner>();
        var player = new Player(host);
        var cell = board.GameBoardTilesMatrix[0, 0];
        player.Lay(hand.CurrentlyAvailableBWTilesUI[0], cell);
        Assert.True(host.Game!.GameIsOver);

        // Half way through the animation the tiles are at their smallest; the player takes the last one back.
        host.StepUntil(() => !board.GameBoardPanel!.gameObject.activeSelf, maxFrames: 5);
        host.RunFor(host.Get<GameModeConfig>().GameOverAnimationTime / 2f);
        player.Undo();
        Assert.False(cell.isATilePlacedAtThisPosition);
        NoTileFitsTests.ReplaceHandDirectlyWithTilesThatFitNowhere(host);

        host.StepUntil(() => board.GameBoardPanel!.gameObject.activeSelf, maxFrames: 600);
        host.Frames(2);
        Assert.True(banner.IsShowing, "nothing in the hand fits the free cell, yet the banner is not up");
    }
}
