/*
 * Checks how the files in the gallery folder become thumbnails: which are listed, under what name
 * and proportions, which are refused with a log line, and when a picture is decoded afresh. The
 * tests boot a game and prepare its folder, mostly through GalleryFixture, before calling Open.
 * Open returns only when no thumbnail is pending, so what is read back afterwards is complete. The
 * helpers at the end build a PNG header with a valid checksum, for a picture that claims a size it
 * does not have.
 */
using System.Diagnostics;
using Tessera.Game.Gallery;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Gallery.GalleryFixture;

namespace Tessera.Game.Tests.Gallery;

public class GalleryListingTests
{
    [Fact]
    public void AMissingFolderIsMadeWithTheSceneAndTheGalleryOpensEmpty()
    {
        using var host = Boot();
        var folder = Folder(host);

        Assert.True(Directory.Exists(folder), "the game scene did not make the gallery folder");
        Assert.Equal(host.System.DataFolder + "/PavonaImageGallery", Manager(host).PathToScreenShotImagesFolder);
        // This call throws on a folder with something in it, so it also shows that the scene made
        // the folder empty.
        Directory.Delete(folder);
        Open(host);

        Assert.True(Directory.Exists(folder), "opening the gallery did not make the folder again");
        Assert.Empty(Manager(host).Thumbnails());
        Assert.True(Screen(host).EmptyState!.activeSelf, "an empty gallery does not say so");
        Assert.Equal("0 pictures", Screen(host).CountText!.text);
        Assert.False(Screen(host).DeleteAllButton!.interactable);
    }

    [Fact]
    public void APictureIsListedByItsNameWithItsProportionsAndOtherFilesAreNot()
    {
        using var host = Boot();
        // 1080 / 1920 is 0.5625, which a float holds exactly, so the ratios below can be compared
        // without a tolerance.
        WritePicture(host, "Image123.png", width: 1080, height: 1920);
        File.WriteAllText(Path.Combine(Folder(host), "notes.txt"), "not a picture");
        // The picture extension stands inside this name but not at its end, so a search for the
        // extension anywhere would wrongly list it.
        File.WriteAllText(Path.Combine(Folder(host), "Image77.png.meta"), "companion");

        Open(host);

        var thumbnail = Assert.Single(Manager(host).Thumbnails());
        Assert.True(thumbnail.IsLoaded);
        Assert.Equal("Image123", thumbnail.thisImageInfo.ImageName);
        Assert.Equal(0.5625f, thumbnail.thisImageInfo.AspectRatio);
        Assert.Equal(0.5625f, thumbnail.ImageARFitterComp!.aspectRatio);
        Assert.Equal("Image123", thumbnail.NameText!.text);
        Assert.Equal("1 picture", Screen(host).CountText!.text);
        Assert.False(Screen(host).EmptyState!.activeSelf);
    }

    [Fact]
    public void PicturesAreDecodedOnlyWhenTheScreenOpensAndKeptSmallAcrossGameScenes()
    {
        using var host = Boot();
        // A thumbnail keeps the proportions: 1280 by 800 divided by five gives the 256 by 160
        // expected below.
        WritePicture(host, "Image1.png", 1280, 800);
        WritePicture(host, "Image2.png", 1280, 800);
        // Frames go by with pictures in the folder and the screen closed, to show that nothing is
        // decoded in advance.
        host.Frames(3);
        var thumbnails = host.Get<GalleryThumbnails>();
        Assert.Equal(0, thumbnails.Count);
        Assert.Equal(0, thumbnails.Pending);

        Open(host);
        // The textures themselves are kept, so the later comparison can tell reused thumbnails
        // from new ones.
        var first = Manager(host).Thumbnails().Select(t => t.thisImageInfo.ImageTexture).ToList();
        Assert.Equal(2, first.Count);
        // A quarter of the capture a side, so a sixteenth of its memory.
        Assert.All(first, t => Assert.Equal((256, 160), (t.width, t.height)));

        // The next game is a new scene: its gallery finds the thumbnails made, and decodes nothing.
        var game = host.Game;
        host.Get<MenuMgr>().ExitMenu();
        game!.HandleFinishedRateMeMessage();
        // Between two scenes there may be no game at all, so the wait asks for one that exists and
        // is not the old one.
        host.StepUntil(() => host.Game is not null && !ReferenceEquals(game, host.Game), maxFrames: 120);
        host.Frames(5);
        // Opened directly instead of through Open, which would wait for pending work and so hide a
        // second decode from the check below.
        host.Get<MenuMgr>().ShowScreenShotGalleryCanvas();
        host.Frame();
        Assert.Equal(0, thumbnails.Pending);
        Assert.Equal(first, Manager(host).Thumbnails().Select(t => t.thisImageInfo.ImageTexture));
    }

