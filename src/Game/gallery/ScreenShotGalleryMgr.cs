using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>
/// The artwork gallery: finished boards kept as PNG files in the gallery folder, listed as thumbnails when the
/// gallery screen opens, shown one at a time full screen, deleted one by one or all together (after asking).
/// The folder's contents are the gallery; no list is stored anywhere.
/// </summary>
public sealed partial class ScreenShotGalleryMgr : Controller<ScreenShotGalleryMgr>
{
    public const string ScreenShotFolderNameOnDisk = "PavonaImageGallery";
    public const string ScreenShotNamePrefix = "Image";
    public const string ScreenShotImageExtension = ".png";

    // Scene references.
    public GameObject? ScreenShotGalleryPanel;
    public GameObject? ScreenShotsScrollViewContent;
    public GameObject? ScreenShotUIPanelPrebab;
    public GameObject? FullScreenViewPanel;
    public RawImage? FullScreenRawImageComp;

    /// <summary>The screen's own parts: the count, the status line, the empty state, the question, the keys.</summary>
    public GalleryScreen? Screen;

    public GalleryImage? CurrentSelectedImageScript;
    public string PathToScreenShotImagesFolder = "";
    public string PathToScreenShotImagePrefix = "";

    /// <summary>Bumped at every listing, so a decode that comes back for an earlier one is dropped.</summary>
    private int _listing;

    protected override void Start()
    {
        if (IsRegisteredInstance) Initialize();
    }

    /// <summary>Sets the paths, hides the full-screen view and makes the folder when it is missing. Nothing is decoded here.</summary>
    public void Initialize()
    {
        FullScreenViewPanel?.SetActive(false);
        // Without a data folder (a host that gives none) there is no gallery, rather than one at the disk's root.
        if (world.Services.TryGet<ISystemActions>()?.DataFolder is not { Length: > 0 } data)
        {
            world.Log.Info("No data folder is available: the gallery keeps no pictures.");
            return;
        }
        PathToScreenShotImagesFolder = data + "/" + ScreenShotFolderNameOnDisk;
        PathToScreenShotImagePrefix = PathToScreenShotImagesFolder + "/" + ScreenShotNamePrefix;
        EnsureFolder();
    }

