/*
 * Drives the gallery screen through a booted host, from pictures written to disk to what the
 * player sees and what is left in the folder. A test starts with WithPictures, which boots, writes
 * the files and then opens the gallery, so the files must be there before the list is read. Input
 * goes in as taps, key presses and wheel events, and the results are read from the gallery
 * manager, the screen, the delete question and the file system. The finders, such as Thumbnail,
 * Question and Shown, come from GalleryFixture through the static import.
 */
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Gallery;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Gallery.GalleryFixture;

namespace Tessera.Game.Tests.Gallery;

public class GalleryScreenTests
{
    [Fact]
    public void APictureOpensFullScreenAtItsFullSizeTheArrowsStepBetweenPicturesAndEscGoesBackAStepAtATime()
    {
        // One wide, one tall and one square picture. The tall one is opened first, so a width and
        // height taken the wrong way round would show.
        using var host = WithPictures(("Image1.png", 320, 200), ("Image2.png", 200, 320), ("Image3.png", 300, 300));
        var gallery = Manager(host);
        var screen = Screen(host);

        host.Tap(Thumbnail(host, "Image2"));

        Assert.True(gallery.IsFullScreenShowing);
        Assert.False(gallery.ScreenShotGalleryPanel!.activeSelf);
        // The selection is the thumbnail object itself, not a copy of its data.
        Assert.Same(Thumbnail(host, "Image2"), gallery.CurrentSelectedImageScript);
        Assert.Equal((200, 320), (gallery.FullScreenRawImageComp!.texture!.width, gallery.FullScreenRawImageComp.texture.height));
        // Width over height: 200 / 320 = 0.625. That is 5/8, which a float holds exactly, so no
        // tolerance is needed.
        Assert.Equal(0.625f, gallery.FullScreenFitter!.aspectRatio);
        Assert.Equal(("Image2", "2 of 3"), (screen.FullScreenName!.text, screen.FullScreenPosition!.text));
        // The middle picture has a neighbour on both sides, so both step buttons are on.
        Assert.True(screen.PreviousButton!.gameObject.activeSelf && screen.NextButton!.gameObject.activeSelf);

        Press(host, Key.Right);
        Assert.Equal(("Image3", "3 of 3"), (screen.FullScreenName.text, screen.FullScreenPosition.text));
        Assert.False(screen.NextButton.gameObject.activeSelf, "the last picture offers a next one");
        // Stepping does not wrap: Right on the last picture leaves Image3 in place.
        Press(host, Key.Right);
        Assert.Equal("Image3", screen.FullScreenName.text);
        // Two taps go from 3 of 3 to 1 of 3, where the previous button goes away just as the next
        // one did at the other end.
        host.Tap(screen.PreviousButton);
        host.Tap(screen.PreviousButton);
        Assert.Equal(("Image1", "1 of 3"), (screen.FullScreenName.text, screen.FullScreenPosition.text));
        Assert.False(screen.PreviousButton.gameObject.activeSelf);

        // One Esc closes one level: first the full-screen view, with the list still open behind
        // it, then the gallery's canvas.
        Press(host, Key.Escape);
        Assert.False(gallery.IsFullScreenShowing);
        Assert.True(gallery.ScreenShotGalleryPanel.activeInHierarchy, "Esc in the full-screen view left the gallery");
        Press(host, Key.Escape);
        Assert.False(host.Get<MenuMgr>().ScreenShotGalleryCanvas!.activeSelf);
    }

