using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The picture the window keeps of the frame's unchanged start (a board of laid tiles): drawn again whenever
/// what it shows changes, so a frame drawn from it is the frame drawn without it, pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptBoardPictureTests
{
    private const float Frame = 1 / 60f;
    private static readonly Color Board = new(0.2f, 0.22f, 0.28f);

    [SkippableFact]
    public void TheKeptBoardPictureFollowsAPlacementAnUndoAndAResize()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        var laid = new HashSet<(int Row, int Column)>();
        for (int r = 0; r < 11; r++) for (int c = 0; c < 11; c++) if ((r + c) % 3 != 0) laid.Add((r, c));
        int tick = 0;
        using var test = TestWindow.Open(paint: list =>
        {
            list.FillRect(new Rect(40, 40, 660, 660), Board);
            foreach (var (r, c) in laid.Order())
                list.FillRect(new Rect(40 + c * 60, 40 + r * 60, 60, 60), new Color(0.1f + r * 0.07f, 0.9f - c * 0.07f, 0.4f));
            // The part of the frame that changes every frame, after the board: a counter's bar.
            list.FillRect(new Rect(800, 100, 10 + tick++ % 200, 20), new Color(0.9f, 0.8f, 0.1f));
        });
        var outside = new OutsideClicks(test.Window);
        var renderer = test.Window.Renderer;
        var before = CachedMatchesPlain(test, "at the start");

        int redraws = renderer.PrefixRedraws;
        laid.Add((0, 0));
        var placed = CachedMatchesPlain(test, "after a placement");
        Assert.True(renderer.PrefixRedraws > redraws, "the kept picture was not drawn again after the placement");
        Assert.True(XWindowPicture.Difference(before, placed).Differing > 0, "the placement changed nothing on screen");

        redraws = renderer.PrefixRedraws;
        laid.Remove((0, 0));
        var undone = CachedMatchesPlain(test, "after an undo");
        Assert.True(renderer.PrefixRedraws > redraws, "the kept picture was not drawn again after the undo");
        Assert.Equal((0, 0), XWindowPicture.Difference(before, undone));

        redraws = renderer.PrefixRedraws;
        outside.Resize(1000, 760);
        var resized = CachedMatchesPlain(test, "after a resize");
        Assert.Equal((1000, 760), (test.World.Screen.width, test.World.Screen.height));
        Assert.True(renderer.PrefixRedraws > redraws, "the kept picture was not drawn again after the resize");
    }

    /// <summary>A frame drawn from the kept picture and the next one drawn without it: the same pixels where the board lies.</summary>
    private static Texture CachedMatchesPlain(TestWindow test, string when)
    {
        var renderer = test.Window.Renderer;
        for (int i = 0; i < 3; i++) test.Window.RunFrame(Frame);
        int served = renderer.PrefixServedFrames;
        var cached = test.Shoot(framesBefore: 0);
        Assert.True(renderer.PrefixServedFrames > served, $"no frame was drawn from the kept picture {when}");
        renderer.CachesPrefix = false;
        try
        {
            var plain = test.Shoot(framesBefore: 0);
            var board = Crop(cached, 0, 0, 760, cached.height);
            Assert.Equal((when, 0, 0), (when, XWindowPicture.Difference(board, Crop(plain, 0, 0, 760, plain.height)).Differing,
                XWindowPicture.Difference(board, Crop(plain, 0, 0, 760, plain.height)).Largest));
            return board;
        }
        finally
        {
            renderer.CachesPrefix = true;
        }
    }

    private static Texture Crop(Texture picture, int x0, int y0, int width, int height)
    {
        var part = new Texture(width, height);
        for (int y = 0; y < height; y++)
            Array.Copy(picture.pixels, ((y0 + y) * picture.width + x0) * 4, part.pixels, y * width * 4, width * 4);
        return part;
    }
}
