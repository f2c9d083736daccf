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
public sealed class GameOverWindowTests
{
    private const float Frame = 1 / 60f;

    [SkippableFact]
    public void FullBoardGlowsBeyondTheEdgesOfItsShrinkingTiles()
    {
        Display.Require();
        using var test = TestWindow.Open();
        var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(3, 3), text = "fixture" };
        test.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        TesseraGame.Boot(test.World);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) test.Window.RunFrame(Frame);

        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var placement = TilePlacementMgr.Instance!;
        // Wild tiles fit anywhere, so the board fills row by row from the start tile's row outward.
        foreach (var (row, column) in new[] { (1, 0), (1, 2), (0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2) })
        {
            placement.SelectedTile = GameMgr.Instance!.AllBlackAndWhiteTiles[0];
            test.Click(board[row, column]);
            for (int i = 0; i < 10 && placement.IsPlacementRunning; i++) test.Window.RunFrame(Frame);
            Assert.True(board[row, column].isATilePlacedAtThisPosition, $"no tile on [{row},{column}]");
        }
        Assert.True(GameMgr.Instance!.GameIsOver);

        // Two fifths into the animation: the tiles are well on their way down to four fifths of a cell.
        for (int i = 0; i < 36; i++) test.Window.RunFrame(Frame);
        var centre = board[1, 1];
        float ratio = centre.TileOnThisBoardTile!.transform.localScale.X / placement.GetTileScaleValueForBaord().X;
        var shot = test.Shoot(framesBefore: 0);
        Assert.InRange(ratio, 0.8f, 0.95f);

        var cell = centre.GetComponent<RectTransform>()!.screenRect;
        int y = (int)cell.center.Y;
        float tileEdge = cell.center.X + ratio * cell.width / 2f;
        float glowEdge = cell.center.X + GameMgr.GlowSpriteScale.X * ratio * cell.width / 2f;
        int plain = Brightness(Theme.BoardPanel);

        // The glow sprite rims the tile, and the blur carries its light on past the sprite's own edge.
        Assert.True(Brightness(shot.GetPixel((int)tileEdge + 2, y)) > plain + 300, Describe(shot, (int)tileEdge + 2, y));
        Assert.True(Brightness(shot.GetPixel((int)MathF.Ceiling(glowEdge) + 2, y)) > plain + 30, Describe(shot, (int)MathF.Ceiling(glowEdge) + 2, y));
        // The gap between the shrunk tiles shows the board's ground where the light has faded.
        int middle = (int)(cell.xMax);
        Assert.True(Brightness(shot.GetPixel(middle, y)) < Brightness(shot.GetPixel((int)tileEdge + 2, y)));
    }

    private static int Brightness(EngineColor colour)
    {
        var (r, g, b, _) = colour.ToBytes();
        return r + g + b;
    }

    private static string Describe(Texture shot, int x, int y) => $"pixel ({x},{y}) is {shot.GetPixel(x, y).ToBytes()}";
}
