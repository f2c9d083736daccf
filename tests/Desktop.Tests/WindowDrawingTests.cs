/*
 * Checks the renderer by drawing known shapes in a real window and reading pixels back from the
 * capture. Each test hands TestWindow a paint callback that fills the draw list, then compares
 * chosen points with the colours they should have. The callback runs again for each frame, so a
 * test can change a captured variable or texture between two shots and see the effect in the same
 * window. Sample points near edges keep a few pixels' distance from them.
 */
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowDrawingTests
{
    private static readonly Color Red = Color.FromBytes(230, 30, 40);
    private static readonly Rect RectArea = new(100, 100, 200, 120);
    private static readonly Rect QuadArea = new(400, 100, 200, 200);
    /// <summary>
    /// Ends at y 460, which leaves the strip from 470 to 510 free for the check that no text spills
    /// below.
    /// </summary>
    private static readonly Rect TextArea = new(100, 400, 420, 60);

    /// <summary>Four pixels, one colour per corner, drawn without smoothing so each quarter of the quad is one colour.</summary>
    private static Texture FourColours()
    {
        // With filtering on, neighbouring colours would blend across the enlarged quad and the
        // exact colour checks would fail.
        var texture = new Texture(2, 2, "corners") { filter = false };
        texture.SetPixel(0, 0, Color.FromBytes(255, 0, 0));
        texture.SetPixel(1, 0, Color.FromBytes(0, 255, 0));
        texture.SetPixel(0, 1, Color.FromBytes(0, 0, 255));
        texture.SetPixel(1, 1, Color.FromBytes(255, 255, 0));
        return texture;
    }

    [SkippableFact]
    public void RectQuadAndTextLandWhereTheCommandsPutThem()
    {
        Display.Require();
        var corners = FourColours();
        using var test = TestWindow.Open(paint: list =>
        {
            list.FillRect(RectArea, Red);
            // The source rectangle is in texture pixels and takes in the whole 2 by 2 picture, so
            // each pixel becomes a 100 by 100 block; (450, 150) is the middle of the upper left
            // one.
            list.Quad(corners, new Rect(0, 0, 2, 2), QuadArea, Color.White);
            list.Text("Hello, world", TextArea, 32, Color.White, TextAlign.MiddleLeft);
        });

        var shot = test.Shoot();

        Assert.Equal((1280, 800), (shot.width, shot.height));
        TestWindow.AssertColor(shot, 200, 160, Red);
        // Inside the rectangle's edge and just outside it.
        TestWindow.AssertColor(shot, 102, 102, Red);
        TestWindow.AssertColor(shot, 98, 98, TestWindow.Background);
        // The texture's top row is drawn at the top: no upside-down upload.
        TestWindow.AssertColor(shot, 450, 150, Color.FromBytes(255, 0, 0));
        TestWindow.AssertColor(shot, 550, 150, Color.FromBytes(0, 255, 0));
        TestWindow.AssertColor(shot, 450, 250, Color.FromBytes(0, 0, 255));
        TestWindow.AssertColor(shot, 550, 250, Color.FromBytes(255, 255, 0));
        // Ink is counted instead of comparing pixels, because the exact glyph shapes depend on the
        // font.
        Assert.True(TestWindow.InkIn(shot, TextArea) > 300, "the text left no ink in its rectangle");
        Assert.Equal(0, TestWindow.InkIn(shot, new Rect(100, 470, 420, 40)));
        TestWindow.AssertColor(shot, 1000, 600, TestWindow.Background);
        TestWindow.AssertColor(shot, 700, 50, TestWindow.Background);
    }

    [SkippableFact]
    public void RotatedRectTurnsAboutItsCentre()
    {
        Display.Require();
        // The square's centre is (600, 400). Turned by 45 degrees, its tips lie half a diagonal
        // away, about 141 pixels, where the unturned sides were at 100.
        using var test = TestWindow.Open(paint: list => list.FillRect(new Rect(500, 300, 200, 200), Red, rotation: 45f));

        var shot = test.Shoot();

        TestWindow.AssertColor(shot, 600, 400, Red);
        // The corners of the unturned square are empty; the diamond's tips reach beyond its sides.
        TestWindow.AssertColor(shot, 505, 305, TestWindow.Background);
        TestWindow.AssertColor(shot, 695, 495, TestWindow.Background);
        // 130 pixels above the centre: outside the unturned square but within the 141 of the tip.
        // Turning about a corner instead of the centre would leave this point empty.
        TestWindow.AssertColor(shot, 600, 300 - 30, Red);
        TestWindow.AssertColor(shot, 700 + 30, 400, Red);
    }

    [SkippableFact]
    public void NestedClipsIntersectAndPoppingRestoresTheOuterOne()
    {
        Display.Require();
        // The two clips overlap from 300 to 500 each way, and the red fill covers the whole
        // window, so red shows exactly where clipping lets it through. The white squares are drawn
        // after each pop to show which clip is in force by then.
        using var test = TestWindow.Open(paint: list =>
        {
            list.PushClip(new Rect(100, 100, 400, 400));
            list.PushClip(new Rect(300, 300, 400, 400));
            list.FillRect(new Rect(0, 0, 1280, 800), Red);
            list.PopClip();
            list.FillRect(new Rect(100, 600, 50, 50), Color.White); // outside the outer clip: hidden
            list.FillRect(new Rect(120, 120, 50, 50), Color.White); // inside the outer clip: shown
            list.PopClip();
            list.FillRect(new Rect(1000, 100, 50, 50), Color.White); // no clip left
        });

        var shot = test.Shoot();

        TestWindow.AssertColor(shot, 400, 400, Red);          // in both clips
        TestWindow.AssertColor(shot, 200, 400, TestWindow.Background); // in the outer one only
        TestWindow.AssertColor(shot, 600, 400, TestWindow.Background); // in the inner one only
        // Two pixels inside the overlap's far edge at 500; the next check is two pixels beyond it.
        TestWindow.AssertColor(shot, 498, 498, Red);
        TestWindow.AssertColor(shot, 502, 450, TestWindow.Background);
        TestWindow.AssertColor(shot, 125, 625, TestWindow.Background);
        TestWindow.AssertColor(shot, 145, 145, Color.White);
        TestWindow.AssertColor(shot, 1025, 125, Color.White);
    }

    [SkippableFact]
    public void GlowSpillsLightAroundWhatItWraps()
    {
        Display.Require();
        // The paint callback reads this variable when it runs, so setting it between the two shots
        // switches the glow on without opening another window.
        bool glow = false;
        using var test = TestWindow.Open(paint: list =>
        {
            if (glow) list.BeginGlow(intensity: 1f, scattering: 24f);
            list.FillRect(new Rect(600, 350, 100, 100), Color.White);
            if (glow) list.EndGlow();
            list.FillRect(new Rect(100, 100, 50, 50), Red);
        });

        var plain = test.Shoot();
        glow = true;
        var glowing = test.Shoot();

        // Six pixels left of the white square's edge at 600. The plain shot proves that this spot
        // is background without the glow, so the brightness found there later can come only from
        // it.
        TestWindow.AssertColor(plain, 594, 400, TestWindow.Background);
        var halo = glowing.GetPixel(594, 400).ToBytes();
        var background = TestWindow.Background.ToBytes();
        // The halo's exact strength is left open; red must merely exceed the background by more
        // than 20, well above the tolerance of 3 used for equal colours.
        Assert.True(halo.R > background.R + 20, $"no glow next to the rectangle: {halo}");
        TestWindow.AssertColor(glowing, 650, 400, Color.White);
        // Things outside the glow get none, and the rest of the frame is untouched.
        TestWindow.AssertColor(glowing, 125, 125, Red);
        TestWindow.AssertColor(glowing, 1000, 700, TestWindow.Background);
    }

    [SkippableFact]
    public void ChangedPixelsAreUploadedAgainAndReleasedTexturesAreFreed()
    {
        Display.Require();
        var texture = new Texture(1, 1, "swatch") { filter = false };
        texture.SetPixel(0, 0, Color.FromBytes(255, 0, 0));
        // The quad keeps referring to the texture in every frame, even after its release, so the
        // last shot also covers drawing a released texture.
        using var test = TestWindow.Open(paint: list => list.Quad(texture, new Rect(0, 0, 1, 1), new Rect(200, 200, 100, 100), Color.White));

        TestWindow.AssertColor(test.Shoot(), 250, 250, Color.FromBytes(255, 0, 0));
        texture.SetPixel(0, 0, Color.FromBytes(0, 0, 255));
        TestWindow.AssertColor(test.Shoot(), 250, 250, Color.FromBytes(255, 0, 0)); // not marked changed yet
        // SetPixel changes only the pixels in memory; the renderer goes on drawing its uploaded
        // copy until this call tells it to upload again.
        texture.MarkChanged();
        TestWindow.AssertColor(test.Shoot(), 250, 250, Color.FromBytes(0, 0, 255));
        // Still one after the second upload: the changed texture takes the place of its old copy
        // instead of adding another.
        Assert.Equal(1, test.Window.Renderer.UploadedTextures);

        texture.Release();
        // Frames must run between the release and the checks: the counter and the handle are read
        // only after the renderer has had the chance to drop its copy.
        var shot = test.Shoot();

        TestWindow.AssertColor(shot, 250, 250, TestWindow.Background);
        Assert.Equal(0, test.Window.Renderer.UploadedTextures);
        Assert.Null(texture.BackendHandle);
    }

    [SkippableFact]
    public void TintMultipliesAndMirroredDestinationFlipsThePicture()
    {
        Display.Require();
        var corners = FourColours();
        using var test = TestWindow.Open(paint: list =>
        {
            // The negative width makes the quad run leftwards from x 700 to 500, so the picture's
            // left column lands on the right: green at 550 and red at 650.
            list.Quad(corners, new Rect(0, 0, 2, 2), new Rect(700, 100, -200, 200), Color.White);
            // Tint and texture multiply channel by channel: red 255 × 0.5 rounds to 128, and
            // yellow (255, 255, 0) becomes (128, 255, 0).
            list.Quad(corners, new Rect(0, 0, 2, 2), new Rect(100, 400, 200, 200), new Color(0.5f, 1f, 1f));
        });

        var shot = test.Shoot();

        TestWindow.AssertColor(shot, 550, 150, Color.FromBytes(0, 255, 0));
        TestWindow.AssertColor(shot, 650, 150, Color.FromBytes(255, 0, 0));
        TestWindow.AssertColor(shot, 150, 450, Color.FromBytes(128, 0, 0));
        TestWindow.AssertColor(shot, 250, 550, Color.FromBytes(128, 255, 0));
    }

    /// <summary>
    /// The two numbers are the shares of the free space to the left of and above the text: 0 for
    /// none, 0.5 for half, 1 for all of it.
    /// </summary>
    public static TheoryData<TextAlign, float, float> Alignments => new()
    {
        { TextAlign.UpperLeft, 0f, 0f },
        { TextAlign.MiddleCenter, 0.5f, 0.5f },
        { TextAlign.LowerRight, 1f, 1f },
        { TextAlign.UpperRight, 1f, 0f },
        { TextAlign.LowerLeft, 0f, 1f },
    };

    [SkippableTheory]
    [MemberData(nameof(Alignments))]
    public void TextSitsInItsRectangleByAlignment(TextAlign align, float across, float down)
    {
        Display.Require();
        var box = new Rect(200, 150, 800, 450);
        using var test = TestWindow.Open(paint: list => list.Text("MMMM", box, 48, Color.White, align));

        var shot = test.Shoot();

        // Split the box in thirds each way: all the ink is in the third the alignment names.
        var third = new Rect(box.x + across * box.width * 2 / 3, box.y + down * box.height * 2 / 3, box.width / 3, box.height / 3);
        // For MiddleCenter the third starts at about (467, 300) and is 267 by 150. It lies within
        // the box, so equal counts mean that no ink falls elsewhere in the box; the minimum keeps
        // two empty counts from passing as equal.
        int total = TestWindow.InkIn(shot, box);
        Assert.True(total > 300, "no text drawn");
        Assert.Equal(total, TestWindow.InkIn(shot, third));
    }
}
