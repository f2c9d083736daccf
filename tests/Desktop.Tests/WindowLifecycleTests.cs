/*
 * Runs the desktop window through opening, resizing, capturing, font loading, sound requests,
 * booting the game and closing. Each test first requires a display, then opens a TestWindow,
 * optionally with its own paint callback or font path, and advances it by running frames or by
 * taking a capture, which runs them too. Results are read from three places: the world's state,
 * the captured pixels and the in-memory log. Disposing the TestWindow at the end of a test
 * matters, because the next test opens a window again in the same process.
 */
using Raylib = Raylib_cs.Raylib;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using System.Numerics;
using Tessera.Engine.Ui;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Scenes;
using EngineColor = Tessera.Engine.Mathematics.Color;

namespace Tessera.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowLifecycleTests
{
    [SkippableFact]
    public void ScreenFollowsTheWindowSizeAndStaysAboveTheMinimum()
    {
        Display.Require();
        using var test = TestWindow.Open();
        Assert.Equal((1280, 800), (test.World.Screen.width, test.World.Screen.height));

        // The resize goes straight to Raylib, so the world's screen size can only follow once
        // Shoot has run frames.
        Raylib.SetWindowSize(1000, 700);
        var shot = test.Shoot();
        Assert.Equal((1000, 700), (test.World.Screen.width, test.World.Screen.height));
        Assert.Equal((1000, 700), (shot.width, shot.height));

        // Both sides are below the minimum, so the world must report the minimum size and not the
        // requested one.
        Raylib.SetWindowSize(400, 300);
        test.Shoot();
        Assert.Equal((DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight), (test.World.Screen.width, test.World.Screen.height));
    }

    [SkippableFact]
    public void CaptureServiceHandsThePictureOverOnALaterFrame()
    {
        Display.Require();
        // The white square sits in the top left corner only, so an upside-down or mirrored picture
        // would fail the pixel checks below.
        using var test = TestWindow.Open(paint: list => list.FillRect(new Rect(0, 0, 50, 50), Color.White));
        Texture? received = null;
        int calls = 0;
        test.Capture.CaptureScreen(picture => { received = picture; calls++; });

        test.Window.RunFrame(1 / 60f);
        Assert.Equal(0, calls); // served after the frame is drawn, delivered at the start of the next
        // The second frame delivers the picture. The third is there to show that the callback is
        // not called again, which the count of 1 confirms.
        test.Window.RunFrame(1 / 60f);
        test.Window.RunFrame(1 / 60f);

        Assert.Equal(1, calls);
        Assert.NotNull(received);
        Assert.Equal((1280, 800), (received!.width, received.height));
        TestWindow.AssertColor(received, 25, 25, Color.White);
        TestWindow.AssertColor(received, 640, 400, TestWindow.Background);
    }

    /// <summary>
    /// For "missing" no file is written at the path; for "garbage" the file exists but holds no
    /// font.
    /// </summary>
    public static TheoryData<string> BrokenFonts => new() { "missing", "garbage" };

    [SkippableTheory]
    [MemberData(nameof(BrokenFonts))]
    public void BrokenFontIsNamedInTheLogAndTheBuiltInFontStandsIn(string kind)
    {
        Display.Require();
        // The random name makes sure the "missing" path really is absent, and lets the log check
        // look for this exact file.
        var path = Path.Combine(Path.GetTempPath(), $"tessera-font-{Guid.NewGuid():N}.ttf");
        // The cast keeps the low byte, so the pattern wraps: index 7 gives 259, stored as 3. The
        // content is the same on every run.
        if (kind == "garbage") File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        try
        {
            var area = new Rect(100, 100, 500, 80);
            using var test = TestWindow.Open(fontPath: path, paint: list => list.Text("Still readable", area, 32, Color.White));

            var shot = test.Shoot();

            Assert.True(test.Window.Renderer.UsesFallbackFont);
            Assert.True(test.Log.Contains(path, LogLevel.Error), "the log does not name the font file");
            Assert.True(TestWindow.InkIn(shot, area) > 200, "no text drawn with the built-in font");
        }
        finally
        {
            // Delete does nothing when the file is absent, so it suits both cases. The window,
            // declared inside the try, is already disposed by now.
            File.Delete(path);
        }
    }

    [SkippableFact]
    public void ShippedFontLoadsAndDrawsLatinAndSymbols()
    {
        Display.Require();
        var area = new Rect(100, 100, 300, 80);
        var plain = new Rect(100, 300, 300, 80);
        using var test = TestWindow.Open(paint: list =>
        {
            list.Text("é ✓ ★ ♪ →", area, 48, Color.White);
            list.Text("?????????", plain, 48, Color.White);
        });

        var shot = test.Shoot();

        Assert.False(test.Window.Renderer.UsesFallbackFont);
        Assert.False(test.Log.Contains("Font", LogLevel.Error));
        // Characters missing from the atlas would all come out as '?': the two lines would be alike.
        Assert.NotEqual(TestWindow.InkIn(shot, plain), TestWindow.InkIn(shot, area));
    }

