using System.Collections;
using Tessera.Engine.Drawing;
using Tessera.Engine.Routines;
using Tessera.Engine.Storage;
using Tessera.Game.Platform;
using Tessera.Game.Ui;

namespace Tessera.Game.Gallery;

/// <summary>Keeping the finished board: the capture, a free name, the PNG written whole, then its thumbnail.</summary>
public sealed partial class ScreenShotGalleryMgr
{
    /// <summary>Numbers are drawn from 1 to this, inclusive.</summary>
    public const int HighestImageNumber = 99_999;

    /// <summary>How many drawn names are tried before the gallery is taken as full.</summary>
    public const int MaxNameTries = 102;

    /// <summary>Seconds of game time a capture may take; one that has not come by then is given up as failed.</summary>
    public const float CaptureTimeout = 3f;

    // The capture asked for and not yet come; a picture delivered for any other (given up, or an earlier one) is dropped.
    private object? _capture;

    /// <summary>Whether a picture is being kept: from the request of the capture until it is written or has failed.</summary>
    public bool IsSaving => _capture is not null;

    /// <summary>Why the last picture could not be kept, for the player; null when it was kept (or none was asked for).</summary>
    public string? LastSaveFailure { get; private set; }

    /// <summary>The file the last kept picture went to.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Hides the play controls and the menus, so that only the board is captured, then asks for the capture.</summary>
    public void HandleSaveToGalleryButtonClick()
    {
        LastSaveFailure = null;
        LastSavedPath = null;
        var menus = MenuMgr.Required;
        menus.GamePlayMenuScript?.HideAllExceptBorad();
        menus.HideMainMenu();
        TakeScreenShot();
    }

    public void TakeScreenShot()
    {
        var capture = world.Services.TryGet<IScreenCapture>();
        if (capture is null)
        {
            world.Log.Error("No screen capture is available; the picture was not kept.");
            ShowAllUI();
            LastSaveFailure = GalleryTexts.CaptureFailed;
            return;
        }
        var request = new object();
        _capture = request;
        capture.CaptureScreen(picture =>
        {
            // Once per request: a capture given up on, or arriving after the scene went, is dropped.
            if (!ReferenceEquals(_capture, request) || !IsAlive) return;
            OnScreenshotTaken(picture);
        });
        StartRoutine(GiveUpOnCapture(request));
    }

    /// <summary>The capture's handler: the controls come back, then the picture is kept or the failure noted.</summary>
    public void OnScreenshotTaken(Texture? image)
    {
        _capture = null;
        ShowAllUI();
        if (image is null)
        {
            world.Log.Error("The screen capture failed; the picture was not kept.");
            LastSaveFailure = GalleryTexts.CaptureFailed;
            return;
        }
        SaveImageTextureToDisk(image);
    }

    /// <summary>
    /// Keeps <paramref name="image"/> as "Image&lt;N&gt;.png" under a number no file has: written whole to a
    /// temporary file and only then given its name, in a step that never replaces anything, so an existing
    /// picture is never overwritten and a failed write leaves nothing half-written. The thumbnail is added only
    /// once the file is on the disk. False, with <see cref="LastSaveFailure"/> saying why, when it could not be kept.
    /// </summary>
    public bool SaveImageTextureToDisk(Texture image)
    {
        var codec = world.Services.TryGet<IImageCodec>();
        if (codec is null) return Failed("No picture codec is available; the picture was not kept.", GalleryTexts.NoCodec);
        if (!EnsureFolder()) return Failed("Not Saving Image File", GalleryTexts.FolderUnusable);
        byte[]? png = null;
        for (int tested = 0; tested < MaxNameTries;)
        {
            string candidate = PathToScreenShotImagePrefix + world.Random.Range(1, HighestImageNumber + 1) + ScreenShotImageExtension;
            tested++;
            if (GuardedFiles.IsTaken(candidate)) continue;
            try
            {
                png ??= codec.EncodePng(image);
            }
            catch (Exception ex)
            {
                world.Log.Error("The picture could not be encoded: " + ex, about: candidate);
                return Failed(null, GalleryTexts.EncodeFailed);
            }
            bool created;
            try
            {
                created = GuardedFiles.TryCreate(candidate, png);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                world.Log.Error("The picture could not be written: " + ex, about: candidate);
                return Failed(null, WhyNotWritten(ex));
            }
            // Taken by someone else between the look and the write: another number is drawn.
            if (!created) continue;

            LastSavedPath = candidate;
            world.Log.Info("Saved a picture to the gallery: " + candidate);
            var picture = GalleryThumbnails.Required.Add(candidate, image);
            AddImageToGallery(Info(GetImageNameFromPath(candidate), picture), candidate);
            return true;
        }
        world.Log.Info("Time to Delete the image files. A lot of images exits");
        return Failed("Not Saving Image File", GalleryTexts.NoFreeName);
    }

    private IEnumerator GiveUpOnCapture(object request)
    {
        yield return new WaitForSeconds(CaptureTimeout);
        if (!ReferenceEquals(_capture, request)) yield break;
        _capture = null;
        world.Log.Error($"The screen capture did not come within {CaptureTimeout} s; the picture was not kept.");
        ShowAllUI();
        LastSaveFailure = GalleryTexts.CaptureFailed;
    }

    private bool Failed(string? logLine, string forThePlayer)
    {
        if (logLine is not null) world.Log.Info(logLine);
        LastSaveFailure = forThePlayer;
        return false;
    }

    // ENOSPC and EDQUOT; a read-only disk or missing rights say the folder cannot be written.
    private static string WhyNotWritten(Exception ex) => ex switch
    {
        UnauthorizedAccessException => GalleryTexts.FolderUnusable,
        IOException { HResult: 28 or 122 } => GalleryTexts.DiskFull,
        IOException { HResult: 30 } => GalleryTexts.FolderUnusable,
        _ => GalleryTexts.CouldNotWrite(ex.Message),
    };

    private static void ShowAllUI() => MenuMgr.Required.GamePlayMenuScript?.ShowAllUI();
}
