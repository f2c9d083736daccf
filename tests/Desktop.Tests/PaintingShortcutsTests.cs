using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The window's painting shortcuts (pictures grouped where nothing overlaps, boxes painted only where no later
/// cover hides them, the glow blurred only where its light reaches) leave every pixel as the commands painted
/// one by one in full would: during the game-over glow, with turned tiles over their glowing squares, and after it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PaintingShortcutsTests
{
    private const float Frame = 1 / 60f;

    [SkippableFact]
    public void AFrameDrawnByShortcutsIsTheFrameDrawnInFull()
    {
        Display.Require();
        using var test = TestWindow.Open();
        var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(5, 5), text = "fixture" };
        test.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        TesseraGame.Boot(test.World);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) test.Window.RunFrame(Frame);

        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var placement = TilePlacementMgr.Instance!;
        var start = test.StartCell()!;
        int turned = 0;
        // Wild tiles fit anywhere; laid outward from the start tile's row, every cell has a laid neighbour.
        var (startRow, startColumn) = (0, 0);
        for (int row = 0; row < 5; row++)
            for (int column = 0; column < 5; column++)
                if (ReferenceEquals(board[row, column], start)) (startRow, startColumn) = (row, column);
        var cells = new List<(int Steps, GameBoardTile Cell)>();
        for (int row = 0; row < 5; row++)
            for (int column = 0; column < 5; column++)
                if (!ReferenceEquals(board[row, column], start))
                    cells.Add((Math.Abs(row - startRow) + Math.Abs(column - startColumn), board[row, column]));
        // Nearest first: each cell then has a laid neighbour one step nearer the start.
        cells.Sort((a, b) => a.Steps.CompareTo(b.Steps));
        for (int k = 0; k < cells.Count; k++)
        {
            var wild = GameMgr.Instance!.AllBlackAndWhiteTiles[k % GameMgr.Instance.AllBlackAndWhiteTiles.Count];
            placement.SelectedTile = wild;
            var cell = cells[k].Cell;
            test.Click(cell);
            for (int i = 0; i < 10 && placement.IsPlacementRunning; i++) test.Window.RunFrame(Frame);
            Assert.True(cell.isATilePlacedAtThisPosition, $"no tile on cell {k}");
            // Turned as a player's turned tiles lie (the painting is what is tested, not the fit).
            cell.TileOnThisBoardTile!.transform.localRotation = -90f * (k % 4);
            if (cell.TileOnThisBoardTile.transform.rotation % 180f != 0f) turned++;
        }
        Assert.True(GameMgr.Instance!.GameIsOver);
        Assert.True(turned > 0, "no laid tile is turned, so turned boxes go untested");

        // Mid-animation: tiles shrinking over their glowing squares, sparks flying.
        for (int i = 0; i < 40; i++) test.Window.RunFrame(Frame);
        SameInFull(test, "during the glow");
        // After it the squares stay under the tiles, and the frame rests.
        for (int i = 0; i < 120; i++) test.Window.RunFrame(Frame);
        SameInFull(test, "after the glow");
    }

    private static void SameInFull(TestWindow test, string when)
    {
        var renderer = test.Window.Renderer;
        // Frames of no time: the animation holds still while the two are drawn.
        test.Window.CaptureNow(0f);
        var shortcuts = test.Window.CaptureNow(0f)!;
        renderer.TakesShortcuts = false;
        try
        {
            var full = test.Window.CaptureNow(0f)!;
            var (differing, largest) = XWindowPicture.Difference(shortcuts, full);
            Assert.Equal((when, 0, 0), (when, differing, largest));
        }
        finally
        {
            renderer.TakesShortcuts = true;
        }
    }
}
