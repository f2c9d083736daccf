using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

/// <summary>A rejected tile in the real window, laid with clicks from outside: its failing side is marked on both tiles.</summary>
[Collection(WindowCollection.Name)]
public sealed class FailedSideMarkerWindowTests
{
    /// <summary>A contrast ratio (relative luminance, as for text) that reads at a glance.</summary>
    private const double Clear = 4.0;

    [SkippableFact]
    public void ARejectedWhiteTileBesideARedOneIsMarkedOnBothSidesOfTheSeamUntilItGoes()
    {
        using var test = PlayWindow.Boot(rows: 3, columns: 7);
        var clicks = test.Clicks;
        using var _ = test.World.Enter();
        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var start = test.StartCell()!;
        int row = start.Row, column = start.Column;

        // A wild tile beside the start tile fits anything; a red tile beside the wild one fits too; a white tile
        // beside the red one fails on the side they share: an Earth tile shows its background on every side but
        // the south.
        var hand = AvailableTilesMgr.Instance!;
        test.Lay(hand.CurrentlyAvailableBWTilesUI[0], board[row, column + 1]);
        var red = test.Lay(test.HandButton(TileData.TileTypes.Earth, ConfigMgr.ColorNames.Red), board[row, column + 2]);
        var white = test.HandButton(TileData.TileTypes.Earth, ConfigMgr.ColorNames.White);
        var redColour = red.Background.Color;
        var whiteColour = white.TileInfo!.Background.Color;
        var redCell = board[row, column + 2];
        var whiteCell = board[row, column + 3];
        Assert.True(redCell.isATilePlacedAtThisPosition, "the red tile was not kept");

        Tessera.Game.Tests.Hosting.HandPages.BringIntoView(clicks, white);
        clicks.Tap(white.GetComponent<RectTransform>()!);
        clicks.Tap(whiteCell.GetComponent<RectTransform>()!);
        var shown = test.Shoot(framesBefore: 2);
        Assert.True(TilePlacementMgr.Instance!.IsShowingRejectedTile, "the white tile was not rejected");
        TestShots.Keep(shown, "rejected-beside-red");
        // Half way through the rejected tile's time the marks still slide along the seam, as clear as at first.
        int half = (int)(GameModeConfig.Instance!.UnplacableTileAnimationTime / 2f * 60f);
        var later = test.Shoot(framesBefore: half);
        TestShots.Keep(later, "rejected-beside-red-later");

        var cell = redCell.GetComponent<RectTransform>()!.screenRect;
        float seam = cell.xMax, side = cell.width;
        foreach (var picture in new[] { shown, later })
        {
            // On the red tile, on the neighbour's facing side, and on the rejected white tile.
            AssertMarked(picture, seam - side * 0.15f, seam - side * 0.01f, cell, redColour, "the red neighbour");
            AssertMarked(picture, seam + side * 0.01f, seam + side * 0.15f, cell, whiteColour, "the rejected white tile");
        }
        // Only the failing side is marked: the red tile's far side, with the wild tile, shows its own colour.
        AssertPlain(shown, cell.xMin + side * 0.01f, cell.xMin + side * 0.15f, cell, redColour);

        int rest = (int)MathF.Ceiling(GameModeConfig.Instance!.UnplacableTileAnimationTime * 60f) - half + 4;
        var after = test.Shoot(framesBefore: rest);
        TestShots.Keep(after, "rejected-gone");
        Assert.False(whiteCell.isATilePlacedAtThisPosition);
        // The mark on the neighbour went with the rejected tile.
        AssertPlain(after, seam - side * 0.15f, seam - side * 0.01f, cell, redColour);
    }

    [SkippableFact]
    public void AfterAFinishedGameIsUndoneARejectedTileIsMarkedOverItsGlowingNeighbour()
    {
        using var test = PlayWindow.Boot(rows: 3, columns: 3);
        var clicks = test.Clicks;
        using var _ = test.World.Enter();
        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var start = test.StartCell()!;
        var startInfo = start.TileOnThisBoardTile!.TileInfo;
        // Wild tiles fill the board, the cell east of the start tile last; the game is over and the tiles glow.
        foreach (var (row, column) in new[] { (0, 1), (0, 0), (0, 2), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2) })
            test.Lay(test.WildButton(), board[row, column]);
        Assert.True(GameMgr.Instance!.GameIsOver);
        clicks.Frames((int)(GameModeConfig.Instance!.GameOverAnimationTime * 60f) + 10);

