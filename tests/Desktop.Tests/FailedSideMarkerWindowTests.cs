using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Tests.Hosting;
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
