using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Routines;
using Tessera.Game.Platform;
using Tessera.Game.Ui;

namespace Tessera.Game.Gallery;

/// <summary>
/// Shares the current board with a text that advertises the game: the play controls and menus go for the
/// capture, come back once it is taken (or has failed, or never came), and the share service gets the picture.
/// </summary>
public sealed class ShareApp : Component
{
    /// <summary>Seconds of game time a capture may take before the share is given up.</summary>
    public const float CaptureTimeout = 3f;

    public const string NoServiceProblem = "Sharing is not available here.";
    public const string NoCaptureProblem = "The screen could not be captured.";

    public string ShareText = "";
    public string AndriodPlayStore_AppUrl = "";
    public string IOS_AppUrl = "";
    public string TextToShare = "";

    // The capture asked for and not yet answered; an answer to any other is too late and dropped.
    private object? _pending;
    private Texture? _lastScreenshot;

    /// <summary>Whether a share waits for its capture.</summary>
    public bool IsWaitingForCapture => _pending is not null;

    public void SetVars(string shareText) => TextToShare = shareText;

    public void SetTextToShare() =>
        TextToShare = ShareText + "Play Store: " + AndriodPlayStore_AppUrl + ", IOS App Store: " + IOS_AppUrl;

    /// <summary>Shares the board alone: controls and menus hidden, the capture asked for, the share made when it arrives.</summary>
    public void HandleShareButtonClick()
    {
        // One share at a time: the controls are already hidden for the one under way.
        if (_pending is not null) return;
        ShareNotice.Instance?.Dismiss();
        var menus = MenuMgr.Required;
        menus.SetGamePlayUIVisibility(false);
        menus.HideMainMenu();
        var request = new object();
        _pending = request;
        var capture = world.Services.TryGet<IScreenCapture>();
        if (capture is null)
        {
            GiveUp(request, NoCaptureProblem, "No screen capture is available: nothing was shared.");
            return;
        }
        StartRoutine(GiveUpWithoutCapture(request));
        capture.CaptureScreen(picture => OnScreenshotTaken(request, picture));
    }

    /// <summary>The screenshot-taken handler: the controls come back, then the picture goes to the share service.</summary>
    public void OnScreenshotTaken(Texture? image) => OnScreenshotTaken(_pending, image);

    /// <summary>The service's own share control for the last board this component captured.</summary>
    public void OpenshareScreenShot()
    {
        if (_lastScreenshot is null)
        {
            world.Log.Info("No screenshot has been taken yet: there is nothing to share.");
            return;
        }
        ShareScreenshotter.OpenShareButton(world, _lastScreenshot);
    }

    private void OnScreenshotTaken(object? request, Texture? image)
    {
        // The scene went, or the share was given up: nothing is hidden any more that this answer should show.
        if (IsDestroyed || request is null || !ReferenceEquals(request, _pending)) return;
        if (image is null)
        {
            GiveUp(request, NoCaptureProblem, "The screen capture for sharing failed: nothing was shared.");
            return;
        }
        _pending = null;
        MenuMgr.Required.SetGamePlayUIVisibility(true);
        _lastScreenshot = image;
        if (world.Services.TryGet<IShareService>() is not { } share)
        {
            world.Log.Error("No share service is registered: the board was not shared.");
            ShareNotice.Instance?.Show(ShareResult.Failed(NoServiceProblem), withText: true);
            return;
        }
        var log = world.Log;
        share.Share(image, TextToShare, result =>
        {
            if (!result.Shared) log.Error("The board could not be shared: " + result.Problem);
            // Told in whichever game is on by then: the picture was kept all the same.
            ShareNotice.Instance?.Show(result, withText: true);
        });
    }

    private IEnumerator GiveUpWithoutCapture(object request)
    {
        yield return new WaitForSeconds(CaptureTimeout);
        if (ReferenceEquals(request, _pending))
            GiveUp(request, NoCaptureProblem, $"The screen capture for sharing did not arrive within {CaptureTimeout:0} seconds: nothing was shared.");
    }

    private void GiveUp(object request, string problem, string logLine)
    {
        if (!ReferenceEquals(request, _pending)) return;
        _pending = null;
        MenuMgr.Required.SetGamePlayUIVisibility(true);
        world.Log.Error(logLine);
        ShareNotice.Instance?.Show(ShareResult.Failed(problem), withText: true);
    }
}
