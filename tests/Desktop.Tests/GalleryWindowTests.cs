/*
 * Plays through the gallery in a real window, from a finished game to a kept, viewed and deleted
 * picture, and checks the empty and the overfull gallery as well. Each test works in its own
 * temporary data folder, which the game reaches through the services set in the prepare callback.
 * EarlierPictures fills that folder with generated boards of known names and ages, OpenGallery
 * goes through the menus and waits for the thumbnails, and AssertShowsPicture compares screen
 * pixels with a decoded file. EarlierNames is the shared list that both the fixtures and the
 * expected order rest on.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Gallery;
using Tessera.Game.Platform;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The gallery in the real window, clicked from outside: a game finished and its board kept, the gallery opened
/// on the new thumbnail (last, after the pictures already there), the picture viewed full screen and deleted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests
{
    /// <summary>
    /// One landscape and one portrait window, so both tests run against both layouts.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1100 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void AFinishedBoardKeptShowsInTheGalleryAndIsViewedFullScreenAndDeleted(int width, int height)
    {
        // The random part of the name keeps runs apart, so pictures left by one cannot appear in
        // another's gallery.
        var data = Path.Combine(Path.GetTempPath(), "tessera-gallery-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = Path.Combine(data, ScreenShotGalleryMgr.ScreenShotFolderNameOnDisk);
            using var test = TestWindow.OpenGame(width, height, prepare: world =>
            {
                // Services, level and pictures are put in place in the prepare callback, so the
                // game finds them there when it starts instead of its usual data folder and board.
                world.Services.Set<ISystemActions>(new RecordingSystemActions(data));
                world.Services.Set<IImageCodec>(new ImageSharpCodec());
                // A board of 3 by 4 has only twelve cells, which keeps the game short enough to
                // end within the 200 moves allowed below.
                var level = new GameModeInfo { gameModeID = 0, boardSize = new Vector2(3, 4), text = "fixture" };
                world.Prefs.SetString(GameModeConfig.GameConfigKey, level.ToJson());
                EarlierPictures(folder, world.Services.Get<IImageCodec>());
            });
            // Set only now because the capture belongs to the opened test window and does not
            // exist while prepare runs.
            test.World.Services.Set<IScreenCapture>(test.Capture);
            var clicks = new OutsideClicks(test.Window);
            using var _ = test.World.Enter();
            var menus = MenuMgr.Instance!;
            var game = GameMgr.Instance!;
            GameModeConfig.Instance!.HasRated = true;

            // --- A game played and kept ---
            Assert.True(new AutoPlayer(clicks).PlayToGameOver(maxMoves: 200), "the game did not reach game over");
            var prompt = game.__canvasSaveToGallery!;
            // Waits up to 1800 frames, 30 seconds at 60 frames a second, because the prompt does
            // not appear at the very moment the game ends.
            for (int i = 0; i < 60 * 30 && !prompt.activeInHierarchy; i++) clicks.Frames(1);
            Assert.True(prompt.activeInHierarchy, "the save prompt did not come");
            TestShots.Keep(test.Shoot(), $"save-prompt-{width}x{height}");
            clicks.Tap(Named<Button>(prompt, "SaveButton").rectTransform);
            // A different GameMgr instance is the sign that the next game has started, so the old
            // reference is kept for comparison.
            for (int i = 0; i < 180 && ReferenceEquals(game, GameMgr.Instance); i++) clicks.Frames(1);
            Assert.False(ReferenceEquals(game, GameMgr.Instance), "the game did not go on after keeping: " + string.Join(" / ", test.Log.Lines.TakeLast(5).Select(l => l.Text)));
            // Takes the earlier names away from the folder's files. Single then fails both when
            // nothing was saved and when more than one picture was.
            var kept = Directory.GetFiles(folder, "Image*.png").Except(EarlierNames.Select(n => Path.Combine(folder, n))).Single();
            var codec = test.World.Services.Get<IImageCodec>();
            Assert.True(codec.TryDecodePng(File.ReadAllBytes(kept), long.MaxValue, out var picture, out var why), why);
            // The kept file must have the full size of the window, not that of a thumbnail.
            Assert.Equal((width, height), (picture!.width, picture.height));
            clicks.Frames(10);

            // --- The gallery: the new picture last, drawn in its cell ---
            menus = MenuMgr.Instance!;
            OpenGallery(clicks, menus);
            var gallery = ScreenShotGalleryMgr.Instance!;
            var name = Path.GetFileNameWithoutExtension(kept);
            var thumbnails = gallery.Thumbnails();
            // The earlier pictures are expected in the order of their write times, and the new one
            // last since it was written just now. Their names are in neither numerical nor
            // alphabetical order, so sorting by name would fail here.
            Assert.Equal(EarlierNames.Select(Path.GetFileNameWithoutExtension).Append(name), thumbnails.Select(t => t.thisImageInfo.ImageName));
            var shot = test.Shoot();
            TestShots.Keep(shot, $"gallery-{width}x{height}");
            var newest = thumbnails[^1];
            var inCell = newest.GalleryImageComponent!.rectTransform.screenRect;
            // Compared to one decimal, 1.6 for the landscape window and 0.7 for the portrait one,
            // as a small cell rounds its sides to coarse proportions.
            Assert.Equal((float)width / height, inCell.width / inCell.height, 1);
            AssertShowsPicture(shot, inCell, picture);

            // --- Full screen: the picture at its full size, as the window showed it ---
            if (!newest.GetComponent<RectTransform>()!.screenRect.Overlaps(Screen(test))) clicks.Wheel(gallery.Screen!.Scroll!.viewport!.screenRect.center, -20);
            // The wheel was turned only if the thumbnail lay wholly outside the window. Its
            // rectangle is read here, after any scrolling, so the click goes to where it is drawn
            // now.
            clicks.Tap(newest.GalleryImageComponent.rectTransform);
            Assert.True(gallery.IsFullScreenShowing, "the click on the thumbnail did not open it full screen");
            // The texture's own size shows that the full picture is used and not an enlarged
            // thumbnail.
            Assert.Equal((width, height), (gallery.FullScreenRawImageComp!.texture!.width, gallery.FullScreenRawImageComp.texture.height));
            shot = test.Shoot();
            TestShots.Keep(shot, $"gallery-full-screen-{width}x{height}");
            var shown = gallery.FullScreenRawImageComp.rectTransform.screenRect;
            // The larger view allows a stricter comparison than the cell did, to two decimals: 1.6
            // and 0.73.
            Assert.Equal((float)width / height, shown.width / shown.height, 2);
            AssertShowsPicture(shot, shown, picture);

            // --- Deleted after asking ---
            clicks.Tap(Named<Button>(gallery.FullScreenViewPanel!, "DeleteButton").rectTransform);
            var question = gallery.Screen!.Question!;
            Assert.True(question.IsShowing, "the delete did not ask first");
            // The file must survive until the question is answered, so the deletion checked below
            // can only come from the Yes button.
            Assert.True(File.Exists(kept));
            TestShots.Keep(test.Shoot(), $"gallery-delete-question-{width}x{height}");
            clicks.Tap(question.YesButton!.rectTransform);
            clicks.Frames(3);
            Assert.False(File.Exists(kept), "the picture's file is still there");
            Assert.False(gallery.IsFullScreenShowing);
            Assert.Equal(EarlierNames.Select(Path.GetFileNameWithoutExtension), gallery.Thumbnails().Select(t => t.thisImageInfo.ImageName));
        }
        finally
        {
            // The window is already closed here, since its using scope ends with the try block. An
            // IOException, which includes a folder that was never created, is swallowed so that
            // cleanup does not hide the test's own failure.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void AnEmptyGallerySaysSoAndALongOneScrollsWithItsBar(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "tessera-gallery-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var test = TestWindow.OpenGame(width, height, prepare: world =>
            {
                // No pictures are written here, so the gallery's first opening finds nothing to
                // show.
                world.Services.Set<ISystemActions>(new RecordingSystemActions(data));
                world.Services.Set<IImageCodec>(new ImageSharpCodec());
            });
            var clicks = new OutsideClicks(test.Window);
            using var _ = test.World.Enter();
            var menus = MenuMgr.Instance!;
            OpenGallery(clicks, menus);
            var screen = ScreenShotGalleryMgr.Instance!.Screen!;
            Assert.True(screen.EmptyState!.activeInHierarchy);
            var shot = test.Shoot();
            TestShots.Keep(shot, $"gallery-empty-{width}x{height}");
            var title = Named<Text>(screen.EmptyState, "Title").rectTransform.screenRect;
            // Counts pixels in the title's rectangle that differ from the ground colour. An active
            // but undrawn title would pass the check above and fail this one.
            Assert.True(TestWindow.CountUnlike(shot, title, Theme.Track, 16) > 200, "the empty gallery's title is not drawn");

            // Pressed in addition to the Esc inside OpenGallery, which has to find the gallery
            // left so that it can bring up the main menu.
            clicks.Key("Escape");
            var folder = Path.Combine(data, ScreenShotGalleryMgr.ScreenShotFolderNameOnDisk);
            EarlierPictures(folder, test.World.Services.Get<IImageCodec>());
            // GetFiles returns a finished array, so the copies made in the loop are not copied in
            // turn. A digit is appended to each name, as in Image77 to Image771 through Image775,
            // and none of the results collide.
            foreach (var path in Directory.GetFiles(folder))
                for (int copy = 1; copy <= 5; copy++) File.Copy(path, Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(path)}{copy}.png"));
            OpenGallery(clicks, menus);
            // Five originals with five copies each make 30. They were added while the game ran, so
            // this also shows that opening the gallery reads the folder again.
            Assert.Equal(EarlierNames.Length * 6, ScreenShotGalleryMgr.Instance!.Thumbnails().Count);
            var scroll = screen.Scroll!;
            var bar = scroll.GetComponentInChildren<Tessera.Game.Ui.Layout.ScrollBar>()!;
            Assert.True(bar.Scrolls);
            clicks.Wheel(scroll.viewport!.screenRect.center, -4);
            // A position of 1 is the top of the list, so anything below it means the wheel moved
            // the content down.
            Assert.True(scroll.verticalNormalizedPosition < 1f, "the wheel did not scroll the gallery");
            shot = test.Shoot();
            TestShots.Keep(shot, $"gallery-long-{width}x{height}");
            Assert.True(TestWindow.CountUnlike(shot, bar.Thumb!.rectTransform.screenRect, Theme.ScrollTrack, 10) > 20, "the scroll bar's thumb is not drawn");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // --- Fixtures ---

    private static readonly string[] EarlierNames = { "Image4821.png", "Image77.png", "Image30311.png", "Image9.png", "Image512.png" };

    /// <summary>Five boards kept before, oldest first: tiles of the palette's colours on the game's dark ground.</summary>
    private static void EarlierPictures(string folder, IImageCodec codec)
    {
        Directory.CreateDirectory(folder);
        var palette = GameData.DefaultPalette().Select(c => c.Color).ToArray();
        // Two days back, with at most four hours added below, keeps each of these pictures older
        // than one saved during the test.
        var start = DateTime.UtcNow.AddDays(-2);
        for (int n = 0; n < EarlierNames.Length; n++)
        {
            var picture = new Texture(1280, 800);
            TexturePainter.Clear(picture, Theme.Backdrop);
            // Gives 4, 5, 6, 4 and 5 rows with one column more than rows, so neighbouring pictures
            // differ in their grid.
            int rows = 4 + n % 3, columns = rows + 1;
            // The largest square tile that fits the grid into 1000 x 680. For n = 0, 4 rows and 5
            // columns give min(200, 170) = 170, and the grid starts at (215, 90).
            float side = MathF.Min(1000f / columns, 680f / rows);
            var origin = new Vector2((1280 - side * columns) / 2f, (800 - side * rows) / 2f + 30f);
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    var at = origin + new Vector2(c * side, r * side);
                    // The remainder keeps the index inside the palette whatever its length, and n
                    // shifts the colours from one picture to the next.
                    TexturePainter.FillRect(picture, new Rect(at.X, at.Y, side, side), palette[(r * 3 + c * 5 + n) % palette.Length]);
                    TexturePainter.FillCircle(picture, at + new Vector2(side / 2f), side * 0.3f, palette[(r + c * 2 + n * 3 + 4) % palette.Length]);
                }
            var path = Path.Combine(folder, EarlierNames[n]);
            File.WriteAllBytes(path, codec.EncodePng(picture));
            // Set after the file is written, because writing would put the time back to now and
            // lose the order the gallery is checked against.
            File.SetLastWriteTimeUtc(path, start.AddHours(n));
        }
    }

    /// <summary>Esc for the main menu, a click on its gallery entry, and the frames until every thumbnail has come.</summary>
    private static void OpenGallery(OutsideClicks clicks, MenuMgr menus)
    {
        // Expects the game with no menu open, since this Esc has to bring up the main menu and the
        // assertion stops the test if it does not.
        clicks.Key("Escape");
        Assert.True(menus.MainMenuPanel!.activeInHierarchy, "Esc did not open the main menu");
        clicks.Tap(menus.MainMenuPanel.GetComponent<MainMenu>()!.ViewGalleryButton!.rectTransform);
        Assert.True(menus.ScreenShotGalleryCanvas!.activeInHierarchy, "the main menu's gallery entry did not open the gallery");
        // Each round gives the pending thumbnails both 5 ms of real time and one frame. After 600
        // rounds, at least 3 seconds, the loop gives up and the assertion at the end reports what
        // is still pending.
        for (int i = 0; i < 600 && GalleryThumbnails.Instance!.Pending > 0; i++)
        {
            Thread.Sleep(5);
            clicks.Frames(1);
        }
        clicks.Frames(3);
        Assert.Equal(0, GalleryThumbnails.Instance!.Pending);
    }

    /// <summary>
    /// The whole window as a rectangle from (0, 0), used to tell whether a thumbnail is in view at
    /// all.
    /// </summary>
    private static Rect Screen(TestWindow test) => new(0, 0, test.World.Screen.width, test.World.Screen.height);

    // A grid of points of the shown picture against the same points of the kept file, scaled to where they are drawn.
    private static void AssertShowsPicture(Texture shot, Rect shown, Texture picture)
    {
        // Both loops take 0.2, 0.35, 0.5, 0.65 and 0.8, which makes 25 points away from the
        // picture's edges. The same fractions are applied to the drawn rectangle and to the file,
        // so the two sizes may differ.
        int alike = 0, tried = 0;
        for (float fy = 0.2f; fy < 0.85f; fy += 0.15f)
            for (float fx = 0.2f; fx < 0.85f; fx += 0.15f)
            {
                tried++;
                var onScreen = shot.GetPixel((int)(shown.xMin + fx * shown.width), (int)(shown.yMin + fy * shown.height));
                var inFile = picture.GetPixel((int)(fx * picture.width), (int)(fy * picture.height));
                if (TestWindow.Near(onScreen, inFile, 40)) alike++;
            }
        // Integer division makes the limit 25 * 3 / 4 = 18, so up to seven points may miss, for
        // instance where scaling blends two tiles at their border.
        Assert.True(alike >= tried * 3 / 4, $"only {alike} of {tried} points of the full-screen view match the kept picture");
    }

    /// <summary>
    /// Searches inactive children too and takes the first match. With no match First throws, so a
    /// renamed control fails here rather than as a null later on.
    /// </summary>
    private static T Named<T>(GameObject root, string name) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).First(c => c.name == name);
}
