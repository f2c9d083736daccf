using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>Captures the screen as it is and hands the picture to the share service's own share control.</summary>
public sealed class ShareScreenshotter : Component
{
    public void HandleShareButtonPress()
    {
        if (world.Services.TryGet<IScreenCapture>() is not { } capture)
        {
            world.Log.Error("No screen capture is available: no screenshot was taken.");
            return;
        }
        // The notice of an earlier share is no part of the screen the player means.
        ShareNotice.Instance?.Dismiss();
        var log = world.Log;
        capture.CaptureScreen(picture =>
        {
            if (picture is null)
            {
                log.Error("The screenshot could not be taken.");
                ShareNotice.Instance?.Show(ShareResult.Failed(ShareApp.NoCaptureProblem), withText: false);
                return;
            }
            OpenShareButton(World.Current, picture);
        });
    }

    /// <summary>The share service's own control for <paramref name="screenshot"/>; the notice says what became of it.</summary>
    public static void OpenShareButton(World world, Texture screenshot)
    {
        if (world.Services.TryGet<IShareService>() is not { } share)
        {
            world.Log.Error("No share service is registered: the screenshot was not shared.");
            ShareNotice.Instance?.Show(ShareResult.Failed(ShareApp.NoServiceProblem), withText: false);
            return;
        }
        var log = world.Log;
        share.OpenShareButton(screenshot, result =>
        {
            if (!result.Shared) log.Error("The screenshot could not be shared: " + result.Problem);
            ShareNotice.Instance?.Show(result, withText: false);
        });
    }
}