    /// <summary>The hostile cases: each is skipped with one line naming it, and the good pictures beside them are listed.</summary>
    [Fact]
    public void DamagedAndStrangeFilesAreSkippedWithOneLineEachAndTheGoodPicturesListed()
    {
        using var host = Boot();
        var folder = Folder(host);
        var good = WritePicture(host, "Image10.png");
        // The good picture's bytes are the raw material for the truncated one, which has a valid
        // beginning and breaks off halfway.
        var bytes = File.ReadAllBytes(good);
        File.WriteAllBytes(Path.Combine(folder, "Image1.png"), Array.Empty<byte>());
        File.WriteAllBytes(Path.Combine(folder, "Image2.png"), bytes[..(bytes.Length / 2)]);
        var noise = new byte[5000];
        // A fixed seed gives the same noise on every run.
        new Random(4).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(folder, "Image3.png"), noise);
        // At four bytes a pixel this claims 3.6 billion bytes, from a file of a few dozen.
        File.WriteAllBytes(Path.Combine(folder, "Image4.png"), HeaderOnlyPng(30000, 30000));
        Directory.CreateDirectory(Path.Combine(folder, "Image5.png"));
        // A link whose target does not exist: the name is in the folder, but there is nothing to
        // open.
        File.CreateSymbolicLink(Path.Combine(folder, "Image6.png"), Path.Combine(folder, "nowhere"));
        // Opening a named pipe for reading blocks until someone writes to it, so the gallery must
        // refuse it without a plain open, or the test would hang. The wait makes sure the pipe
        // exists before the gallery looks.
        Process.Start("mkfifo", Path.Combine(folder, "Image7.png")).WaitForExit();
        var unreadable = WritePicture(host, "Image8.png");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(unreadable, UnixFileMode.None);
        // Names a person gives a picture they put there: spaces, quotes, letters beyond ASCII.
        WritePicture(host, "my \"best\" board's café.png");
        WritePicture(host, "Ünïcødé ☀ picture.png");
        WritePicture(host, "two\nlines.png");
        // The part after the line break imitates a log line of the gallery's own. Written
        // unchanged, it would appear in the log as a second, false report.
        File.WriteAllBytes(Path.Combine(folder, "forged\nA file in the gallery folder is not shown: x.png"), Array.Empty<byte>());
        // Only lines written from here on are examined, which leaves out what booting logged.
        int linesBefore = host.Log.Lines.Count;

        Open(host);

        // As root the file modes do not hold, and the unreadable picture reads like any other.
        bool root = Environment.UserName == "root";
        var expected = new List<string> { "Image10", "my \"best\" board's café", "Ünïcødé ☀ picture", "two\nlines" };
        if (root) expected.Add("Image8");
        // Both sides are sorted, so this checks which pictures are shown and not their order.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Shown(host).Order(StringComparer.Ordinal));
        var refused = new List<string> { "Image1.png", "Image2.png", "Image3.png", "Image4.png", "Image5.png", "Image6.png", "Image7.png" };
        if (!root) refused.Add("Image8.png");
        var said = host.Log.Lines.Skip(linesBefore).Select(l => l.Text).ToList();
        foreach (var name in refused)
            Assert.Single(said, line => line.StartsWith("A file in the gallery folder is not shown: " + name + " ("));
        Assert.Contains(said, line => line.Contains("Image5.png (it is a folder"));
        // A name never breaks a line of the log or of a caption.
        Assert.All(said, line => Assert.DoesNotContain('\n', line));
        Assert.Single(said, line => line.StartsWith("A file in the gallery folder is not shown: forged?A file"));
        // The picture is still found under its real name, line break included; only the caption
        // replaces the break with a question mark.
        Assert.Equal("two?lines", Thumbnail(host, "two\nlines").NameText!.text);
        // Every thumbnail is small, whatever the file claimed; the oversized header took no pixel memory.
        Assert.All(Manager(host).Thumbnails(), t => Assert.True(t.thisImageInfo.ImageTexture.width <= GalleryThumbnails.ThumbnailSide));

        // Opened again, nothing new is said and the same pictures show.
        host.Get<MenuMgr>().ExitMenu();
        int linesAfter = host.Log.Lines.Count;
        Open(host);
        Assert.Equal(expected.Count, Shown(host).Count);
        Assert.DoesNotContain(host.Log.Lines.Skip(linesAfter), l => l.Text.StartsWith("A file in the gallery folder is not shown: Image1.png"));
    }

    [Fact]
    public void AFileReplacedFromOutsideIsDecodedAgain()
    {
        using var host = Boot();
        // 80 by 40 gives a ratio of 2, and the replacement of 40 by 80 gives 0.5, so a stale
        // thumbnail is seen at once.
        var path = WritePicture(host, "Image9.png", 80, 40);
        Open(host);
        Assert.Equal(2f, Thumbnail(host, "Image9").thisImageInfo.AspectRatio);
        host.Get<MenuMgr>().ExitMenu();

        WritePicture(host, "Image9.png", 40, 80);
        // Two quick writes can carry the same time where the file system's clock is coarse. Five
        // seconds more make the change certain to show.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(5));
        Open(host);

        Assert.Equal(0.5f, Thumbnail(host, "Image9").thisImageInfo.AspectRatio);
    }

    // A PNG signature and an IHDR chunk claiming the size, and nothing after it: a decoder that trusts the header
    // would ask for width × height × 4 bytes.
    internal static byte[] HeaderOnlyPng(int width, int height)
    {
        // The eight signature bytes are followed by the chunk's length, 13, and its type. The 13
        // bytes are the two sizes and the five single-byte fields added below.
        var png = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        png.AddRange(BigEndian(width));
        png.AddRange(BigEndian(height));
        png.AddRange(new byte[] { 8, 6, 0, 0, 0 });
        // The checksum covers the type and the data but not the signature or the length, hence the
        // 12 bytes skipped. It is correct, so the file cannot be refused for a bad checksum before
        // its size is looked at.
        png.AddRange(BigEndian((int)Crc32(png.Skip(12).ToArray())));
        return png.ToArray();
    }

    /// <summary>
    /// The standard CRC-32 of PNG, worked bit by bit without a table: it starts with all bits set,
    /// and the result is inverted.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 30000 becomes 0, 0, 117, 48.
    /// </summary>
    private static byte[] BigEndian(int value) => new[] { (byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value };
}
