using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// What the window leaves unpainted because opaque boxes painted later hide it (the kept start picture, boxes,
/// the glow's add and its blur) is exactly what they hide: a frame painted so is the frame painted in full,
/// pixel for pixel, even when the screen and the glow's textures held something else before it. Clipped,
/// translucent and turned boxes hide nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoveredPaintingWindowTests
{
    private static readonly Color Board = Color.FromBytes(38, 42, 54), Ground = Color.FromBytes(30, 136, 229), Warm = Color.FromBytes(255, 242, 209);
    private static readonly Texture Gradient = Picture("gradient", 32, (x, y) => Color.FromBytes((byte)(x * 8), (byte)(y * 8), 140));
    private static readonly Texture White = Picture("white", 8, (_, _) => Color.White);
    // A shape on a clear ground, as a tile's element is.
    private static readonly Texture Shape = Picture("shape", 32, (x, y) => Math.Abs(x - 16) + Math.Abs(y - 16) < 11 ? Color.White : Color.Clear);

    [SkippableFact]
    public void AKeptPictureAndABoxPartlyCoveredBySeveralBoxesArePaintedAsInFull()
    {
        Display.Require();
        using var test = TestWindow.Open(paint: list =>
        {
            // The start, kept as a picture: a picture and a board of boxes, and enough small boxes to be worth keeping.
            list.Quad(Gradient, default, new Rect(100.3f, 80.7f, 600f, 400f), Color.White);
            list.FillRect(new Rect(760.4f, 100.2f, 420f, 500f), Board);
            for (int i = 0; i < 40; i++) list.FillRect(new Rect(40 + 24 * (i % 20), 620 + 24 * (i / 20), 18.6f, 18.6f), Color.FromBytes((byte)(6 * i), 90, 60));
            list.Text("kept above", new Rect(40, 700, 300, 40), 24, Color.White);

            // Overlapping covers over the picture, one across its edge and the board's, a turned plain picture on the board.
            list.FillRect(new Rect(150.5f, 120.25f, 80f, 60f), Ground);
            list.FillRect(new Rect(200f, 150f, 100.5f, 100.5f), Color.FromBytes(200, 60, 40));
            list.FillRect(new Rect(640.5f, 300.75f, 180f, 120f), Ground);
            list.Quad(White, default, new Rect(900.3f, 200.6f, 50f, 80f), Ground, rotation: 90f);
            list.Quad(Gradient, default, new Rect(350.2f, 330.9f, 64f, 64f), Color.White);
            // A board of tiles on the board: each box shows only in the gaps.
            for (int row = 0; row < 4; row++)
                for (int column = 0; column < 3; column++)
                    list.FillRect(new Rect(780.7f + 130.3f * column, 440.2f + 38.1f * row, 120f, 33f), Color.FromBytes(229, 57, 53));
            // Hide nothing: a translucent box, a box held to a clip smaller than itself, a box turned off the axes.
            list.FillRect(new Rect(300f, 100f, 120f, 120f), new Color(1f, 1f, 1f, 0.5f));
            list.PushClip(new Rect(500f, 150f, 40f, 40f));
            list.FillRect(new Rect(460f, 120f, 120f, 120f), Ground);
            list.PopClip();
            list.FillRect(new Rect(1000f, 150f, 100f, 100f), Ground, rotation: 45f);
        });
        var renderer = test.Window.Renderer;
        for (int i = 0; i < 3; i++) test.Window.CaptureNow(0f);
        int served = renderer.PrefixServedFrames;

        var (shortcuts, full) = ShortcutsAndInFull(test);

        Assert.True(renderer.PrefixServedFrames > served, "the frame was not drawn from the kept picture");
        Assert.Equal((0, 0), XWindowPicture.Difference(shortcuts, full));
        // The covers lie where they were put, and a clipped one only inside its clip.
        TestWindow.AssertColor(shortcuts, 170, 130, Ground);
        TestWindow.AssertColor(shortcuts, 520, 170, Ground);
        Assert.False(TestWindow.Near(shortcuts.GetPixel(470, 130), Ground), "a clipped box painted outside its clip");
    }

    [SkippableFact]
    public void AGlowUnderOpaqueGroundsIsAddedAsInFullAlsoOnAnOddSizedScreen()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = TestWindow.Open(paint: list =>
        {
            list.FillRect(new Rect(0, 0, 4000, 4000), Color.FromBytes(24, 26, 33));
            list.FillRect(new Rect(144.5f, 88.25f, 300f, 300f), Board);
            list.BeginGlow(4f, 4.4f);
            for (int k = 0; k < 25; k++)
                list.Quad(White, default, Cell(k, 47.47f), Warm, rotation: -90f * (k % 4));
            // A glowing picture that is not a plain box, and a translucent spark.
            list.Quad(Gradient, default, new Rect(500.3f, 120.6f, 40f, 40f), Color.White);
            list.FillRect(new Rect(470.2f, 200.7f, 4.4f, 4.4f), new Color(1f, 0.75f, 0.47f, 0.44f));
            list.EndGlow();
            for (int k = 0; k < 25; k++)
            {
                // Grounds over the squares, some on whole pixels, some on half pixels, some turned plain pictures.
                var ground = Cell(k, k % 3 == 0 ? 46f : 45.5f);
                if (k % 2 == 0) list.FillRect(ground, Ground);
                else list.Quad(White, default, ground, Ground, rotation: 90f);
                list.Quad(Shape, default, ground, Color.Black, rotation: -90f * (k % 4));
            }
            // Over the glow, hiding nothing: a translucent box and a clipped one.
            list.FillRect(new Rect(120f, 60f, 60f, 60f), new Color(0f, 0f, 0f, 0.5f));
            list.PushClip(new Rect(400f, 300f, 20f, 20f));
            list.FillRect(new Rect(380f, 280f, 90f, 90f), Ground);
            list.PopClip();
            // A second glow run after the grounds, as the sparks are.
            list.BeginGlow(4f, 4.4f);
            list.FillRect(new Rect(250.3f, 250.6f, 5f, 5f), Warm);
            list.EndGlow();
        });

        var (shortcuts, full) = ShortcutsAndInFull(test);

        Assert.Equal((0, 0), XWindowPicture.Difference(shortcuts, full));
        // Not a test of nothing: the light shows in the gaps between the grounds.
        var gap = Cell(6, 47.47f);
        var lit = shortcuts.GetPixel((int)gap.xMax + 2, (int)gap.center.Y);
        Assert.True(lit.ToBytes().R > Board.ToBytes().R + 40, $"no glow in the gap: {lit.ToBytes()}");

        // On an odd-sized screen the glow's texels do not land on whole pairs of pixels.
        new OutsideClicks(test.Window).Resize(1001, 701);
        (shortcuts, full) = ShortcutsAndInFull(test);
        Assert.Equal((0, 0), XWindowPicture.Difference(shortcuts, full));
    }

    [SkippableFact]
    public void AnUnchangedEndOverAChangingWorldIsPaintedAsInFullAlsoAfterItChangesAndAfterAResize()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        int world = 0;
        bool hover = false;
        using var test = TestWindow.Open(paint: list =>
        {
            // The world: a glow run and boxes that move every frame, reaching under the panel.
            list.FillRect(new Rect(0, 0, 4000, 4000), Color.FromBytes(24, 26, 33));
            list.BeginGlow(3f, 4.4f);
            for (int k = 0; k < 6; k++) list.FillRect(new Rect(300.3f + 97.1f * k + 3 * world, 200.6f + 11 * (world % 7), 40f, 40f), Warm);
            list.EndGlow();
            list.Quad(Gradient, default, new Rect(560.7f + world, 150.2f, 400f, 300f), Color.White);
            list.FillRect(new Rect(600f, 500.5f + world, 500f, 60f), Color.FromBytes((byte)(40 * world), 90, 200, 160));

            // The end, as the interface is: a panel with text, a translucent overlay inside it, a button whose ground
            // changes when hovered, a picture, a translucent box, a turned box and a label reaching out of the panel.
            list.FillRect(new Rect(820.5f, 40.25f, 300f, 620f), Board);
            list.Text("Hand and buttons", new Rect(840f, 60.5f, 260f, 40f), 24, Color.White);
            list.FillRect(new Rect(850.3f, 120.6f, 200f, 100f), new Color(1f, 1f, 1f, 0.3f));
            list.FillRect(new Rect(860f, 300f, 180f, 50f), hover ? Warm : Ground);
            list.Text("Undo", new Rect(860f, 300f, 180f, 50f), 18, Color.Black);
            list.Quad(Shape, default, new Rect(790.4f, 400.3f, 64f, 64f), Color.White);
            list.FillRect(new Rect(1100.2f, 500.7f, 60f, 40f), new Color(0f, 0.5f, 1f, 0.5f));
            list.FillRect(new Rect(800f, 560f, 50f, 50f), Ground, rotation: 30f);
            list.Text("Score: 1234", new Rect(760f, 620f, 200f, 30f), 18, Color.White);
            // Clipped inside the panel: hides nothing, paints only its clip.
            list.PushClip(new Rect(900f, 420f, 60f, 30f));
            list.FillRect(new Rect(880f, 400f, 120f, 80f), Ground);
            list.Text("clipped text", new Rect(880f, 420f, 200f, 30f), 18, Color.White);
            list.PopClip();
        });
        var renderer = test.Window.Renderer;

        void Compare(int at)
        {
            for (int i = 0; i < 3; i++) { world = at - 10 + i; test.Window.CaptureNow(0f); }
            world = at;
            int served = renderer.SuffixServedFrames;
            var (shortcuts, full) = ShortcutsAndInFull(test);
            Assert.True(renderer.SuffixServedFrames > served, "the frame's end was not drawn from the kept picture");
            Assert.Equal((0, 0), XWindowPicture.Difference(shortcuts, full));
            // Not a test of nothing: the panel and the button lie where they were put.
            TestWindow.AssertColor(shortcuts, 1000, 600, Board);
            TestWindow.AssertColor(shortcuts, 870, 340, hover ? Warm : Ground);
        }

        Compare(20);
        int keeps = renderer.SuffixKeeps;
        // The end changes (a hover): the old picture must not stand in for it.
        hover = true;
        Compare(40);
        Assert.True(renderer.SuffixKeeps > keeps, "no new picture after the end changed");
        new OutsideClicks(test.Window).Resize(1001, 701);
        Compare(60);
    }

    /// <summary>Cell <paramref name="k"/> of a 5 × 5 board, a square of <paramref name="side"/> about its centre.</summary>
    private static Rect Cell(int k, float side)
    {
        const float pitch = 53.82f;
        float cx = 144.5f + 25f + pitch * (k % 5), cy = 88.25f + 25f + pitch * (k / 5);
        return new Rect(cx - side / 2f, cy - side / 2f, side, side);
    }

    /// <summary>
    /// The window's frame drawn with its shortcuts, then drawn plainly (every command in full, nothing kept),
    /// each right after frames that leave every pixel of the screen and of the glow's textures bright magenta:
    /// whatever a shortcut fails to paint shows as what came before.
    /// </summary>
    private static (Texture Shortcuts, Texture Full) ShortcutsAndInFull(TestWindow test)
    {
        var renderer = test.Window.Renderer;
        var poison = new TestCanvas(list =>
        {
            var all = new Rect(0, 0, 8192, 8192);
            list.FillRect(all, Color.FromBytes(255, 0, 255));
            list.BeginGlow(1f, 30f);
            list.FillRect(all, Color.FromBytes(255, 0, 255));
            list.EndGlow();
        }) { SortOrder = int.MaxValue, IsVisible = false };
        test.World.AddDrawLayer(poison);
        try
        {
            Poison(test, poison);
            var shortcuts = test.Window.CaptureNow(0f)!;
            renderer.TakesShortcuts = false;
            renderer.CachesPrefix = false;
            renderer.CachesSuffix = false;
            try
            {
                Poison(test, poison);
                return (shortcuts, test.Window.CaptureNow(0f)!);
            }
            finally
            {
                renderer.TakesShortcuts = true;
                renderer.CachesPrefix = true;
                renderer.CachesSuffix = true;
            }
        }
        finally
        {
            poison.IsVisible = false;
        }
    }

    private static void Poison(TestWindow test, TestCanvas poison)
    {
        poison.IsVisible = true;
        // Two frames: one for each of the screen's buffers.
        for (int i = 0; i < 2; i++) Assert.NotNull(test.Window.CaptureNow(0f));
        poison.IsVisible = false;
    }

    private static Texture Picture(string name, int side, Func<int, int, Color> colour)
    {
        var texture = new Texture(side, side, name);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) texture.SetPixel(x, y, colour(x, y));
        return texture;
    }
}
