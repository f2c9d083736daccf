using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Ui;

/// <summary>The window changing shape while a game runs: board, tiles, probe, hand and the game-over animation follow.</summary>
public class ResizeTests
{
    [Theory]
    [InlineData(1280, 800, 800, 1000)]
    [InlineData(800, 1000, 1280, 800)]
    [InlineData(1280, 800, 1920, 700)]
    public void TilesFollowTheCellsWhenTheWindowChangesShapeDuringTheGameOverAnimation(int width, int height, int newWidth, int newHeight)
    {
        using var host = GameHost.BootToGameOnBoard(3, 3);
        host.World.Screen.Resize(width, height);
        host.Frames(2);
        var player = new Player(host);
        foreach (var cell in player.CellsOutwardFromTheStart()) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        Assert.True(host.Game!.GameIsOver);

        host.Frames(20);
        float sideBefore = CellSide(host);
        host.World.Screen.Resize(newWidth, newHeight);
        host.Frame();
        Assert.NotEqual(sideBefore, CellSide(host), 1);

        // Still shrunk by the animation, but by its own measure of the new cells, and on them.
        foreach (var cell in Cells(host))
        {
            var tile = cell.TileOnThisBoardTile!;
            float ratio = tile.__backgroundSpriteRenderer!.bounds.width / CellSide(host, cell);
            Assert.InRange(ratio, GameMgr.GameOverShrinkFactor - 0.01f, 1.01f);
            AssertCentredOn(host, tile, cell);
        }
        // The sparks rise from the middle of the board where it is now.
        var camera = Camera.MainOf(host.World)!;
        var board = camera.ScreenToWorldPoint(host.Get<GameBoardMgr>().GameBoardPanel!.screenRect.center);
        var sparks = host.Game.__particleSystem!.transform.position;
        Assert.Equal(board.X, sparks.X, 3);
        Assert.Equal(board.Y, sparks.Y, 3);

        // When the animation is over every tile covers its cell exactly, as the saved picture will show it.
        host.RunFor(host.Get<GameModeConfig>().GameOverAnimationTime + 0.2f);
        Assert.True(host.Get<GameBoardMgr>().GameBoardPanel!.gameObject.activeSelf, "the animation has not ended");
        foreach (var cell in Cells(host)) AssertCovers(host, cell.TileOnThisBoardTile!, cell);
    }

    [Fact]
    public void ARejectedTileTheProbeAndTheCloneDeckFollowTheCellsWhenTheWindowChangesShape()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var player = new Player(host);
        var start = player.StartCell;
        var placement = host.Get<TilePlacementMgr>();
        var startInfo = start.TileOnThisBoardTile!.TileInfo;
        // Neither of its colours is on the start tile: no side can match, so it lies on the cell for a while.
        var clashing = host.Game!.AllTheGeneratedTiles.First(t => t.GetComponent<ArtTile>()!.TileInfo is { isBalckAndWhite: false } info
            && info.Background.ColorName != startInfo.Background.ColorName && info.Background.ColorName != startInfo.Foreground.ColorName
            && info.Foreground.ColorName != startInfo.Background.ColorName && info.Foreground.ColorName != startInfo.Foreground.ColorName);
        var east = player.Neighbour(0, 1);
        player.Select(BoardFixture.ForceTileIntoHand(host, clashing));
        player.TapCell(east);
        host.Frames(3);
        Assert.True(placement.IsPlacementRunning);
        var rejected = host.Game.PlacedTilesParent!.transform.children.Select(c => c.gameObject.GetComponent<ArtTile>()!)
            .Single(t => t != start.TileOnThisBoardTile);

        host.World.Screen.Resize(800, 1000);
        host.Frame();

        AssertCovers(host, start.TileOnThisBoardTile!, start);
        AssertCovers(host, rejected, east);
        // The probe and the biased dealing's clones are laid on cells too, so they are fitted like tiles.
        var fit = start.TileOnThisBoardTile!.transform.localScale;
        Assert.Equal(fit, host.Game.NeighbouringColorsChecker!.transform.localScale);
        Assert.All(host.Game.BiasedTileDeckClone!.transform.children, clone => Assert.Equal(fit, clone.localScale));
    }

    [Fact]
    public void AfterATurnToPortraitTheHandsButtonsShareOneRowWhenItHoldsThemAll()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        // Eight buttons, as after two shape matches.
        foreach (var tile in hand.UnusedNonBWTiles.Take(2).ToList()) BoardFixture.ForceTileIntoHand(host, tile);

        host.World.Screen.Resize(800, 1000);
        host.Frame();

        var area = hand.AvailableTilesContentPanel!.screenRect;
        var buttons = hand.HandButtons.Select(b => b.GetComponent<RectTransform>()!.screenRect).ToList();
        Assert.Equal(8, buttons.Count);
        Assert.True(area.height > area.width / 8f, $"the strip {area} is too low for the case");
        Assert.Single(buttons.Select(r => MathF.Round(r.yMin)).Distinct());
        Assert.Equal(area.width / 8f, buttons[0].width, 1);
    }

    // A wide area, the landscape column and the portrait strip. The buttons fill the grid row by row, and a
    // row they leave empty is not counted.
    [Theory]
    [InlineData(600f, 200f, 6, 100f)]
    [InlineData(600f, 200f, 1, 200f)]
    [InlineData(324f, 400f, 6, 108f)]
    [InlineData(742f, 106f, 6, 106f)]
    [InlineData(742f, 106f, 8, 92.75f)]
    [InlineData(742f, 106f, 16, 53f)]
    public void HandButtonsAreSizedForTheRowsTheyFill(float width, float height, int buttons, float cell)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var hand = host.Get<AvailableTilesMgr>();
        hand.contentWidth = width;
        hand.contentHeight = height;
        hand.totalArea = width * height;

        Assert.Equal(cell, hand.GetTheSizeForEachObject(buttons), 2);
    }

    // --- Fixtures ---

    private static IEnumerable<GameBoardTile> Cells(GameHost host) => host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>();

    private static float CellSide(GameHost host) => CellSide(host, new Player(host).StartCell);

    /// <summary>A cell's side on screen, in world units.</summary>
    private static float CellSide(GameHost host, GameBoardTile cell) =>
        cell.GetComponent<RectTransform>()!.screenRect.width * Camera.MainOf(host.World)!.unitsPerPixel;

    private static void AssertCentredOn(GameHost host, ArtTile tile, GameBoardTile cell)
    {
        var centre = Camera.MainOf(host.World)!.ScreenToWorldPoint(cell.GetComponent<RectTransform>()!.screenRect.center);
        Assert.Equal(centre.X, tile.transform.position.X, 3);
        Assert.Equal(centre.Y, tile.transform.position.Y, 3);
    }

    private static void AssertCovers(GameHost host, ArtTile tile, GameBoardTile cell)
    {
        AssertCentredOn(host, tile, cell);
        var bounds = tile.__backgroundSpriteRenderer!.bounds;
        Assert.Equal(CellSide(host, cell), bounds.width, 3);
        Assert.Equal(CellSide(host, cell), bounds.height, 3);
    }
}