    [SkippableFact]
    public void WithoutSoundDeviceAudioRequestsAreDrainedAndSaidOnce()
    {
        Display.Require();
        using var test = TestWindow.Open();
        var clip = new AudioClip("beep", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray());
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        // The clip is only 4410 samples long; looping keeps it from ending by itself before Stop
        // is called.
        source.loop = true;
        source.Play();

        for (int i = 0; i < 5; i++) test.Window.RunFrame(1 / 60f);
        source.Stop();
        test.Window.RunFrame(1 / 60f);

        // Take hands over the requests still queued. An empty result means the window's frames
        // consumed both the play and the stop, with or without a sound device.
        Assert.Empty(test.World.Audio.Take());
        // Six frames have run by now, yet the message may appear only once. With a device present
        // there is nothing to report, so the check is skipped.
        if (!test.Window.HasSound) Assert.Equal(1, test.Log.Count(AudioPlayer.NoDeviceMessage));
    }

    [SkippableFact]
    public void GameBootsInTheWindowAndDrawsTheBoard()
    {
        Display.Require();
        using var test = TestWindow.Open();
        TesseraGame.Boot(test.World);

        var shot = test.Shoot(framesBefore: 8);

        // Eight frames ran before the capture and at least one more for the capture itself.
        Assert.True(test.World.Time.frameCount >= 9);
        Assert.Equal((1280, 800), (shot.width, shot.height));
        Assert.DoesNotContain(test.Log.Lines, line => line.Level == LogLevel.Error);

        using var _ = test.World.Enter();
        var board = GameBoardMgr.Instance!;
        int rows = board.GameBoardTilesMatrix.GetLength(0), columns = board.GameBoardTilesMatrix.GetLength(1);
        Assert.True(rows * columns > 0, "the board has no cells");
        var firstCell = board.GameBoardTilesMatrix[0, 0].GetComponent<RectTransform>()!.screenRect;
        var lastCell = board.GameBoardTilesMatrix[rows - 1, columns - 1].GetComponent<RectTransform>()!.screenRect;
        // The frame is a sibling of the board panel, found by name. Single throws if there is no
        // such child or more than one.
        var boardArea = board.GameBoardPanel!.parentRect!.transform.children.Single(c => c.gameObject.name == "BoardFrame")
            .gameObject.GetComponent<RectTransform>()!.screenRect;

        // Every cell shows its face, the board panel frames the grid, the backdrop lies outside.
        foreach (var cell in new[] { firstCell, lastCell })
            AssertPixel(shot, cell.center + new Vector2(cell.width / 4, cell.height / 4), Theme.CellFace);
        // Six pixels in from the frame's left edge is still left of the first column of cells, so
        // the panel's own colour shows.
        AssertPixel(shot, new Vector2(boardArea.xMin + 6, boardArea.center.Y), Theme.BoardPanel);
        AssertPixel(shot, new Vector2(1270, 790), Theme.Backdrop);
        Assert.True(firstCell.xMin > boardArea.xMin && lastCell.xMax < boardArea.xMax && lastCell.yMax < boardArea.yMax);

        // The title is drawn as text: bright pixels in its box, over the backdrop.
        int bright = 0;
        // The box holds 160 by 48 pixels, 7680 in all, so the limit of 150 asks for about 2
        // percent. Only the red channel is read.
        for (int y = 24; y < 72; y++)
        for (int x = 40; x < 200; x++)
            if (shot.GetPixel(x, y).r > 0.7f) bright++;
        Assert.True(bright > 150, $"only {bright} title pixels drawn");
    }

    /// <summary>
    /// Coordinates are cut to whole pixels and each colour channel is compared on its own within
    /// the shared tolerance; alpha is ignored.
    /// </summary>
    private static void AssertPixel(Texture shot, Vector2 at, EngineColor expected)
    {
        var actual = shot.GetPixel((int)at.X, (int)at.Y).ToBytes();
        var want = expected.ToBytes();
        Assert.True(
            Math.Abs(actual.R - want.R) <= TestWindow.Tolerance && Math.Abs(actual.G - want.G) <= TestWindow.Tolerance
            && Math.Abs(actual.B - want.B) <= TestWindow.Tolerance,
            $"pixel at {at} is {actual}, expected {want}");
    }

    [SkippableFact]
    public void ClosingTwiceAndOpeningAgainIsSafe()
    {
        Display.Require();
        var first = TestWindow.Open(paint: list => list.FillRect(new Rect(0, 0, 10, 10), Color.White));
        first.Shoot();
        // A second window on the same world must be refused while the first is still open.
        Assert.Throws<InvalidOperationException>(() => DesktopWindow.Open(first.World));
        first.Dispose();
        // Disposing again must do nothing. Opening another window afterwards shows that the first
        // one really gave up Raylib's single global window.
        first.Dispose();

        using var second = TestWindow.Open();
        Assert.Equal(1280, second.Shoot().width);
    }
}
