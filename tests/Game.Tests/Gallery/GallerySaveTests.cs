/*
 * Follows a picture from the save button to the disk and on to the next game, both when it is kept
 * and when something prevents that. The tests reach the save prompt by playing a small board to
 * its end or through AtTheSavePrompt, tap the button, step time, and then read the folder, the log
 * and the prompt. The failure tests finish in AssertToldAndGoesOnAfterOk, which demands the reason
 * on the prompt and a flow that waits for OK. NextDraws makes the random file names predictable,
 * so nothing else may draw from the world's random source between that call and the save.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Ui;
using Tessera.Game.Flow;
using Tessera.Game.Gallery;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;
using static Tessera.Game.Tests.Gallery.GalleryFixture;

namespace Tessera.Game.Tests.Gallery;

public class GallerySaveTests
{
    [Fact]
    public void AFinishedBoardKeptIsWrittenWholeWithoutTheControlsListedLastAndListedAgainAfterARestart()
    {
        using var host = GameHost.BootToGameOnBoard(2, 2);
        var older = WritePicture(host, "Image7.png");
        // The saved picture gets a random number, so its name cannot settle the order. An hour's
        // difference in age makes this one clearly the older, and it is expected first in the
        // list.
        File.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddHours(-1));
        var player = new Player(host);
        // The cells are copied to a list first, because laying tiles changes the board they are
        // read from. Each tile is made to fit its cell, so every lay succeeds and the full board
        // ends the game.
        foreach (var cell in player.CellsOutwardFromTheStart().ToList()) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        var game = host.Game!;
        Assert.True(game.GameIsOver);
        // With the rating already given, the flow can go from the save prompt straight to the next
        // game.
        host.Get<GameModeConfig>().HasRated = true;
        var prompt = game.__canvasSaveToGallery!;
        host.StepUntil(() => prompt.activeSelf, maxFrames: 60 * 20);
        var controls = host.Get<MenuMgr>().GamePlayMenuScript!;
        // Read while the controls are on the screen, since they are hidden for the capture that is
        // searched for these labels.
        var labels = new[] { controls.UndoButton!, controls.SwapButton!, controls.MenuButton! }
            .Select(b => b.GetComponentInChildren<Text>()!.text).ToList();

        host.Tap(Button(prompt, "SaveButton"));
        // The tap has already asked for the picture and hidden the prompt, though no frame has run
        // since.
        Assert.Equal(1, host.Capture.Requests);
        Assert.False(prompt.activeSelf);
        // The picture comes at the start of the next frame.
        host.Frame();
        // The picture shows the board alone: no play control, no card, no prompt.
        var drawn = host.Capture.LastDrawn!.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text).ToList();
        Assert.DoesNotContain(drawn, t => labels.Contains(t!));
        Assert.DoesNotContain(GameOverLayout.SavePromptText, drawn);
        Assert.DoesNotContain(GameOverLayout.OverlayTitle, drawn);
        // The controls are back once the picture is taken, and the picture is on the disk with its thumbnail.
        Assert.True(controls.UndoButton!.gameObject.activeSelf);
        var gallery = Manager(host);
        var saved = gallery.LastSavedPath!;
        // The number runs from 1 to at most five digits and has no leading zero.
        Assert.Matches(@"/PavonaImageGallery/Image[1-9][0-9]{0,4}\.png$", saved);
        // The whole folder is compared, so a temporary file left behind by the save would fail
        // here.
        Assert.Equal(new[] { "Image7.png", Path.GetFileName(saved) }.Order(), Directory.GetFileSystemEntries(Folder(host)).Select(Path.GetFileName).Order());
        Assert.True(Codec(host).TryDecodePng(File.ReadAllBytes(saved), long.MaxValue, out var picture, out _));
        Assert.Equal((host.World.Screen.width, host.World.Screen.height), (picture!.width, picture.height));
        // The file is decoded again and compared pixel by pixel with the capture, so a picture
        // written only in part or altered on the way is noticed.
        Assert.Equal(host.Capture.LastPicture!.pixels, picture.pixels);
        Assert.Same(game, host.Game);

        // A second after the click, not before, the game-over flow goes on.
        host.RunFor(HandleSaveToGalleryButton.WaitBeforeGoingOn - 0.2f);
        Assert.Same(game, host.Game);
        Assert.False(game.__canvasRateMe!.activeSelf);
        // Together with the run above this passes the waiting time by a tenth of a second, so the
        // change of game is pinned from both sides.
        host.RunFor(0.3f);
        host.StepUntil(() => host.Game is not null && !ReferenceEquals(game, host.Game), maxFrames: 120);

        Open(host);
        var name = Path.GetFileNameWithoutExtension(saved);
        Assert.Equal(new[] { "Image7", name }, Shown(host));
        // A second game on the same data folder has no thumbnails in memory, so its list can come
        // only from the files.
        using var again = Boot(dataFolder: host.System.DataFolder);
        Open(again);
        Assert.Equal(new[] { "Image7", name }, Shown(again));
    }

    [Fact]
    public void ADrawnNumberWhoseFileExistsIsNeverOverwritten()
    {
        using var host = AtTheSavePrompt(out var prompt);
        // The first number drawn is given an existing file, so the save must leave that file alone
        // and take the second number.
        var draws = NextDraws(host, 3);
        var taken = Path.Combine(Folder(host), $"Image{draws[0]}.png");
        File.WriteAllText(taken, "an earlier picture");

        host.Tap(Button(prompt, "SaveButton"));
        host.Frame();

        Assert.Equal("an earlier picture", File.ReadAllText(taken));
        // The full path evens out differing separators before the comparison.
        Assert.Equal(Path.Combine(Folder(host), $"Image{draws[1]}.png"), Path.GetFullPath(Manager(host).LastSavedPath!));
        Assert.Null(Manager(host).LastSaveFailure);
    }

    [Fact]
    public void WhenNoNumberIsFreeNothingIsWrittenThePlayerIsToldAndTheFlowGoesOnAfterOk()
    {
        using var host = AtTheSavePrompt(out var prompt);
        // Every number the save will try is taken beforehand, so it must give up after
        // MaxNameTries draws.
        foreach (var n in NextDraws(host, ScreenShotGalleryMgr.MaxNameTries)) File.WriteAllText(Path.Combine(Folder(host), $"Image{n}.png"), "taken");
        var before = Directory.GetFiles(Folder(host)).Order().ToList();
        var game = host.Game!;

        host.Tap(Button(prompt, "SaveButton"));
        host.RunFor(HandleSaveToGalleryButton.WaitBeforeGoingOn + 0.1f);

        var lines = host.Log.Lines.Select(l => l.Text).ToList();
        int full = lines.IndexOf("Time to Delete the image files. A lot of images exits");
        Assert.True(full >= 0, "the full gallery was not logged");
        // The two messages must stand next to each other, in this order.
        Assert.Equal("Not Saving Image File", lines[full + 1]);
        Assert.Equal(before, Directory.GetFiles(Folder(host)).Order());
        Assert.Empty(Manager(host).Thumbnails());
        AssertToldAndGoesOnAfterOk(host, prompt, game, GalleryTexts.NoFreeName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACaptureThatFailsOrNeverComesIsToldTheControlsComeBackAndTheFlowGoesOnAfterOk(bool neverComes)
    {
        using var host = AtTheSavePrompt(out var prompt);
        var game = host.Game!;
        var undo = host.Get<MenuMgr>().GamePlayMenuScript!.UndoButton!;
        // Hold leaves the request unanswered until ReleaseHeld is called, while Fail answers it
        // with a failure. Both must end in the same message to the player.
        if (neverComes) host.Capture.Hold = true;
        else host.Capture.Fail = true;

        host.Tap(Button(prompt, "SaveButton"));
        host.Frame();
        if (neverComes)
        {
            // Waited for until the capture is given up on: the controls stay hidden meanwhile, nothing is told yet.
            host.RunFor(ScreenShotGalleryMgr.CaptureTimeout - 0.2f);
            Assert.False(undo.gameObject.activeSelf);
            Assert.False(prompt.activeSelf);
            // The first run stopped 0.2 seconds before the limit, and this one ends 0.1 after it,
            // so the controls must return in between.
            host.RunFor(0.3f);
        }
        Assert.True(undo.gameObject.activeSelf, "the play controls stayed hidden");
        host.RunFor(HandleSaveToGalleryButton.WaitBeforeGoingOn);
        // A capture that comes after it was given up on keeps nothing.
        host.Capture.ReleaseHeld();
        // Gives the late picture frames in which to arrive, without which the empty folder below
        // would prove nothing.
        host.Frames(3);

        Assert.Empty(Directory.GetFileSystemEntries(Folder(host)));
        Assert.Empty(Manager(host).Thumbnails());
        AssertToldAndGoesOnAfterOk(host, prompt, game, GalleryTexts.CaptureFailed);
    }

    [Fact]
    public void AGalleryFolderThatCannotBeWrittenSaysSoAndLosesNothing()
    {
        using var host = AtTheSavePrompt(out var prompt);
        var game = host.Game!;
        var folder = Folder(host);
        // The folder must go first, since a file cannot be written under a name that a folder
        // holds.
        Directory.Delete(folder);
        // A file where the folder should be: nothing can be made in it, whoever runs the game.
        File.WriteAllText(folder, "in the way");

        host.Tap(Button(prompt, "SaveButton"));
        host.RunFor(HandleSaveToGalleryButton.WaitBeforeGoingOn + 0.1f);

        Assert.Equal("in the way", File.ReadAllText(folder));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("The gallery folder could not be made: "));
        AssertToldAndGoesOnAfterOk(host, prompt, game, GalleryTexts.FolderUnusable);
    }

    [SkippableFact]
    public void AReadOnlyGalleryFolderSaysSoAndKeepsThePicturesItHas()
    {
        using var host = AtTheSavePrompt(out var prompt);
        var game = host.Game!;
        // Written before the folder is made read-only; the other way round the set-up itself would
        // fail.
        var kept = WritePicture(host, "Image3.png");
        using var readOnly = ReadOnlyFolder.Make(Folder(host));

        host.Tap(Button(prompt, "SaveButton"));
        host.RunFor(HandleSaveToGalleryButton.WaitBeforeGoingOn + 0.1f);

        // The earlier picture is the only file, so the failed save has left no partial one.
        Assert.Equal(new[] { kept }, Directory.GetFiles(Folder(host)));
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("The picture could not be written: "));
        // The player gets the same reason as when the folder cannot be made; only the log tells
        // the two cases apart.
        AssertToldAndGoesOnAfterOk(host, prompt, game, GalleryTexts.FolderUnusable);
    }

    // --- Fixtures ---

    /// <summary>A game whose save prompt is up, with the rate prompt out of the way, so the flow goes straight on to the next game.</summary>
    private static GameHost AtTheSavePrompt(out GameObject prompt)
    {
        var host = Boot();
        host.Get<GameModeConfig>().HasRated = true;
        prompt = host.Game!.__canvasSaveToGallery!;
        // The prompt is switched on directly, without a finished board, which keeps these tests
        // short. The frame after it lets the prompt's objects run once before a test taps them.
        prompt.SetActive(true);
        host.Frame();
        return host;
    }

    /// <summary>The gallery numbers the next draws of the world's random source will give, after reseeding it to know them.</summary>
    private static List<int> NextDraws(GameHost host, int count)
    {
        const ulong seed = 9876;
        host.World.Random.Reseed(seed);
        // A second source with the same seed gives the same sequence without using up the world's
        // own. The range must match the one the gallery draws from, or the predicted names are
        // wrong; the one added lets the highest number itself be drawn.
        var copy = new RandomSource(seed);
        return Enumerable.Range(0, count).Select(_ => copy.Range(1, ScreenShotGalleryMgr.HighestImageNumber + 1)).ToList();
    }

    /// <summary>
    /// Shared ending of the failure tests, to be called once the waiting time after the tap has
    /// passed. It taps OK itself and leaves the host in the next game.
    /// </summary>
    private static void AssertToldAndGoesOnAfterOk(GameHost host, GameObject prompt, GameMgr game, string reason)
    {
        var save = host.World.FindFirst<HandleSaveToGalleryButton>()!;
        // The tap on the save button hid the prompt, so being active now means it was brought back
        // for the message.
        Assert.True(prompt.activeSelf, "the prompt did not come back to say the picture was not kept");
        Assert.True(save.IsTellingFailure);
        Assert.Equal(GalleryTexts.NotKept(reason), save.MessageText!.text);
        // With saving and declining both gone, OK is the way on that the prompt still offers.
        Assert.False(Button(prompt, "SaveButton").gameObject.activeSelf);
        Assert.False(Button(prompt, "Decline").gameObject.activeSelf);
        // More than the usual wait has passed and the game is still the same one, so the flow is
        // held until the player answers.
        Assert.Same(game, host.Game);
        // Read before OK is tapped: a rise of exactly one shows that the game-over step ran once,
        // not twice.
        int counter = host.Get<AppMgr>().GameOverCounter;

        host.Tap(Button(prompt, "OkButton"));
        host.StepUntil(() => host.Game is not null && !ReferenceEquals(game, host.Game), maxFrames: 120);
        Assert.Equal(counter + 1, host.Get<AppMgr>().GameOverCounter);
    }
}
