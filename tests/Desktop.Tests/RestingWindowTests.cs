using System.Numerics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real window while nothing on it changes: it presents no frame, the X server goes on showing its
/// picture, and what changes the picture (the pointer moving, a window passing over it) makes it draw again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RestingWindowTests
{
    private static readonly Color Ground = new(0.2f, 0.3f, 0.5f);
    private static readonly Color Marker = new(0.9f, 0.8f, 0.1f);
    private static readonly Vector2 Parked = new(100, 100);

    /// <summary>A fixed picture, and a square that follows the pointer as the window last read it.</summary>
    private static TestWindow OpenFollowingThePointer()
    {
        TestWindow? test = null;
        test = TestWindow.Open(paint: list =>
        {
            list.FillRect(new Rect(200, 150, 400, 300), Ground);
            var at = test!.World.Input.PointerPosition;
            list.FillRect(new Rect(at.X - 10, at.Y - 10, 20, 20), Marker);
        });
        return test;
    }

    /// <summary>Frames until none is presented for a while: whatever was still settling has settled.</summary>
    private static void Settle(TestWindow test)
    {
        int quiet = 0;
        for (int i = 0; i < 300 && quiet < 10; i++)
        {
            int before = test.Window.Renderer.PresentedFrames;
            test.Window.RunFrame(1 / 60f);
            quiet = test.Window.Renderer.PresentedFrames == before ? quiet + 1 : 0;
        }
        Assert.Equal(10, quiet);
    }

    [SkippableFact]
    public void AWindowAtRestPresentsNothingAndTheScreenKeepsItsPicture()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = OpenFollowingThePointer();
        var outside = new OutsideClicks(test.Window);
        outside.MoveTo(Parked);
        Settle(test);
        var drawn = test.Shoot(framesBefore: 0);
        int presented = test.Window.Renderer.PresentedFrames;

        outside.Frames(30);

        Assert.Equal(presented, test.Window.Renderer.PresentedFrames);
        Assert.Equal((0, 0), XWindowPicture.Difference(drawn, XWindowPicture.Read(test.Window.Placement)));
    }

    [SkippableFact]
    public void APointerMovedFromOutsideWakesTheRestingWindowAndItsNextFrameShowsIt()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = OpenFollowingThePointer();
        var outside = new OutsideClicks(test.Window);
        outside.MoveTo(Parked);
        Settle(test);
        int presented = test.Window.Renderer.PresentedFrames;

        var to = new Vector2(400, 300);
        outside.MoveTo(to);
        // xdotool has returned, so the X server holds the move: the next poll reads it and the frame after draws it.
        for (int i = 0; i < 3 && test.Window.Renderer.PresentedFrames == presented; i++) test.Window.RunFrame(1 / 60f);

        Assert.True(test.Window.Renderer.PresentedFrames > presented, "the move drew no frame");
        var onScreen = XWindowPicture.Read(test.Window.Placement);
        TestWindow.AssertColor(onScreen, (int)to.X, (int)to.Y, Marker);
        TestWindow.AssertColor(onScreen, (int)Parked.X, (int)Parked.Y, TestWindow.Background);
    }

    [SkippableFact]
    public void ARestingWindowUncoveredByAnotherDrawsItsPictureAgain()
    {
        Display.Require();
        Assert.True(OutsideClicks.Available, "xdotool is missing: .ci/run installs it");
        using var test = OpenFollowingThePointer();
        var outside = new OutsideClicks(test.Window);
        outside.MoveTo(Parked);
        Settle(test);
        var drawn = test.Shoot(framesBefore: 0);
        int presented = test.Window.Renderer.PresentedFrames;

        XWindowPicture.Cover(test.Window.Placement);
        outside.Frames(5);

        Assert.True(test.Window.Renderer.PresentedFrames > presented, "the uncovered window drew no frame");
        Assert.Equal((0, 0), XWindowPicture.Difference(drawn, XWindowPicture.Read(test.Window.Placement)));
    }
}