    [Fact]
    public void DeletingFromTheFullScreenViewAsksFirstThenTakesTheFileItsCompanionAndTheThumbnail()
    {
        using var host = WithPictures(("Image123.png", 64, 40), ("Image124.png", 64, 40));
        var folder = Folder(host);
        // The companion is named after the whole file name, extension included. It has to exist
        // now for its absence at the end to mean anything.
        File.WriteAllText(Path.Combine(folder, "Image123.png.meta"), "companion");
        var gallery = Manager(host);
        var question = Question(host);
        host.Tap(Thumbnail(host, "Image123"));
        var delete = Button(gallery.FullScreenViewPanel!, "DeleteButton");

        host.Tap(delete);
        Assert.True(question.IsShowing, "the delete control deleted without asking");
        Assert.Equal("Delete Image123? This cannot be undone.", question.QuestionText!.text);
        // Answering no must change nothing: the file stays and the picture is still open, which
        // lets the same delete control be tapped again below.
        host.Tap(question.NoButton!);
        Assert.False(question.IsShowing);
        Assert.True(File.Exists(Path.Combine(folder, "Image123.png")));
        Assert.True(gallery.IsFullScreenShowing);

        host.Tap(delete);
        host.Tap(question.YesButton!);

        Assert.False(gallery.IsFullScreenShowing);
        Assert.True(gallery.ScreenShotGalleryPanel!.activeSelf);
        // The list is refreshed without being reopened, and the neighbour Image124 is untouched.
        Assert.Equal(new[] { "Image124" }, Shown(host));
        Assert.False(File.Exists(Path.Combine(folder, "Image123.png")));
        Assert.False(File.Exists(Path.Combine(folder, "Image123.png.meta")));
        // Matched letter for letter, spelling included, with a forward slash before the file name.
        // Rewording the logged line breaks this test.
        Assert.Contains(host.Log.Lines, l => l.Text == "Deleteing an image file: " + gallery.PathToScreenShotImagesFolder + "/Image123.png");
    }

    [Fact]
    public void TheKeyboardAloneOpensDeletesAndCancelsAndADeleteTheFileSystemRefusesLeavesThePictureShown()
    {
        using var host = WithPictures(("Image1.png", 64, 40), ("Image2.png", 64, 40), ("Image3.png", 64, 40));
        var gallery = Manager(host);
        var screen = Screen(host);
        var question = Question(host);

        // The first arrow shows the focus on the first picture; Enter opens the focused one.
        Press(host, Key.Right);
        Press(host, Key.Right);
        Assert.Same(Thumbnail(host, "Image2"), screen.FocusedThumbnail);
        Assert.True(Thumbnail(host, "Image2").FocusRim!.enabled);
        Press(host, Key.Enter);
        Assert.Same(Thumbnail(host, "Image2"), gallery.CurrentSelectedImageScript);

        // Delete asks with the delete focused; Esc cancels the question and nothing else.
        Press(host, Key.Delete);
        Assert.True(question.IsShowing);
        // The focus starts on yes, so Delete followed by Enter deletes. The later steps of this
        // test depend on that.
        Assert.Same(question.YesButton, question.FocusedChoice);
        // The open question takes Esc before the full-screen view does, otherwise one press would
        // close both.
        Press(host, Key.Escape);
        Assert.False(question.IsShowing);
        Assert.True(gallery.IsFullScreenShowing);

        // The arrow moves to cancel, and Enter takes it.
        Press(host, Key.Delete);
        Press(host, Key.Left);
        Assert.Same(question.NoButton, question.FocusedChoice);
        Press(host, Key.Enter);
        // Three thumbnails are still there, so Enter took the focused no.
        Assert.Equal(3, Shown(host).Count);

        // A folder in place of the picture's file cannot be deleted as one: back in the list, the thumbnail stays
        // and the screen says so.
        var blocked = Path.Combine(Folder(host), "Image2.png");
        // The file has to go first, because a folder cannot be created under a name that a file
        // holds. The thumbnail stays in the list meanwhile.
        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        // Image2 is still open full screen after the cancelled question, so this asks about Image2
        // and Enter accepts.
        Press(host, Key.Delete);
        Press(host, Key.Enter);
        Assert.Equal(3, Shown(host).Count);
        Assert.Equal(GalleryTexts.CouldNotDelete("Image2"), screen.Said);
        Assert.Equal(GalleryTexts.CouldNotDelete("Image2"), screen.StatusText!.text);
        Assert.False(gallery.IsFullScreenShowing);
        // Image2 now has neither file nor folder, yet its thumbnail is expected in the final list,
        // since a refused delete does not take it away.
        Directory.Delete(blocked);

        // In the list, Delete asks about the focused picture and Enter deletes it.
        Press(host, Key.Right);
        // One step right lands on Image3, so the focus was still on Image2 after the refused
        // delete.
        Assert.Same(Thumbnail(host, "Image3"), screen.FocusedThumbnail);
        Press(host, Key.Delete);
        Assert.Equal("Delete Image3? This cannot be undone.", question.QuestionText!.text);
        Press(host, Key.Enter);
        Assert.Equal(new[] { "Image1", "Image2" }, Shown(host));
        Assert.False(File.Exists(Path.Combine(Folder(host), "Image3.png")));
    }

