using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The picture the window keeps of the frame's unchanged start (the board and its laid tiles): drawn again
/// whenever what it shows changes, so a frame drawn from it is the frame drawn without it, pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptBoardPictureTests
{
    private const float Frame = 1 / 60f;

    [SkippableFact]
    public void TheKeptBoardPictureFollowsAPlacementAnUndoAndAResize()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open();
        // The largest board: enough of the frame is board for a kept picture to pay.
        var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(11, 11), text = "fixture" };
        test.World.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
        TesseraGame.Boot(test.World);
        var outside = new OutsideClicks(test.Window);
        outside.MoveTo(new Vector2(2, 2));
        for (int i = 0; i < 300 && test.StartCell() is not { isATilePlacedAtThisPosition: true }; i++) test.Window.RunFrame(Frame);
        var renderer = test.Window.Renderer;
        var before = CachedMatchesPlain(test, "at the start");

        using (test.World.Enter())
        {
            var cell = GameBoardMgr.Instance!.GameBoardTilesMatrix[5, 4];
            var placement = TilePlacementMgr.Instance!;
            placement.SelectedTile = GameMgr.Instance!.AllBlackAndWhiteTiles[0];
            int redraws = renderer.PrefixRedraws;
            test.Click(cell);
            for (int i = 0; i < 10 && placement.IsPlacementRunning; i++) test.Window.RunFrame(Frame);
            Assert.True(cell.isATilePlacedAtThisPosition, "the wild tile was not laid");
            var placed = CachedMatchesPlain(test, "after a placement");
            Assert.True(renderer.PrefixRedraws > redraws, "the kept picture was not drawn again after the placement");
            Assert.True(XWindowPicture.Difference(before, placed).Differing > 0, "the placement changed nothing on screen");

            redraws = renderer.PrefixRedraws;
            test.Click(MenuMgr.Instance!.GamePlayMenuScript!.UndoButton!);
            for (int i = 0; i < 10 && cell.isATilePlacedAtThisPosition; i++) test.Window.RunFrame(Frame);
            Assert.False(cell.isATilePlacedAtThisPosition, "the undo left the tile");
            var undone = CachedMatchesPlain(test, "after an undo");
            Assert.True(renderer.PrefixRedraws > redraws, "the kept picture was not drawn again after the undo");
            Assert.True(XWindowPicture.Difference(placed, undone).Differing > 0, "the undo changed nothing on screen");
        }

        int beforeResize = renderer.PrefixRedraws;
        outside.Resize(1000, 700);
        CachedMatchesPlain(test, "after a resize");
        Assert.True(renderer.PrefixRedraws > beforeResize, "the kept picture was not drawn again after the resize");
    }

    /// <summary>Once the frame has settled, a frame drawn from the kept picture and one drawn without it: the same pixels.</summary>
    private static Texture CachedMatchesPlain(TestWindow test, string when)
    {
        var renderer = test.Window.Renderer;
        for (int i = 0; i < 30; i++) test.Window.RunFrame(Frame);
        // A shape match's "+1" rises for a moment: the frame has settled once it is gone.
        using (test.World.Enter())
            for (int i = 0; i < 300 && TapFeedback.Instance is { IsShowingAny: true }; i++) test.Window.RunFrame(Frame);
        int served = renderer.PrefixServedFrames;
        test.Shoot(framesBefore: 0);
        var cached = test.Shoot(framesBefore: 0);
        Assert.True(renderer.PrefixServedFrames > served, $"no frame was drawn from the kept picture {when}");
        renderer.CachesPrefix = false;
        try
        {
            var (differing, largest) = XWindowPicture.Difference(cached, test.Shoot(framesBefore: 0));
            Assert.Equal((when, 0, 0), (when, differing, largest));
        }
        finally
        {
            renderer.CachesPrefix = true;
        }
        return cached;
    }
}