    /// <summary>The thumbnails in the grid, in order (loaded or still on their way).</summary>
    public List<GalleryImage> Thumbnails()
    {
        var list = new List<GalleryImage>();
        if (ScreenShotsScrollViewContent is null) return list;
        foreach (var child in ScreenShotsScrollViewContent.transform.children)
            // A thumbnail taken away is hidden at once, though it goes only at the end of the frame.
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<GalleryImage>() is { } image) list.Add(image);
        return list;
    }

    /// <summary>
    /// Lists the folder into the grid: a thumbnail for every "*.png" file, in the order they were kept. Pictures
    /// decoded before (in this run) show at once; the others are decoded on a worker thread and fill in as they
    /// come. A file that does not decode (damaged, not a PNG, too large, a folder by that name, unreadable) is
    /// skipped with one log line saying why.
    /// </summary>
    public void LoadImagesFromDisk()
    {
        ClearThumbnails();
        int listing = ++_listing;
        if (!EnsureFolder(out bool created) || created)
        {
            Screen?.ListChanged();
            return;
        }
        List<GalleryFolder.Entry> entries;
        try
        {
            entries = GalleryFolder.List(PathToScreenShotImagesFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error("The gallery folder could not be listed: " + ex.Message, about: PathToScreenShotImagesFolder);
            Screen?.Say(GalleryTexts.FolderUnreadable);
            Screen?.ListChanged();
            return;
        }
        var thumbnails = GalleryThumbnails.Required;
        thumbnails.KeepOnly(entries.Select(e => e.Path));
        var codec = world.Services.TryGet<IImageCodec>();
        foreach (var entry in entries)
        {
            if (entry.Kind != Engine.Storage.FileKind.RegularFile)
            {
                Skip(entry, $"it is {DescribeKind(entry.Kind)}, not a file");
                continue;
            }
            if (thumbnails.TryGet(entry, out var known, out _))
            {
                // Said when it was first found; not again for the same file.
                if (known is not null) AddImageToGallery(Info(entry.ImageName, known), entry.Path);
                continue;
            }
            if (codec is null)
            {
                Skip(entry, "no picture codec is available");
                continue;
            }
            var placeholder = AddThumbnail(entry.Path);
            placeholder.ShowLoading(entry.ImageName, entry.Path);
            thumbnails.Request(entry, codec, (picture, failure) =>
            {
                if (listing != _listing || !placeholder.gameObject.activeSelf) return;
                if (picture is null)
                {
                    Skip(entry, failure ?? "it does not decode");
                    placeholder.SelfDestruct();
                }
                else placeholder.Initiliaze(Info(entry.ImageName, picture));
                Screen?.ListChanged();
            });
        }
        Screen?.ListChanged();
    }

    /// <summary>Makes a thumbnail from the template as the last of the grid and shows the picture on it.</summary>
    public GalleryImage AddImageToGallery(GalleryImageInfo info, string? path = null)
    {
        var thumbnail = AddThumbnail(path ?? GetPathToImageFile(info.ImageName));
        thumbnail.Initiliaze(info with { });
        Screen?.ListChanged();
        return thumbnail;
    }

    /// <summary>
    /// Deletes one picture's file and then its ".meta" companion (a missing one is no error). False, with the
    /// reason logged and shown, when the file could not be deleted: its thumbnail then stays.
    /// </summary>
    public bool DeleteImage(string imageName)
    {
        string path = GetPathToImageFile(imageName);
        world.Log.Info("Deleteing an image file: " + GalleryFolder.Printable(path));
        try
        {
            File.Delete(path);
            File.Delete(path + ".meta");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The picture {GalleryFolder.Printable(imageName)} could not be deleted: {ex.Message}", about: GalleryFolder.Printable(path));
            Screen?.Say(GalleryTexts.CouldNotDelete(GalleryImage.ShortName(imageName)));
            return false;
        }
        GalleryThumbnails.Required.Forget(path);
        Screen?.ListChanged();
        return true;
    }

    /// <summary>Asks before one picture is deleted; deletes it (and takes its thumbnail away) on yes.</summary>
    public void AskToDelete(GalleryImage thumbnail)
    {
        if (!thumbnail.IsLoaded || Screen?.Question is not { } question) return;
        question.Ask(GalleryTexts.DeleteOneQuestion(thumbnail.thisImageInfo.ImageName), GalleryTexts.DeleteLabel, () =>
        {
            bool shownFullScreen = ReferenceEquals(CurrentSelectedImageScript, thumbnail) && FullScreenViewPanel is { activeSelf: true };
            if (shownFullScreen) HandleFullScreenDeleteButtonClick();
            else if (thumbnail.IsAlive) thumbnail.HandleDeleteButtonPress();
        });
    }

    /// <summary>How many of the listed pictures are the gallery's own, which delete-all removes.</summary>
    public int OwnPictureCount() => Thumbnails().Count(t => GalleryFolder.IsOwnPicture(Path.GetFileName(t.ImagePath)));

    /// <summary>Asks first; on yes deletes every picture the gallery made itself, and their ".meta" companions.</summary>
    public void HandleDeleteAllButtonClick()
    {
        int own = OwnPictureCount();
        if (own == 0 || Screen?.Question is not { } question) return;
        question.Ask(GalleryTexts.DeleteAllQuestion(own), GalleryTexts.DeleteAllLabel, DeleteAllPictures);
    }

    /// <summary>
    /// Deletes the gallery's own "Image&lt;N&gt;.png" files and their ".meta" companions, nothing else: a file of any
    /// other name in the folder (a note, a picture put there by hand) stays, and so does its thumbnail.
    /// </summary>
    public void DeleteAllPictures()
    {
        List<string> own;
        try
        {
            own = GalleryFolder.OwnPictures(PathToScreenShotImagesFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error("The gallery folder could not be listed: " + ex.Message, about: PathToScreenShotImagesFolder);
            Screen?.Say(GalleryTexts.FolderUnreadable);
            return;
        }
        var thumbnails = Thumbnails();
        foreach (var path in own)
        {
            string name = GetImageNameFromPath(path);
            if (!DeleteImage(name)) continue;
            foreach (var thumbnail in thumbnails.Where(t => t.ImagePath == path)) thumbnail.SelfDestruct();
        }
        Screen?.ListChanged();
    }

    /// <summary>The file name of <paramref name="path"/> without folder and extension.</summary>
    public string GetImageNameFromPath(string path) => Path.GetFileNameWithoutExtension(path);

    public string GetPathToImageFile(string imageName) => PathToScreenShotImagesFolder + "/" + imageName + ScreenShotImageExtension;

    /// <summary>The picture's path; on the desktop its folder is shown in the system's file browser.</summary>
    public string OpenImageLocation(string imageName)
    {
        string path = GetPathToImageFile(imageName);
        if (BuildTarget.Current == BuildPlatform.Desktop) OpenInFileBrowser.Open(path);
        return path;
    }

    /// <summary>The gallery folder in the system's file browser (made first, should it have gone).</summary>
    public void HandleOpenFolderButtonClick()
    {
        if (EnsureFolder()) OpenInFileBrowser.Open(PathToScreenShotImagesFolder);
        else Screen?.Say(GalleryTexts.FolderUnusable);
    }

    private GalleryImage AddThumbnail(string path)
    {
        var template = ScreenShotUIPanelPrebab ?? throw new InvalidOperationException("The gallery has no thumbnail template.");
        var content = ScreenShotsScrollViewContent ?? throw new InvalidOperationException("The gallery has no grid for its thumbnails.");
        var copy = Instantiate(template, content.transform);
        copy.name = "Thumbnail " + Path.GetFileName(path);
        copy.SetActive(true);
        var thumbnail = copy.GetComponent<GalleryImage>()!;
        thumbnail.ImagePath = path;
        return thumbnail;
    }

    private void ClearThumbnails()
    {
        foreach (var thumbnail in Thumbnails()) thumbnail.SelfDestruct();
    }

    private static GalleryImageInfo Info(string imageName, GalleryThumbnails.Picture picture) =>
        new(imageName, picture.Thumbnail, picture.AspectRatio);

    private void Skip(GalleryFolder.Entry entry, string reason) =>
        world.Log.Info($"A file in the gallery folder is not shown: {GalleryFolder.Printable(Path.GetFileName(entry.Path))} ({reason})",
            about: GalleryFolder.Printable(entry.Path));

    private static string DescribeKind(Engine.Storage.FileKind kind) => kind switch
    {
        Engine.Storage.FileKind.Directory => "a folder",
        Engine.Storage.FileKind.NamedPipe => "a named pipe",
        Engine.Storage.FileKind.Missing => "gone or a link to nothing",
        _ => "a device or something else",
    };

    private bool EnsureFolder() => EnsureFolder(out _);

    // Made when missing (the gallery is then empty); false, logged, when it cannot be made.
    private bool EnsureFolder(out bool created)
    {
        created = false;
        if (PathToScreenShotImagesFolder.Length == 0) return false;
        if (Directory.Exists(PathToScreenShotImagesFolder)) return true;
        try
        {
            Directory.CreateDirectory(PathToScreenShotImagesFolder);
            created = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Error("The gallery folder could not be made: " + ex.Message, about: PathToScreenShotImagesFolder);
            return false;
        }
    }
}
