using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Tiles laid side by side read as one picture: along the edge two neighbours share, each shows its own colours
/// up to its last row of pixels, with no line of another colour between them, at any window size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TileSeamWindowTests
{
    private const float Frame = 1 / 60f;

    [SkippableFact]
    public void NeighbouringTilesOfOneColourMeetWithoutASeamAtAnyWindowSize()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        // Seven rows of nine: many shared edges, each at its own fraction of a pixel.
        var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(7, 9), text = "fixture" };
        test.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        TesseraGame.Boot(test.World);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) test.Window.RunFrame(Frame);
        var outside = new OutsideClicks(test.Window);
        outside.MoveTo(new Vector2(2, 2));

        // The mountain stands on one side of its picture: a picture read past its border would bring the
        // mountain's foot onto the opposite side of the neighbour, which is plain background.
        var problems = new List<string>();
        foreach (int quarterTurns in new[] { 0, 1 })
        {
            FillBoardDirectly(test, quarterTurns);
            foreach (var (width, height) in new[] { (1280, 800), (1111, 777), (1000, 700), (800, 1000) })
            {
                outside.Resize(width, height);
                var shot = test.Shoot(framesBefore: 10);
                using var _ = test.World.Enter();
                FindSeams(shot, GameBoardMgr.Instance!.GameBoardTilesMatrix, quarterTurns == 0, $"{width}x{height}, {quarterTurns} turns", problems);
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} seam pixels, the first: " + string.Join("; ", problems.Take(8)));
    }

    /// <summary>Every cell holds the same Earth tile, turned alike, laid as the placement leaves one, with no placement run.</summary>
    private static void FillBoardDirectly(TestWindow test, int quarterTurns)
    {
        using (test.World.Enter())
        {
            var game = GameMgr.Instance!;
            var board = GameBoardMgr.Instance!;
            var placement = TilePlacementMgr.Instance!;
            var tile = game.AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!).First(t =>
                t.TileInfo.MyTileType == TileData.TileTypes.Earth && !t.TileInfo.isBalckAndWhite
                && t.TileInfo.Background.ColorName != t.TileInfo.Foreground.ColorName);
            foreach (var cell in board.GameBoardTilesMatrix)
            {
                if (cell.TileOnThisBoardTile is { } laid) GameObject.DestroyImmediate(laid.gameObject);
                var copy = GameObject.Instantiate(tile.gameObject, game.PlacedTilesParent!.transform);
                placement.AdjustTileScaleToFitBoard(copy);
                copy.transform.position = cell.GetWorldPosition();
                copy.transform.localRotation = 90f * quarterTurns;
                copy.GetComponent<ArtTile>()!.UpdateTilePlacedAt(cell);
                // Counted as laid, so a new window size fits it to its cell again.
                placement.SuccessfullyPlacedTiles.Add(copy);
            }
        }
        test.Window.RunFrame(Frame);
    }

    /// <summary>
    /// Along every shared edge, the pixel row (or column) on each side of it must show what the same tile shows a
    /// few pixels further in: middle of the side (where one of the two shows the mountain's foot) and near its end
    /// (background on both).
    /// </summary>
    private static void FindSeams(Texture shot, GameBoardTile[,] cells, bool rowEdges, string when, List<string> problems)
    {
        const int Inward = 3;
        int rows = cells.GetLength(0), columns = cells.GetLength(1);
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            int nr = rowEdges ? r + 1 : r, nc = rowEdges ? c : c + 1;
            if (nr >= rows || nc >= columns) continue;
            var a = cells[r, c].GetComponent<RectTransform>()!.screenRect;
            // The first pixel row (column) past the shared edge belongs to the second tile.
            int after = (int)MathF.Round(rowEdges ? a.yMax : a.xMax), before = after - 1;
            float from = rowEdges ? a.xMin : a.yMin, length = rowEdges ? a.width : a.height;
            foreach (var (start, end) in new[] { (0.42f, 0.58f), (0.10f, 0.25f) })
            for (int along = (int)(from + start * length); along <= (int)(from + end * length); along++)
            {
                Check(shot, rowEdges, along, before, before - Inward, when, problems);
                Check(shot, rowEdges, along, after, after + Inward, when, problems);
            }
        }
    }

    private static void Check(Texture shot, bool rowEdges, int along, int at, int inside, string when, List<string> problems)
    {
        EngineColor Pixel(int across) => rowEdges ? shot.GetPixel(along, across) : shot.GetPixel(across, along);
        var edge = Pixel(at);
        var own = Pixel(inside);
        if (TestWindow.Near(edge, own)) return;
        var point = rowEdges ? (along, at) : (at, along);
        problems.Add($"{when}: ({point.Item1},{point.Item2}) is {edge.ToBytes()}, the tile shows {own.ToBytes()}");
    }
}
