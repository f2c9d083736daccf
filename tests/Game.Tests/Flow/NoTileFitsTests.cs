using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using WaysOut = Tessera.Game.Ui.NoMoveBanner.WaysOut;

namespace Tessera.Game.Tests.Flow;

/// <summary>A hand none of whose tiles fits any free cell: the banner says so and what can be done, and goes when a tile fits.</summary>
public class NoTileFitsTests
{
    [Theory]
    [InlineData(0, false, WaysOut.Swap)]
    [InlineData(2, false, WaysOut.Swap | WaysOut.WildTileFromPicker)]
    [InlineData(0, true, WaysOut.Swap | WaysOut.Undo)]
    public void AHandThatFitsNowhereShowsTheBannerWithTheWaysOutThatAreOpen(int ownedWildTiles, bool laidOneFirst, WaysOut expected)
    {
        using var host = HandTests.BootWith(p => p.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, ownedWildTiles), rows: 3, columns: 3);
        var banner = host.Get<NoMoveBanner>();
        Assert.False(banner.IsShowing);
        if (laidOneFirst) LayAColouredTileThatFits(host);

        ReplaceHandDirectlyWithTilesThatFitNowhere(host);
        host.Frame();

        Assert.True(banner.IsShowing);
        Assert.Equal(expected, banner.Offered);
        var texts = host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains(NoMoveBanner.Title, texts);
        Assert.Contains(NoMoveBanner.Message(expected), texts);
        Assert.Contains("start a new game from the menu", NoMoveBanner.Message(expected));
        Assert.Equal(1, host.Log.Count(NoMoveBanner.ShownLine + expected));
    }

    [Fact]
    public void TheBannerGoesOnceATileFitsAgainAndComesBackWhenNoneDoes()
    {
        using var host = HandTests.BootWith(p => p.SetInt(TilePickerMgr.PF_AvailablePurchasedWildTilesKey, 0), rows: 3, columns: 3);
        var hand = host.Get<AvailableTilesMgr>();
        var banner = host.Get<NoMoveBanner>();
        var menu = host.Get<MenuMgr>().GamePlayMenuScript!;
        var player = new Player(host);
        var (laidCell, laidId) = LayAColouredTileThatFits(host);
        ReplaceHandDirectlyWithTilesThatFitNowhere(host);
        host.Frame();
        Assert.True(banner.IsShowing);

        // Undo takes the laid tile back into the hand: it fits where it lay, so there is a move again.
        player.Undo();
        host.Frame();
        Assert.False(laidCell.isATilePlacedAtThisPosition);
        Assert.False(banner.IsShowing);
        Assert.DoesNotContain(NoMoveBanner.Title, host.Draw().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text));

        // Laid again, the hand is back to tiles that fit nowhere, and the banner is back.
        player.Lay(hand.CurrentlyAvailableNonBWTilesUI.Single(b => b.TileInfo!.TileID == laidId), laidCell);
        ReplaceHandDirectlyWithTilesThatFitNowhere(host);
        host.Frame();
        Assert.True(banner.IsShowing);

        // A tile from the picker that fits somewhere takes it away too.
        var fitting = hand.UnusedNonBWTiles.Select(t => t.GetComponent<ArtTile>()!)
            .First(t => OpenCells(host).Any(c => Enumerable.Range(0, 4).Any(q => FitReasoner.Fits(t, -90f * q, c))));
        BoardFixture.ForceTileIntoHand(host, fitting.gameObject);
        Assert.False(banner.IsShowing);
    }

    [Fact]
    public void NoBannerWhileTheHandHoldsATileThatFitsOrTheBoardIsFull()
    {
        using var host = GameHost.BootToGameOnBoard(1, 2);
        var banner = host.Get<NoMoveBanner>();
        var hand = host.Get<AvailableTilesMgr>();
        host.Frames(3);
        Assert.False(banner.IsShowing);

        new Player(host).Lay(hand.CurrentlyAvailableBWTilesUI[0], host.Get<GameBoardMgr>().GameBoardTilesMatrix[0, 0]);
        Assert.True(host.Game!.GameIsOver);
        ReplaceHandDirectlyWithTilesThatFitNowhere(host);
        host.Frames(3);
        Assert.False(banner.IsShowing);
    }

    [Fact]
    public void TheGameTellsAFitWithoutAPhysicsStepExactlyAsAPlacementJudgesIt()
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        var hand = host.Get<AvailableTilesMgr>();
        var placement = host.Get<TilePlacementMgr>();
        host.Get<GameModeConfig>().UnplacableTileAnimationTime = 0.05f;
        LayAColouredTileThatFits(host);
        int laid = placement.GetTotalNumberOfPlacedTiles();
        var player = new Player(host);
        int agreedFits = 0, agreedClashes = 0;

        foreach (var id in hand.CurrentlyAvailableNonBWTilesUI.Select(b => b.TileInfo!.TileID).ToList())
        foreach (var cell in OpenCells(host).ToList())
        for (int turns = 0; turns < 4; turns++)
        {
            // Undo brings a taken-back tile back on a new button, so the button is looked up each time.
            var button = hand.CurrentlyAvailableNonBWTilesUI.Single(b => b.TileInfo!.TileID == id);
            var tile = button.TilePrefab!.GetComponent<ArtTile>()!;
            bool told = PlacementFinder.Fits(tile, cell, turns, placement.GetTileScaleValueForBaord());
            player.TryLay(button, cell, turns);
            bool accepted = placement.GetTotalNumberOfPlacedTiles() > laid;
            Assert.True(told == accepted, $"{tile} turned {turns} on {cell}: told {told}, judged {accepted}");
            if (accepted)
            {
                agreedFits++;
                player.Undo();
                player.Settle();
            }
            else agreedClashes++;
        }
        Assert.True(agreedFits > 0 && agreedClashes > 0, $"{agreedFits} fits and {agreedClashes} clashes: both kinds must be seen");
    }

    // --- Fixtures ---

    /// <summary>Lays, unturned, a coloured hand tile that fits a cell beside the start tile; wild neighbours would fit anything.</summary>
    internal static (GameBoardTile Cell, int TileId) LayAColouredTileThatFits(GameHost host)
    {
        var hand = host.Get<AvailableTilesMgr>();
        var (button, cell) = (from b in hand.CurrentlyAvailableNonBWTilesUI
                              from c in OpenCells(host)
                              where FitReasoner.Fits(b.TilePrefab!.GetComponent<ArtTile>()!, 0f, c)
                              select (b, c)).First();
        int id = button.TileInfo!.TileID;
        new Player(host).Lay(button, cell);
        return (cell, id);
    }

    private static IEnumerable<GameBoardTile> OpenCells(GameHost host) =>
        host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Where(c => !c.isATilePlacedAtThisPosition && c.IsAtLeastOneNeighbourFilled());

    /// <summary>
    /// Sets the hand directly, bypassing play: every hand tile goes back to the pool, and four coloured pool tiles
    /// that fit no free cell at any turn (worked out from their colours, not by the game) come in as the picker
    /// would bring them.
    /// </summary>
    internal static void ReplaceHandDirectlyWithTilesThatFitNowhere(GameHost host)
    {
        var hand = host.Get<AvailableTilesMgr>();
        foreach (var button in hand.HandButtons.ToList())
        {
            hand.UpdateLists_AddTile(button.TilePrefab!);
            hand.UpdateLists_RemoveUIButtonTile(button);
            button.gameObject.SetActive(false);
            GameObject.Destroy(button.gameObject);
        }
        var cells = OpenCells(host).ToList();
        var nowhere = hand.UnusedNonBWTiles.Select(t => t.GetComponent<ArtTile>()!)
            .Where(t => !cells.Any(c => Enumerable.Range(0, 4).Any(q => FitReasoner.Fits(t, -90f * q, c))))
            .Take(4).ToList();
        Assert.True(cells.Count == 0 || nowhere.Count == 4, "the pool has too few tiles that fit nowhere");
        foreach (var tile in nowhere) hand.AddTileByID(tile.TileInfo.TileID);
        host.Frame();
    }
}
