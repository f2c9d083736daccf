/*
 * Runs DesktopShareService on folders under a temporary home and checks its answer, the PNG on
 * disk, the clipboard and the log. A test makes a service with a fixed clock, shares a small
 * generated picture and steps the world until the callback has brought a ShareResult; the file is
 * then decoded and compared with what was shared. The world, clipboard and log are fields, and
 * xUnit makes a new instance for each test, so no state passes from one test to another.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Game.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>The desktop share service on real folders: where the PNG goes, that nothing is replaced, and what a folder that takes no file does.</summary>
public sealed class DesktopShareServiceTests : IDisposable
{
    /// <summary>
    /// The service's clock, held still so that the file name is known in advance. Name below has to
    /// change with it: its last part is the time 14:03:22 run together.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 1, 5, 14, 3, 22);
    private const string Name = "Tessera-2026-01-05-140322";

    private readonly TempDataHome _temp = new("share");
    private readonly MemoryLogSink _log = new();
    private readonly World _world;
    private readonly MemoryClipboard _clipboard = new();
    private readonly ImageSharpCodec _codec = new();

    public DesktopShareServiceTests()
    {
        _world = new World(new WorldOptions { LogSinks = { _log } });
        _world.MakeCurrent();
        // Registered in the world's services, which is where the share service has to find it. The
        // last test uses a world without this step.
        _world.Services.Set<IClipboard>(_clipboard);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Pictures and Data both lie under this folder, which is why the answers can show them with a
    /// leading ~. None of the three is created here; a test that needs one in place makes it.
    /// </summary>
    private string Home => Path.Combine(_temp.Root, "home");
    private string Pictures => Path.Combine(Home, "Pictures");
    private string Data => Path.Combine(Home, ".local", "share", "tessera");

    /// <summary>
    /// A null argument turns into Pictures, so this helper cannot stand for "no pictures folder";
    /// the test for that calls the constructor itself. Each call gives a new service, so two shares
    /// in one test have only the world and the disk in common.
    /// </summary>
    private DesktopShareService Service(string? pictures = null) =>
        new(_world, _codec, Data, pictures ?? Pictures, Home, () => Stamp);

    /// <summary>
    /// Red grows across and green grows with y, so a picture that came back mirrored, shifted or
    /// with its channels swapped would not compare equal.
    /// </summary>
    private static Texture Picture(int width = 64, int height = 40)
    {
        var picture = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, new Tessera.Engine.Mathematics.Color(x / (float)width, y / (float)height, 0.5f));
        return picture;
    }

    /// <summary>Steps the world until the answer comes back on its thread, as the window's frames would.</summary>
    private ShareResult Await(Action<Action<ShareResult>> share)
    {
        ShareResult? answer = null;
        share(result => answer = result);
        // At most 500 steps with a 10 ms sleep after each unanswered one, so the wait lasts at
        // least five seconds before it gives up. The sleep leaves real time for work done outside
        // the steps.
        for (int i = 0; i < 500 && answer is null; i++)
        {
            _world.Step(1 / 60f);
            if (answer is null) Thread.Sleep(10);
        }
        return answer ?? throw new TimeoutException("the share service never answered");
    }

    /// <summary>
    /// Reads with the same codec that the service writes with; a failed decode shows the codec's
    /// own error as the message.
    /// </summary>
    private Texture Decode(string path)
    {
        Assert.True(_codec.TryDecodePng(File.ReadAllBytes(path), 1 << 24, out var picture, out var error), error);
        return picture!;
    }

    [Fact]
    public void ThePictureIsAPngInThePicturesFoldersTesseraAndTheTextIsOnTheClipboard()
    {
        var picture = Picture();
        var result = Await(done => Service().Share(picture, "Look at this! https://example.net/t", done));

        Assert.True(result.Shared, result.Problem);
        var folder = Path.Combine(Pictures, "Tessera");
        Assert.Equal(Path.Combine(folder, Name + ".png"), result.PicturePath);
        Assert.Equal(folder, result.Folder);
        Assert.Equal("~/Pictures/Tessera", result.FolderShown);
        Assert.True(result.TextCopied);
        Assert.Equal("Look at this! https://example.net/t", _clipboard.GetText());
        var kept = Decode(result.PicturePath!);
        Assert.Equal((picture.width, picture.height), (kept.width, kept.height));
        // PNG loses nothing, so the pixels can be compared exactly.
        Assert.Equal(picture.pixels, kept.pixels);
        // Written whole under a passing name: nothing else is left in the folder.
        Assert.Equal(new[] { result.PicturePath }, Directory.GetFiles(folder));
    }

    [Fact]
    public void AFileOrFolderAlreadyOfThatNameIsNeverReplacedAndThePictureIsCopiedBeforeItIsWritten()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Pictures, "Tessera")).FullName;
        File.WriteAllText(Path.Combine(folder, Name + ".png"), "the player's own");
        // The plain name is taken by a file and the "-2" name by a folder, so the first free one
        // is "-3". A check that looked for files only would stop at the folder.
        Directory.CreateDirectory(Path.Combine(folder, Name + "-2.png"));
        var picture = Picture();
        // A copy is needed because the array is cleared in place below; without it the expected
        // pixels would be wiped as well.
        var expected = (byte[])picture.pixels.Clone();

        // Await runs this lambda before its first step, so the picture is wiped as soon as Share
        // returns. The service must have taken its copy within that call.
        var result = Await(done =>
        {
            Service().Share(picture, "text", done);
            // The caller's picture changes at once; what is kept is what was shared.
            Array.Clear(picture.pixels);
        });

        Assert.Equal(Path.Combine(folder, Name + "-3.png"), result.PicturePath);
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(folder, Name + ".png")));
        Assert.Equal(expected, Decode(result.PicturePath!).pixels);
    }

    [Fact]
    public void APicturesFolderThatTakesNoFileLeavesThePictureInTheDataFolderAndNoneAtAllIsExplained()
    {
        // A file where the folder would be: refused even to root, which no permission stops.
        Directory.CreateDirectory(Pictures);
        File.WriteAllText(Path.Combine(Pictures, "Tessera"), "not a folder");

        var result = Await(done => Service().Share(Picture(), "text", done));

        Assert.True(result.Shared, result.Problem);
        Assert.Equal(Path.Combine(Data, "Pictures"), result.Folder);
        Assert.Equal("~/.local/share/tessera/Pictures", result.FolderShown);
        // The share counts as done, yet the folder that failed is still logged as an error.
        Assert.True(_log.Contains("The shared picture could not be written in " + Path.Combine(Pictures, "Tessera"), LogLevel.Error));

        // The first share left a folder here, which must go before a file can take its name and
        // block the second choice too.
        Directory.Delete(Path.Combine(Data, "Pictures"), recursive: true);
        File.WriteAllText(Path.Combine(Data, "Pictures"), "not a folder either");
        result = Await(done => Service().Share(Picture(), "text", done));

        Assert.False(result.Shared);
        Assert.Equal("Nothing could be written in ~/Pictures/Tessera or the game's data folder: a file of that name is in the way.", result.Problem);
        // The listing holds only the blocking file, so neither attempt left anything of its own in
        // the pictures folder.
        Assert.Equal(new[] { "Tessera" }, Directory.GetFileSystemEntries(Pictures).Select(Path.GetFileName));
    }

    [Fact]
    public void WithoutAPicturesFolderTheDataFolderTakesItAndTheServicesOwnButtonLeavesTheClipboardAlone()
    {
        // Put there first so that a clipboard left alone can be told from one that was emptied.
        _clipboard.SetText("what the player copied");
        var service = new DesktopShareService(_world, _codec, Data, picturesFolder: null, Home, () => Stamp);
        Assert.Equal(new[] { Path.Combine(Data, "Pictures") }, service.Folders);

        var result = Await(done => service.OpenShareButton(Picture(8, 8), done));

        Assert.True(result.Shared, result.Problem);
        Assert.False(result.TextCopied);
        Assert.Equal("what the player copied", _clipboard.GetText());
        Assert.Equal((8, 8), (Decode(result.PicturePath!).width, Decode(result.PicturePath!).height));
    }

    [Fact]
    public void WithoutAClipboardThePictureIsStillKeptAndTheAnswerSaysTheTextWasNot()
    {
        // A second world with no clipboard registered, writing to the same log. The loop from
        // Await is repeated below because Await steps the other world.
        var world = new World(new WorldOptions { LogSinks = { _log } });
        world.MakeCurrent();
        var service = new DesktopShareService(world, _codec, Data, Pictures, Home, () => Stamp);
        ShareResult? answer = null;
        service.Share(Picture(), "text", result => answer = result);
        for (int i = 0; i < 500 && answer is null; i++)
        {
            world.Step(1 / 60f);
            if (answer is null) Thread.Sleep(10);
        }

        Assert.True(answer!.Shared);
        Assert.False(answer.TextCopied);
        Assert.True(_log.Contains("There is no clipboard to put the share text on.", LogLevel.Error));
    }
}
