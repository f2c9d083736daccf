/*
 * Plays a game to its end through OutsideClicks and AutoPlayer rather than by filling the world's
 * input queue, then looks at the end-of-game glow and the start of the next game. The order
 * matters: the glow is sampled a fixed number of frames after game over, and only then does the
 * player go on. The manager of the first game is kept so that the last checks can tell it from its
 * successor.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>A whole game in the real window, played with mouse clicks sent to it from outside.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowAutoPlayTests
{
    [SkippableFact]
    public void AGameClickedFromOutsideReachesGameOverGlowsAndGoesOnToTheNextGame()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        // Game time runs a fixed 1/60 s a frame whatever the pace, so the frames need not wait for the display.
        Raylib_cs.Raylib.SetTargetFPS(0);
        TesseraGame.Boot(test.World);
        var clicks = new OutsideClicks(test.Window);
        // These frames run through the click driver, which owns the frame loop for the rest of the
        // game.
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) clicks.Frames(1);
        using var _ = test.World.Enter();
        var game = GameMgr.Instance!;
        var level = GameModeConfig.Instance!;
        var size = level.DifferentGameModes[level.CurrentGameLevel].boardSize;

        var player = new AutoPlayer(clicks);
        Assert.True(player.PlayToGameOver(maxMoves: 400), $"stuck after {player.Placements} placements");
        Assert.True(game.GameIsOver);
        // The start cell was filled before the player's first move, so the count is one below the
        // number of cells: 24 on a 5 by 5 board.
        Assert.Equal((int)(size.X * size.Y) - 1, TilePlacementMgr.Instance!.GetTotalNumberOfPlacedTiles());
        Assert.True(clicks.Clicks >= player.Placements * 2, $"{clicks.Clicks} clicks for {player.Placements} placements");

        // Into the animation: the camera's glow is up and the light spills past the shrinking tiles' edges.
        clicks.Frames(36);
        var camera = Camera.MainOf(test.World)!;
        Assert.True(camera.glowIntensity > 1f, $"glow intensity {camera.glowIntensity}");
        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var centre = board[board.GetLength(0) / 2, board.GetLength(1) / 2];
        // The tile's present scale over its normal board scale tells how far it has shrunk. Half
        // the cell's width times this ratio reaches the tile's edge: a cell 80 wide at ratio 0.5
        // puts the sample 20 + 2 pixels right of the centre.
        float ratio = centre.TileOnThisBoardTile!.transform.localScale.X / TilePlacementMgr.Instance.GetTileScaleValueForBaord().X;
        // No frames run beforehand, because the tile goes on shrinking and the ratio just read
        // would no longer fit the picture.
        var shot = test.Shoot(framesBefore: 0);
        var cell = centre.GetComponent<RectTransform>()!.screenRect;
        int rim = (int)(cell.center.X + ratio * cell.width / 2f) + 2, y = (int)cell.center.Y;
        var (r, g, b, _) = shot.GetPixel(rim, y).ToBytes();
        var (pr, pg, pb, _) = Theme.BoardPanel.ToBytes();
        // The margin of 300 is over the three channels together, about 100 each, so a faint tint
        // does not pass as glow.
        Assert.True(r + g + b > pr + pg + pb + 300, $"pixel ({rim},{y}) is {(r, g, b)}: no glow at the tile's rim");

        player.GoOnToTheNextGame();
        Assert.NotSame(game, GameMgr.Instance);
        Assert.False(GameMgr.Instance!.GameIsOver);
        Assert.Equal(0, TilePlacementMgr.Instance!.GetTotalNumberOfPlacedTiles());
        // The counter outlives the change of game: it holds the one game that ended, while the
        // placement count is back at zero.
        Assert.Equal(1, AppMgr.Instance!.GameOverCounter);
    }
}
