using Tessera.Engine.Core;
using Tessera.Engine.Ui;

namespace Tessera.Game.Gallery;

/// <summary>
/// One thumbnail of the gallery's grid: the picture at its proportions, its name, and a delete control. It is
/// made from the template for every listed file and shows a quiet face until its picture has been decoded.
/// </summary>
public sealed class GalleryImage : Component
{
    /// <summary>Names longer than this are cut short with an ellipsis, so the caption keeps to one line.</summary>
    public const int ShownNameLength = 22;

    public RawImage? GalleryImageComponent;
    public AspectRatioFitter? ImageARFitterComp;
    public Button? DeleteButton;
    public Button? ShareButton;
    public Button? ImageButton;
    public Text? NameText;

    /// <summary>The rim that shows while the keyboard's focus is on this thumbnail.</summary>
    public Image? FocusRim;

    /// <summary>The file this thumbnail stands for.</summary>
    public string ImagePath = "";

    public ScreenShotGalleryMgr.GalleryImageInfo thisImageInfo;

    /// <summary>Whether the picture has arrived (false while it is being decoded).</summary>
    public bool IsLoaded { get; private set; }

    // A clone starts with no listeners: each thumbnail binds its own.
    protected override void Awake()
    {
        ImageButton?.onClick.AddListener(HandleClickOnImage);
        DeleteButton?.onClick.AddListener(() => ScreenShotGalleryMgr.Required.AskToDelete(this));
        ShareButton?.onClick.AddListener(HandleShareButtonPress);
    }

    /// <summary>A thumbnail waiting for its picture: the name shows, the picture's place is a quiet face.</summary>
    public void ShowLoading(string imageName, string path)
    {
        ImagePath = path;
        SetName(imageName);
        if (GalleryImageComponent is not null) GalleryImageComponent.enabled = false;
        if (ImageButton is not null) ImageButton.interactable = false;
        if (DeleteButton is not null) DeleteButton.gameObject.SetActive(false);
        if (ShareButton is not null) ShareButton.gameObject.SetActive(false);
    }

    public void Initiliaze(ScreenShotGalleryMgr.GalleryImageInfo info)
    {
        thisImageInfo = info;
        IsLoaded = true;
        SetName(info.ImageName);
        if (GalleryImageComponent is not null)
        {
            GalleryImageComponent.texture = info.ImageTexture;
            GalleryImageComponent.enabled = true;
        }
        if (ImageARFitterComp is not null) ImageARFitterComp.aspectRatio = info.AspectRatio;
        if (ImageButton is not null) ImageButton.interactable = true;
        if (DeleteButton is not null) DeleteButton.gameObject.SetActive(true);
        if (ShareButton is not null) ShareButton.gameObject.SetActive(true);
    }

    public void SetFocused(bool focused)
    {
        if (FocusRim is not null && FocusRim.enabled != focused) FocusRim.enabled = focused;
    }

    public void HandleClickOnImage()
    {
        if (IsLoaded) ScreenShotGalleryMgr.Required.ShowImageonFullScreen(this);
    }

    /// <summary>Deletes the picture's files; the thumbnail goes only when they are gone.</summary>
    public void HandleDeleteButtonPress()
    {
        if (IsLoaded && ScreenShotGalleryMgr.Required.DeleteImage(thisImageInfo.ImageName)) SelfDestruct();
    }

    /// <summary>Hidden at once (so nothing counts it any more) and removed at the end of the frame.</summary>
    public void SelfDestruct()
    {
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    public void HandleShareButtonPress() => ScreenShotGalleryMgr.Required.ShareImage(this);

    public void HandleOpenFileLocationButtonPress() => ScreenShotGalleryMgr.Required.OpenImageLocation(thisImageInfo.ImageName);

    private void SetName(string imageName)
    {
        if (NameText is not null) NameText.text = ShortName(imageName);
    }

    /// <summary>The name as a caption shows it: cut short with an ellipsis when too long for one line.</summary>
    public static string ShortName(string imageName)
    {
        imageName = GalleryFolder.Printable(imageName);
        if (imageName.Length <= ShownNameLength) return imageName;
        int keep = ShownNameLength - 1;
        // Never half of a character that takes two code units.
        if (char.IsHighSurrogate(imageName[keep - 1])) keep--;
        return imageName[..keep] + "\u2026";
    }
}
