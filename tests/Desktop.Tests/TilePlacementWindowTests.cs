/*
 * Makes two placements on a booted game in a real window and judges them by pixels as well as by
 * the game's own flags. The test picks one tile that can match the start tile and one that cannot,
 * sets each as the selected tile and clicks a neighbouring cell. The first must stay; the second
 * must appear, then give its cell back once the rejection time is over. AssertCorner does the
 * colour checks on a small patch of each cell.
 */
using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TilePlacementWindowTests
{
    private const float Frame = 1 / 60f;

    [SkippableFact]
    public void LaidTileIsDrawnOnItsCellAndARejectedOneLeavesTheCellEmptyAgain()
    {
        Display.Require();
        using var test = TestWindow.Open();
        TesseraGame.Boot(test.World);
        // The start tile may take some frames to appear, so the loop waits for it, for at most 300
        // frames (5 s of game time). A start cell that is still null fails the pattern too and
        // keeps the loop going.
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) test.Window.RunFrame(Frame);

        var start = test.StartCell()!;
        var startInfo = start.TileOnThisBoardTile!.TileInfo;
        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var east = board[start.Row, start.Column + 1];
        var west = board[start.Row, start.Column - 1];
        var deck = GameMgr.Instance!.AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!).ToList();

        // Every side of an Earth tile but the south is its background, so one with the start tile's background
        // shares a colour with whatever the start tile shows on its east side.
        var fitting = deck.First(t => t.TileInfo.MyTileType == TileData.TileTypes.Earth
                                      && t.TileInfo.Background.ColorName == startInfo.Background.ColorName
                                      && !t.TileInfo.isBalckAndWhite);
        // Neither of its colours appears on the start tile: no edge can match.
        var clashing = deck.First(t => !t.TileInfo.isBalckAndWhite
                                       && t.TileInfo.Background.ColorName is var b && t.TileInfo.Foreground.ColorName is var f
                                       && b != startInfo.Background.ColorName && b != startInfo.Foreground.ColorName
                                       && f != startInfo.Background.ColorName && f != startInfo.Foreground.ColorName);

        var before = test.Shoot();
        AssertCorner(before, east, Theme.CellFace);

        // With the selection set directly, only the click on the cell has to go through the input
        // queue.
        TilePlacementMgr.Instance!.SelectedTile = fitting.gameObject;
        test.Click(east);
        var laid = test.Shoot(framesBefore: 4);
        Assert.True(east.isATilePlacedAtThisPosition, "the fitting tile was not kept");
        AssertCorner(laid, east, fitting.TileInfo.Background.Color);
        AssertCorner(laid, start, startInfo.Background.Color);

        TilePlacementMgr.Instance!.SelectedTile = clashing.gameObject;
        test.Click(west);
        var shown = test.Shoot(framesBefore: 4);
        AssertCorner(shown, west, clashing.TileInfo.Background.Color);

        // Rounded up to whole frames with four to spare: 0.5 s would make 30 + 4. Fewer could
        // catch the rejected tile still on its cell.
        int waitFrames = (int)MathF.Ceiling(GameModeConfig.Instance!.UnplacableTileAnimationTime / Frame) + 4;
        var after = test.Shoot(framesBefore: waitFrames);
        Assert.False(west.isATilePlacedAtThisPosition);
        AssertCorner(after, west, Theme.CellFace);
        AssertCorner(after, east, fitting.TileInfo.Background.Color);
    }


    // The upper left of a cell: background on every element's artwork, away from the sides' sensors and markers.
    private static void AssertCorner(Texture shot, GameBoardTile cell, EngineColor expected)
    {
        // The offsets are fractions of the cell, so the patch moves with the cell's size: in a
        // 100-pixel cell it starts about 14 pixels in from the left and the top. All 36 pixels
        // must match, so a single stray mark fails the check.
        var rect = cell.GetComponent<RectTransform>()!.screenRect;
        var from = new Vector2(rect.xMin + rect.width * 0.14f, rect.yMin + rect.height * 0.14f);
        for (int dy = 0; dy < 6; dy++)
        for (int dx = 0; dx < 6; dx++)
            TestWindow.AssertColor(shot, (int)from.X + dx, (int)from.Y + dy, expected);
    }
}
