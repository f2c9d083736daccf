/*
 * Follows a share of the board from the main menu's button to the notice that reports it: the
 * controls and menus are hidden, the screen is captured, the picture and text go to the share
 * service, and the controls return. ShareFromTheMainMenu starts this, and the frames run after it
 * let it finish. The host's Capture and Share record what they are given and have switches for
 * faults, which must be set before the share starts. Other tests cover the F12 screenshot, which
 * shows the window as it is, and how the text to share is put together.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;
using Tessera.Game.Gallery;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Gallery;

public class ShareBoardTests
{
    /// <summary>
    /// Compared with StartsWith, so a label followed by more text, such as a count, is caught too.
    /// </summary>
    private static readonly string[] ControlLabels = { "Undo", "Swap", "Menu", "Tiles" };

    /// <summary>
    /// Finds the button even while the menu is closed, and throws unless exactly one has the name.
    /// </summary>
    private static Button MainMenuButton(GameHost host, string name) =>
        host.Get<MenuMgr>().MainMenuPanel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    /// <summary>
    /// The share button sits in the main menu, so the menu is opened first. The share may still be
    /// under way on return, so callers run more frames before checking.
    /// </summary>
    private static void ShareFromTheMainMenu(GameHost host)
    {
        host.Tap(host.Get<MenuMgr>().GamePlayMenuScript!.MenuButton!);
        host.Tap(MainMenuButton(host, "ShareButton"));
    }

    /// <summary>
    /// Reads the drawing commands, so the checks cover what was really drawn and not just which
    /// objects are active.
    /// </summary>
    private static List<string> Texts(DrawList list) =>
        list.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!).ToList();

    /// <summary>
    /// True when all three controls show; a single hidden one makes it false.
    /// </summary>
    private static bool ControlsShowing(GameHost host)
    {
        var controls = host.Get<MenuMgr>().GamePlayMenuScript!;
        return controls.MenuButton!.gameObject.activeInHierarchy && controls.UndoButton!.gameObject.activeInHierarchy
            && controls.AvailableTilesStackPanel!.activeInHierarchy;
    }

    private static ShareNotice Notice(GameHost host) => host.Get<ShareNotice>();

    [Fact]
    public void TheBoardIsCapturedWithoutControlsOrMenusAndSharedWithTheTextToShare()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var share = host.World.Roots.Single(r => r.name == "ShareApp").GetComponent<ShareApp>()!;

        ShareFromTheMainMenu(host);
        host.Frames(3);

        // One share makes one capture, without retries.
        Assert.Equal(1, host.Capture.Requests);
        var captured = Texts(host.Capture.LastDrawn!);
        Assert.DoesNotContain(captured, t => ControlLabels.Any(l => t.StartsWith(l)));
        Assert.DoesNotContain(MainMenuLayout.ShareLabel, captured);
        // Only the start tile's two layers: the hand's pictures are gone too.
        Assert.Equal(2, host.Capture.LastDrawn!.Commands.Count(c => c.Kind == DrawCommandKind.TexturedQuad));

        var (picture, text) = Assert.Single(host.Share.Shared);
        // The very picture that was captured is shared, not a second rendering.
        Assert.Same(host.Capture.LastPicture, picture);
        Assert.Equal(share.TextToShare, text);
        Assert.True(ControlsShowing(host));
        // The share began in the main menu, but the player returns to the board and not to the
        // menu.
        Assert.False(host.Get<MenuMgr>().IsAnyMenuShowing);

        var notice = Notice(host);
        Assert.True(notice.IsShowing);
        Assert.Equal(ShareNotice.KeptTitle, notice.TitleText!.text);
        // Two lines: where the picture is and its name, then what happened to the text. The
        // recorder numbers its files, so the first share is Tessera-1.
        Assert.Equal($"In {RecordingShareService.UsualFolderShown} as Tessera-1.png.\n{ShareNotice.CopiedLine}", notice.DetailText!.text);
        Assert.True(notice.OpenFolderButton!.gameObject.activeInHierarchy);
        // Draws the screen anew to show that the notice is really painted, which being active does
        // not prove.
        var drawn = Texts(host.Draw());
        Assert.Contains(ShareNotice.KeptTitle, drawn);
        Assert.Contains(ShareNoticeLayout.OpenFolderLabel, drawn);
    }

    [Fact]
    public void TheNoticeOpensItsFolderInTheFileBrowserAndIsNeverInTheNextCapture()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        ShareFromTheMainMenu(host);
        host.Frames(3);
        var notice = Notice(host);
        // Read while the notice is up, because the tap that opens the folder also closes it.
        var folder = notice.Folder!;

        // Shared again while the notice shows: the capture shows the board alone all the same.
        ShareFromTheMainMenu(host);
        Assert.DoesNotContain(ShareNotice.KeptTitle, Texts(host.Capture.LastDrawn!));
        host.Frames(3);
        Assert.Equal(2, host.Share.Shared.Count);
        // The notice already on screen is updated for the second share, with its new file number.
        Assert.Equal("In ~/Pictures/Tessera as Tessera-2.png.\n" + ShareNotice.CopiedLine, notice.DetailText!.text);

        host.Tap(notice.OpenFolderButton!);
        var (program, arguments) = Assert.Single(host.System.StartedPrograms);
        Assert.Equal("xdg-open", program);
        Assert.Equal(new[] { folder }, arguments);
        // A folder that opened needs no more explaining, so the notice goes. When the opening is
        // refused it stays.
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void TheNoticeGoesByItselfOrWithItsCloseControl()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        var notice = Notice(host);
        ShareFromTheMainMenu(host);
        host.Frames(3);
        // Looks on both sides of the limit: still up one second before it, and gone half a second
        // after it (-1 + 1.5 = 0.5).
        host.RunFor(ShareNotice.ShowSeconds - 1f);
        Assert.True(notice.IsShowing);
        host.RunFor(1.5f);
        Assert.False(notice.IsShowing);

        ShareFromTheMainMenu(host);
        host.Frames(3);
        host.Tap(notice.NoticeCanvas!.GetComponentsInChildren<Button>().Single(b => b.name == "CloseButton"));
        Assert.False(notice.IsShowing);
        // Closed by hand, its earlier timer ends nothing later.
        ShareFromTheMainMenu(host);
        host.Frames(3);
        host.RunFor(ShareNotice.ShowSeconds - 2f);
        Assert.True(notice.IsShowing);
    }

    [Fact]
    public void AFolderThatNoFileBrowserOpensIsNamedOnTheNotice()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        // No program will start, so the notice has to stay and name the folder for the player to
        // find by hand.
        host.System.RefuseAll = true;
        ShareFromTheMainMenu(host);
        host.Frames(3);
        var notice = Notice(host);

        host.Tap(notice.OpenFolderButton!);

        Assert.True(notice.IsShowing);
        Assert.Equal($"No file browser could be opened. The picture is in {notice.Folder}.", notice.DetailText!.text);
    }

    /// <summary>
    /// Wide, tall, low and very wide windows, because the room for the notice depends on both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1000)]
    [InlineData(800, 560)]
    [InlineData(800, 1800)]
    [InlineData(2400, 600)]
    public void TheNoticeFitsTheWindowsFootAndALongFolderLeavesTheFilesNameOut(int width, int height)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        // The frame lets the layout settle at the new size before anything is measured.
        host.World.Screen.Resize(width, height);
        host.Frame();
        var notice = Notice(host);
        // Far longer than the usual folder, so that the line has to be shortened where the window
        // is narrow.
        host.Share.FolderShown = "/media/ada/Photographs and other pictures of 2027/Tessera";
        ShareFromTheMainMenu(host);
        host.Frames(3);

        // The line shows as much of the folder as fits, from its end, on one line above the clipboard's.
        var lines = notice.DetailText!.text.Split('\n');
        // Either wording of the clipboard line is accepted.
        Assert.Contains(lines[1], new[] { ShareNotice.CopiedLine, "Share text copied." });
        // The path starts at /media or with an ellipsis and ends in /Tessera and a full stop, so
        // no file name may follow it.
        Assert.Matches(@"^In (/media|\u2026)(/.*)?/Tessera\.$", lines[0]);
        // Cuts off "In " and the full stop, then the ellipsis; what is left must be the end of the
        // real folder. "In …/Tessera." leaves "/Tessera".
        Assert.EndsWith(lines[0][3..^1].TrimStart('\u2026'), host.Share.FolderShown + "");
        // The text needs no more width than its box has, so it neither wraps nor runs over the
        // edge.
        Assert.True(notice.DetailText.preferredWidth <= notice.DetailText.rectTransform.rect.width, lines[0]);
        // The check collects its findings here, so one failure message can list them together.
        var problems = new List<string>();
        Tessera.Game.Tests.Ui.ScreenFitTests.Check(host, notice.NoticeCanvas!.GetComponent<RectTransform>()!,
            new Tessera.Engine.Mathematics.Rect(0, 0, width, height), problems);
        Assert.True(problems.Count == 0, string.Join("; ", problems));
        // In the band the play screen keeps free: clear of every control.
        var card = notice.TitleText!.rectTransform.parentRect!.screenRect;
        var controls = host.Get<MenuMgr>().GamePlayMenuScript!;
        foreach (var control in new Component[] { controls.UndoButton!, controls.SwapButton!, controls.MenuButton!, controls.TilePickerButton! })
            Assert.False(card.Overlaps(control.GetComponent<RectTransform>()!.screenRect), $"the notice covers {control.name}");
    }

    /// <summary>
    /// The names steer two switches. In the first, "text not copied" is the default; in the second,
    /// the two capture faults share the default. A new name needs a case in both, or it is set up
    /// as one fault and checked as another.
    /// </summary>
    public static TheoryData<string> Faults => new() { "capture fails", "capture never arrives", "share fails", "text not copied" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ThePlayControlsComeBackAndThePlayerIsToldWhateverGoesWrong(string fault)
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        switch (fault)
        {
            case "capture fails": host.Capture.Fail = true; break;
            case "capture never arrives": host.Capture.Hold = true; break;
            case "share fails": host.Share.FailWith = "No folder would take it: ~/Pictures/Tessera (Read-only file system)."; break;
            default: host.Share.CopiesText = false; break;
        }

        ShareFromTheMainMenu(host);
        host.Frames(3);
        if (fault == "capture never arrives")
        {
            // While the capture is awaited the controls stay hidden, so just the timeout can bring
            // them back here.
            Assert.False(ControlsShowing(host));
            // A little past the limit, so that the share has been given up before the held answer
            // is released.
            host.RunFor(ShareApp.CaptureTimeout + 0.2f);
            // An answer after the share was given up shares nothing and hides nothing.
            host.Capture.ReleaseHeld();
            host.Frames(2);
        }

        Assert.True(ControlsShowing(host), $"the play controls stay hidden when the {fault}");
        var notice = Notice(host);
        Assert.True(notice.IsShowing);
        switch (fault)
        {
            case "share fails":
                // The recorder keeps the failed attempt too: the picture did reach the service,
                // once.
                Assert.Single(host.Share.Shared);
                Assert.Equal(ShareNotice.FailedTitle, notice.TitleText!.text);
                Assert.Equal(host.Share.FailWith, notice.DetailText!.text);
                Assert.True(host.Log.Contains("The board could not be shared: " + host.Share.FailWith, Tessera.Engine.Diagnostics.LogLevel.Error));
                break;
            case "text not copied":
                Assert.Equal(ShareNotice.KeptTitle, notice.TitleText!.text);
                // The picture was kept, so the title reports success and just the clipboard line
                // differs.
                Assert.EndsWith(ShareNotice.NotCopiedLine, notice.DetailText!.text);
                break;
            default:
                // Without a captured picture, nothing may reach the share service.
                Assert.Empty(host.Share.Shared);
                Assert.Equal(ShareNotice.FailedTitle, notice.TitleText!.text);
                Assert.Equal(ShareApp.NoCaptureProblem, notice.DetailText!.text);
                // No picture was kept, so there is no folder to offer.
                Assert.False(notice.OpenFolderButton!.gameObject.activeSelf);
                // The two capture faults give the player the same message but log different lines.
                // The 3 seconds are spelled out, so this text has to change along with the wait.
                Assert.True(host.Log.Contains(fault == "capture fails" ? "The screen capture for sharing failed" : "did not arrive within 3 seconds",
                    Tessera.Engine.Diagnostics.LogLevel.Error));
                break;
        }

        // The next share, with nothing wrong, goes through.
        (host.Capture.Fail, host.Capture.Hold, host.Share.FailWith) = (false, false, null);
        // One share is already recorded for "share fails" and "text not copied", none for the
        // capture faults, so the total becomes 2 or 1. Hence a count taken before.
        int before = host.Share.Shared.Count;
        ShareFromTheMainMenu(host);
        host.Frames(3);
        Assert.Equal(before + 1, host.Share.Shared.Count);
        Assert.True(ControlsShowing(host));
    }

    [Fact]
    public void F12KeepsAScreenshotOfTheWindowAsItIsThroughTheServicesOwnShareControl()
    {
        using var host = GameHost.BootToGameOnBoard(5, 5);
        // Press and release fall in separate frames; the frames after them let the capture and the
        // share finish.
        host.World.Input.Enqueue(InputEvent.KeyPress(Key.F12));
        host.Frame();
        host.World.Input.Enqueue(InputEvent.KeyRelease(Key.F12));
        host.Frames(3);

        // The screen as the player sees it, controls and all; no text goes with it.
        Assert.Contains(Texts(host.Capture.LastDrawn!), t => t.StartsWith("Undo"));
        // F12 screenshots are recorded in a list of their own, apart from the board shares in
        // Shared.
        var screenshot = Assert.Single(host.Share.SharedByOwnButton);
        Assert.Same(host.Capture.LastPicture, screenshot);
        Assert.Empty(host.Share.Shared);
        // One line this time: no text was shared, so there is nothing to say about the clipboard.
        Assert.Equal($"In {RecordingShareService.UsualFolderShown} as Tessera-1.png.", Notice(host).DetailText!.text);

        // The service's own control for the board shared last.
        var share = host.World.Roots.Single(r => r.name == "ShareApp").GetComponent<ShareApp>()!;
        // No board has been shared yet and the F12 picture does not count as one, so this logs a
        // line and shares nothing.
        share.OpenshareScreenShot();
        Assert.Single(host.Share.SharedByOwnButton);
        Assert.True(host.Log.Contains("No screenshot has been taken yet"));
        ShareFromTheMainMenu(host);
        host.Frames(3);
        share.OpenshareScreenShot();
        host.Frames(2);
        // Index 0 is the F12 picture, so index 1 is this share. It is the same object as the
        // board's picture, with no new capture.
        Assert.Same(host.Share.Shared[0].Picture, host.Share.SharedByOwnButton[1]);
    }

    [Fact]
    public void TheShareTextIsTheConfigurationsSentenceWithBothStoreAddressesAndSetTextToShareJoinsWithoutASeparator()
    {
        using var host = GameHost.BootToGame();
        var share = host.World.Roots.Single(r => r.name == "ShareApp").GetComponent<ShareApp>()!;
        var config = host.Get<ConfigMgr>();
        // The whole sentence is written out, labels and spaces included, so a change to the
        // joining shows here. The next check ties it to the configuration's own text.
        Assert.Equal(GameData.ShareText + " iOS App Store: " + config.IOS_AppUrl + " , Andriod Play Store: " + config.AndriodPlayStore_AppUrl,
            share.TextToShare);
        Assert.Equal(config.ShareText, share.TextToShare);

        share.ShareText = "Made in Tessera!";
        share.AndriodPlayStore_AppUrl = "https://play.example/t";
        share.IOS_AppUrl = "https://apps.example/t";
        // Joins the three values set above with no space after the sentence, and with the Play
        // Store first, where the configuration's text begins with iOS.
        share.SetTextToShare();
        Assert.Equal("Made in Tessera!Play Store: https://play.example/t, IOS App Store: https://apps.example/t", share.TextToShare);

        // Replaces the whole text: no store address is added to it.
        share.SetVars("Just this.");
        Assert.Equal("Just this.", share.TextToShare);
        ShareFromTheMainMenu(host);
        host.Frames(3);
        // The share takes the text as it stands at that moment, not the one from the start of the
        // game.
        Assert.Equal("Just this.", Assert.Single(host.Share.Shared).Text);
    }
}