    [Fact]
    public void DeleteAllAsksFirstAndTakesOnlyTheGallerysOwnPicturesAndTheirCompanions()
    {
        // Two of the four names count as the gallery's own: Image1 and Image99999. "my board" does
        // not fit the pattern, and Image0123 is left alone although only its leading zero sets it
        // apart.
        using var host = WithPictures(("Image1.png", 64, 40), ("Image99999.png", 64, 40), ("my board.png", 64, 40), ("Image0123.png", 64, 40));
        var folder = Folder(host);
        File.WriteAllText(Path.Combine(folder, "Image1.png.meta"), "companion");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        // The name fits the gallery's pattern but the extension does not, so the file must
        // survive.
        File.WriteAllText(Path.Combine(folder, "Image5.txt"), "not a picture either");
        var question = Question(host);
        var deleteAll = Screen(host).DeleteAllButton!;
        Assert.True(deleteAll.interactable);

        host.Tap(deleteAll);
        Assert.True(question.IsShowing, "delete-all deleted without asking");
        Assert.Equal("Delete all 2 pictures the game kept? This cannot be undone.", question.QuestionText!.text);
        // All four pictures are still on disk while the question waits for its answer.
        Assert.Equal(4, Directory.GetFiles(folder, "*.png").Length);
        host.Tap(question.YesButton!);

        // Directory.GetFiles promises no order, so the names are sorted first and the expected
        // ones are written in sorted order. Image1.png.meta is gone along with its picture.
        Assert.Equal(new[] { "Image0123.png", "Image5.txt", "my board.png", "notes.txt" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Equal(new[] { "my board", "Image0123" }.Order(), Shown(host).Order());
        // Two pictures are still listed, so the button goes by the gallery's own pictures and not
        // by whether the list is empty.
        Assert.False(deleteAll.interactable, "nothing of the gallery's own is left to delete");
    }

    [Fact]
    public void APictureIsSharedAtItsFullSizeWithTheGamesTextAndTheGalleryFolderOpensInTheFileBrowser()
    {
        using var host = WithPictures(("Image5.png", 320, 200));
        var gallery = Manager(host);
        var notice = host.Get<ShareNotice>();
        host.Tap(Thumbnail(host, "Image5"));

        host.Tap(Button(gallery.FullScreenViewPanel!, "ShareButton"));
        host.Frame();

        var (picture, text) = Assert.Single(host.Share.Shared);
        // The file's own size, 320 by 200, must reach the share service.
        Assert.Equal((320, 200), (picture.width, picture.height));
        Assert.Equal(host.Get<Tessera.Game.Core.ConfigMgr>().ShareText, text);
        Assert.True(notice.IsShowing);
        Assert.Equal(ShareNotice.KeptTitle, notice.TitleText!.text);

        // Makes the recording share service report a failure; the same notice then has to change
        // its title.
        host.Share.FailWith = "the pictures folder is full";
        host.Tap(Button(gallery.FullScreenViewPanel!, "ShareButton"));
        host.Frame();
        Assert.Equal(ShareNotice.FailedTitle, notice.TitleText.text);

        // Back to the list, where the thumbnail's own share control can be tapped.
        Press(host, Key.Escape);
        // The thumbnail's own share control sends the file at full size, not the small thumbnail.
        host.Share.FailWith = null;
        // Counted before and after, because the recorder keeps failed shares too and a fixed
        // number would depend on the steps above.
        int sharedBefore = host.Share.Shared.Count;
        host.Tap(Button(Thumbnail(host, "Image5").gameObject, "ShareButton"));
        host.Frame();
        Assert.Equal(sharedBefore + 1, host.Share.Shared.Count);
        Assert.Equal((320, 200), (host.Share.Shared[^1].Picture.width, host.Share.Shared[^1].Picture.height));
        Assert.Equal(ShareNotice.KeptTitle, notice.TitleText.text);

        host.Tap(Button(host.Get<MenuMgr>().ScreenShotGalleryCanvas!, "OpenFolderButton"));
        // Contains compares whole arguments, so the folder's path must be an argument by itself.
        Assert.Contains(host.System.StartedPrograms, p => p.Arguments.Contains(gallery.PathToScreenShotImagesFolder));
    }

    [Fact]
    public void TheWheelAndTheArrowsScrollALongGridAndTheFocusStaysInView()
    {
        var pictures = Enumerable.Range(1, 30).Select(i => ($"Image{i}.png", 64, 40)).ToArray();
        using var host = WithPictures(pictures);
        var scroll = Screen(host).Scroll!;
        var view = scroll.viewport!.screenRect;
        // A precondition: if the grid fitted the view, nothing below would test scrolling.
        Assert.True(scroll.content!.screenRect.height > 2 * view.height, "thirty pictures fit without scrolling");

        // The pointer is moved over the grid first, so that the wheel event has a target under it.
        host.World.Input.Enqueue(InputEvent.Move(view.center));
        host.World.Input.Enqueue(InputEvent.Scroll(view.center, -3));
        host.Frames(2);
        // 1 is the top of the grid and 0 the bottom, so a value below 1 means that it moved down.
        Assert.True(scroll.verticalNormalizedPosition < 1f, "the wheel did not scroll the grid");

        // Back to the top, so that what follows is the work of the arrows and not of the wheel.
        scroll.verticalNormalizedPosition = 1f;
        host.Frame();
        // The first arrow just shows the focus on the first picture, which leaves the Downs free
        // to move through the rows.
        Press(host, Key.Right);
        for (int i = 0; i < 8; i++) Press(host, Key.Down);
        // Measured after the last key press, when the grid has scrolled. Half a unit of slack
        // below allows for rounding at the edges.
        var focused = Screen(host).FocusedThumbnail!.GetComponent<RectTransform>()!.screenRect;
        view = scroll.viewport.screenRect;
        Assert.True(focused.yMin >= view.yMin - 0.5f && focused.yMax <= view.yMax + 0.5f, $"the focused picture {focused} is out of the view {view}");
    }

    // --- Fixtures ---

    private static GameHost WithPictures(params (string Name, int Width, int Height)[] pictures)
    {
        // Boot comes first because the host decides which folder the pictures go into.
        var host = Boot();
        // An hour back keeps the stamps in the past: thirty pictures reach just 29 seconds beyond
        // this start.
        var start = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < pictures.Length; i++)
        {
            var path = WritePicture(host, pictures[i].Name, pictures[i].Width, pictures[i].Height);
            // Kept a second apart, in the order given.
            File.SetLastWriteTimeUtc(path, start.AddSeconds(i));
        }
        // Opened last, once the files and their times are in place.
        Open(host);
        return host;
    }

    /// <summary>
    /// Press and release get a frame each, so the same key sent twice in a row counts as two
    /// presses. One call therefore moves the world on by two frames.
    /// </summary>
    private static void Press(GameHost host, Key key)
    {
        host.World.Input.Enqueue(InputEvent.KeyPress(key));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(key));
        host.Frame();
    }
}