        var afterGame = test.Shoot();
        TestShots.Keep(afterGame, "game-over-glow");
        clicks.Tap(MenuMgr.Instance!.GamePlayMenuScript!.UndoButton!.GetComponent<RectTransform>()!);
        var east = board[1, 2];
        Assert.False(east.isATilePlacedAtThisPosition, "the undo left the last tile on the board");
        // An Earth tile shows its background on its west side: one sharing no colour with the start tile fails there.
        var clashing = test.HandButton(TileData.TileTypes.Earth, Enum.GetValues<ConfigMgr.ColorNames>().First(n =>
            n != startInfo.Background.ColorName && n != startInfo.Foreground.ColorName && n != ConfigMgr.ColorNames.Black
            && n != ConfigMgr.ColorNames.White));
        Tessera.Game.Tests.Hosting.HandPages.BringIntoView(clicks, clashing);
        clicks.Tap(clashing.GetComponent<RectTransform>()!);
        clicks.Tap(east.GetComponent<RectTransform>()!);
        var shown = test.Shoot(framesBefore: 2);
        Assert.True(TilePlacementMgr.Instance!.IsShowingRejectedTile, "the clashing tile was not rejected");
        TestShots.Keep(shown, "rejected-after-game-over");

        var cell = start.GetComponent<RectTransform>()!.screenRect;
        float seam = cell.xMax, side = cell.width;
        // The start tile's east side shows its background at both ends; the mark lies over its middle half.
        AssertMarked(shown, seam - side * 0.15f, seam - side * 0.01f, cell, Seen(shown, start), "the glowing start tile");
        AssertMarked(shown, seam + side * 0.01f, seam + side * 0.15f, cell, clashing.TileInfo!.Background.Color, "the rejected tile");
    }

    // What a tile's background looks like in the picture, glow and all: a point near its upper left corner.
    private static EngineColor Seen(Texture picture, GameBoardTile cell)
    {
        var rect = cell.GetComponent<RectTransform>()!.screenRect;
        return picture.GetPixel((int)(rect.xMin + rect.width * 0.2f), (int)(rect.yMin + rect.height * 0.2f));
    }

    // Within a band beside the seam, over the middle half of the side: pixels far lighter and far darker than the
    // tile, so the mark stands out whatever the tile's colour.
    private static void AssertMarked(Texture picture, float fromX, float toX, Tessera.Engine.Mathematics.Rect cell, EngineColor tile, string where)
    {
        double lighter = 1, darker = 1;
        double tileLuminance = ColourContrast.Luminance(tile);
        for (int y = (int)(cell.yMin + cell.height * 0.25f); y < (int)(cell.yMax - cell.height * 0.25f); y++)
        for (int x = (int)fromX; x < (int)MathF.Ceiling(toX); x++)
        {
            double l = ColourContrast.Luminance(picture.GetPixel(x, y));
            if (l > tileLuminance) lighter = Math.Max(lighter, ColourContrast.Ratio(l, tileLuminance));
            else darker = Math.Max(darker, ColourContrast.Ratio(l, tileLuminance));
        }
        Assert.True(Math.Max(lighter, darker) >= Clear, $"on {where} the mark stands out only {lighter:0.0}:1 lighter and {darker:0.0}:1 darker");
        // Light and dark together: a core and its rim, not one more colour that a tile might share.
        Assert.True(Math.Min(lighter, darker) >= 1.8 || Math.Max(lighter, darker) >= 2 * Clear,
            $"on {where} the mark is {lighter:0.0}:1 lighter and {darker:0.0}:1 darker than the tile");
    }

    private static void AssertPlain(Texture picture, float fromX, float toX, Tessera.Engine.Mathematics.Rect cell, EngineColor tile)
    {
        for (int y = (int)(cell.yMin + cell.height * 0.25f); y < (int)(cell.yMax - cell.height * 0.25f); y += 2)
        for (int x = (int)MathF.Ceiling(fromX); x < (int)toX; x++)
            TestWindow.AssertColor(picture, x, y, tile);
    }
}
