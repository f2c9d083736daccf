using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>The full-screen view: one picture at its full size, back, share, delete, and the step to its neighbours.</summary>
public sealed partial class ScreenShotGalleryMgr
{
    /// <summary>Keeps the shown picture at its proportions, fitted inside the view's picture area.</summary>
    public AspectRatioFitter? FullScreenFitter;

    // The shown picture at its full size, decoded from its file when shown and let go when the view moves on.
    private Texture? _fullPicture;

    public bool IsFullScreenShowing => FullScreenViewPanel is { activeInHierarchy: true };

    /// <summary>
    /// Shows the thumbnail's picture in the full-screen view, read from its file at full size (the thumbnail
    /// stands in when the file no longer reads), and hides the list.
    /// </summary>
    public void ShowImageonFullScreen(GalleryImage thumbnail)
    {
        if (!thumbnail.IsLoaded) return;
        CurrentSelectedImageScript = thumbnail;
        ReleaseFullPicture();
        var info = thumbnail.thisImageInfo;
        Texture shown = info.ImageTexture;
        float aspect = info.AspectRatio;
        if (world.Services.TryGet<IImageCodec>() is { } codec)
        {
            if (GalleryFolder.TryReadPicture(thumbnail.ImagePath, codec, out var full, out var reason))
            {
                _fullPicture = shown = full!;
                aspect = (float)full!.width / full.height;
            }
            else world.Log.Info($"The picture {GalleryFolder.Printable(info.ImageName)} is shown from its thumbnail: its file no longer reads ({reason})",
                about: GalleryFolder.Printable(thumbnail.ImagePath));
        }
        if (FullScreenRawImageComp is not null) FullScreenRawImageComp.texture = shown;
        if (FullScreenFitter is not null) FullScreenFitter.aspectRatio = aspect;
        ScreenShotGalleryPanel?.SetActive(false);
        FullScreenViewPanel?.SetActive(true);
    }

    /// <summary>The picture before (-1) or after (+1) the one shown, if there is one.</summary>
    public void ShowNeighbour(int step)
    {
        if (!IsFullScreenShowing || CurrentSelectedImageScript is null) return;
        var shown = Thumbnails().Where(t => t.IsLoaded).ToList();
        int at = shown.IndexOf(CurrentSelectedImageScript);
        int next = at + step;
        if (at < 0 || next < 0 || next >= shown.Count) return;
        ShowImageonFullScreen(shown[next]);
    }

    public void HandleFullScreenViewBackButtonClick()
    {
        FullScreenViewPanel?.SetActive(false);
        ScreenShotGalleryPanel?.SetActive(true);
        ReleaseFullPicture();
    }

    /// <summary>Back to the list, then the shown picture is deleted: its files and its thumbnail go.</summary>
    public void HandleFullScreenDeleteButtonClick()
    {
        var selected = CurrentSelectedImageScript;
        HandleFullScreenViewBackButtonClick();
        if (selected is { IsAlive: true }) selected.HandleDeleteButtonPress();
        Screen?.ListChanged();
    }

    public void HandleFullScreenShareButtonClick()
    {
        if (CurrentSelectedImageScript is { IsAlive: true } selected) selected.HandleShareButtonPress();
    }

    /// <summary>
    /// Shares the thumbnail's picture at its full size (the one shown full screen, else read again from its file)
    /// with the game's share text, through the share service; the share notice says where it went, or why not.
    /// </summary>
    public void ShareImage(GalleryImage thumbnail)
    {
        ShareNotice.Instance?.Dismiss();
        var log = world.Log;
        if (world.Services.TryGet<IShareService>() is not { } share)
        {
            log.Error("No share service is registered: the picture was not shared.", about: thumbnail.ImagePath);
            ShareNotice.Instance?.Show(ShareResult.Failed(ShareApp.NoServiceProblem), withText: true);
            return;
        }
        var picture = ReferenceEquals(CurrentSelectedImageScript, thumbnail) ? _fullPicture : null;
        string reason = "no picture codec is available";
        if (picture is null && world.Services.TryGet<IImageCodec>() is { } codec && GalleryFolder.TryReadPicture(thumbnail.ImagePath, codec, out var read, out reason))
            picture = read;
        if (picture is null)
        {
            log.Error($"The picture {GalleryFolder.Printable(thumbnail.thisImageInfo.ImageName)} could not be shared: {reason}", about: GalleryFolder.Printable(thumbnail.ImagePath));
            ShareNotice.Instance?.Show(ShareResult.Failed(GalleryTexts.CouldNotRead), withText: true);
            return;
        }
        share.Share(picture, ConfigMgr.Required.ShareText, result =>
        {
            if (!result.Shared) log.Error("The picture could not be shared: " + result.Problem, about: GalleryFolder.Printable(thumbnail.ImagePath));
            ShareNotice.Instance?.Show(result, withText: true);
        });
    }

    /// <summary>The gallery screen closing: the full-screen view goes with it and lets go of its picture.</summary>
    public void CloseFullScreen()
    {
        FullScreenViewPanel?.SetActive(false);
        ScreenShotGalleryPanel?.SetActive(true);
        ReleaseFullPicture();
    }

    private void ReleaseFullPicture()
    {
        if (_fullPicture is null) return;
        if (FullScreenRawImageComp is not null && ReferenceEquals(FullScreenRawImageComp.texture, _fullPicture)) FullScreenRawImageComp.texture = null;
        _fullPicture.Release();
        _fullPicture = null;
    }
}
