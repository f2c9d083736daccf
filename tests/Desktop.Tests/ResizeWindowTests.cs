/*
 * Boots the game in a real window, resizes it through xdotool and checks the outcome in layout
 * rectangles and in the pixels of a screenshot. OutsideClicks runs the frames and sizes the
 * window, while TestWindow supplies the world, the clicks on cells and the shots. Both tests run
 * frames until the start cell holds its tile, then enter the world before they use the managers'
 * instances. One looks at the hand in portrait, the other at a resize that falls into the
 * game-over animation.
 */
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

/// <summary>The real window sized from outside while a game runs: the drawn board, tiles and hand follow it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ResizeWindowTests
{
    [SkippableFact]
    public void AWindowTurnedToPortraitMidGameDrawsTheHandInOneRowOfFullSizedButtons()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        TesseraGame.Boot(test.World);
        var outside = new OutsideClicks(test.Window);
        // At most 300 frames, five seconds of game time; a start cell that is still null keeps the
        // loop going too.
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) outside.Frames(1);
        using var _ = test.World.Enter();
        var hand = AvailableTilesMgr.Instance!;
        // Eight buttons, as after two shape matches.
        foreach (var tile in hand.UnusedNonBWTiles.Take(2).ToList()) hand.AddTileByID(tile.GetComponent<ArtTile>()!.TileInfo.TileID);

        outside.Resize(800, 1000);
        var shot = test.Shoot();

        var area = hand.AvailableTilesContentPanel!.screenRect;
        var buttons = hand.HandButtons.ToList();
        Assert.Equal(8, buttons.Count);
        foreach (var button in buttons)
        {
            var rect = button.GetComponent<RectTransform>()!.screenRect;
            // An eighth of the area each, less one pixel for rounding: in an area 800 wide a
            // button must be at least 99 wide.
            Assert.True(rect.width >= area.width / 8f - 1f, $"{button.name} is {rect.width} wide in a hand area {area.width} wide");
            // The artwork's upper left is its background on every element.
            var background = button.TileBGUIImage!.rectTransform.screenRect;
            int x = (int)(background.xMin + background.width * 0.14f), y = (int)(background.yMin + background.height * 0.14f);
            TestWindow.AssertColor(shot, x, y, button.TilePrefab!.GetComponent<ArtTile>()!.TileInfo.Background.Color);
        }
    }

    [SkippableTheory]
    [InlineData(1280, 800, 800, 1000)]
    [InlineData(800, 1000, 1280, 800)]
    public void AWindowResizedDuringTheGameOverAnimationEndsWithEveryTileOnItsCell(int width, int height, int newWidth, int newHeight)
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        // Stored before Boot so that the game starts on this small board, which eight moves fill
        // once the start tile lies.
        var level = new GameModeInfo { gameModeID = 0, boardSize = new System.Numerics.Vector2(3, 3), text = "fixture" };
        test.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        TesseraGame.Boot(test.World);
        var outside = new OutsideClicks(test.Window);
        outside.Resize(width, height);
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) outside.Frames(1);
        using var _ = test.World.Enter();

        var board = GameBoardMgr.Instance!.GameBoardTilesMatrix;
        var placement = TilePlacementMgr.Instance!;
        // Every cell but the centre, in an order where each touches a filled one: (1, 0) and (1,
        // 2) lie beside the centre, (0, 0) beside (1, 0), and so on.
        foreach (var (row, column) in new[] { (1, 0), (1, 2), (0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2) })
        {
            placement.SelectedTile = GameMgr.Instance!.AllBlackAndWhiteTiles[0];
            test.Click(board[row, column]);
            // The next click has to wait until the running placement is over, for ten frames at
            // most.
            for (int i = 0; i < 10 && placement.IsPlacementRunning; i++) outside.Frames(1);
        }
        Assert.True(GameMgr.Instance!.GameIsOver);

        // A third of a second into the animation, so that the new size arrives while the tiles are
        // still moving.
        outside.Frames(20);
        outside.Resize(newWidth, newHeight);
        // The whole animation in frames at 60 a second, plus ten to spare: a time of 2 seconds
        // gives 130. The frames already run are not subtracted, so the shot falls after the end.
        int animationFrames = (int)(GameModeConfig.Instance!.GameOverAnimationTime * 60f) + 10;
        var shot = test.Shoot(framesBefore: animationFrames);
        // The board's panel being active again is taken as the sign that the animation is over.
        Assert.True(GameBoardMgr.Instance!.GameBoardPanel!.gameObject.activeSelf, "the animation has not ended");

        var first = board[0, 0].GetComponent<RectTransform>()!.screenRect;
        var last = board[2, 2].GetComponent<RectTransform>()!.screenRect;
        // The middle of the block of cells, from the outer edges of its opposite corners: a block
        // from x 100 to x 400 has its centre at 250.
        int middle = (int)((first.yMin + last.yMax) / 2f), centre = (int)((first.xMin + last.xMax) / 2f);
        // A tenth of a cell outside the block of cells (past the glow's rim) lies the board's ground or the window's, not a tile
        // grown past its cell.
        int beyond = (int)(first.width * 0.1f);
        // One point beyond each side, level with the middle of that side; a tile left too large
        // would cover it.
        foreach (var (x, y) in new[] { ((int)first.xMin - beyond, middle), ((int)last.xMax + beyond, middle), (centre, (int)first.yMin - beyond), (centre, (int)last.yMax + beyond) })
        {
            var pixel = shot.GetPixel(x, y);
            Assert.True(new[] { Theme.CellsArea, Theme.BoardPanel, Theme.Backdrop }.Any(c => TestWindow.Near(pixel, c)),
                $"pixel ({x},{y}) is {pixel.ToBytes()}: a tile reaches past the cells");
        }
        // Just inside, the outer cells show their wild tiles' black and white, not a cell left bare by a shrunk tile.
        foreach (var (x, y) in new[] { ((int)first.xMin + 4, middle), ((int)last.xMax - 4, middle), (centre, (int)first.yMin + 4), (centre, (int)last.yMax - 4) })
        {
            var pixel = shot.GetPixel(x, y);
            // Either colour will do, within a tolerance of 12, because the wild tile shows both.
            Assert.True(TestWindow.Near(pixel, EngineColor.Black, 12) || TestWindow.Near(pixel, EngineColor.White, 12),
                $"pixel ({x},{y}) is {pixel.ToBytes()}: no tile there");
        }
    }
}
