/*
 * Runs one share from start to finish in a real window and checks what it leaves behind. The
 * services are replaced before the game opens, so pictures land in a temporary folder and the
 * request to open that folder is recorded in a list. A shot of the board taken before the menu
 * opens is the reference: the saved PNG must match it on the start tile and lack the play
 * controls. The clipboard and the notice are checked afterwards, while the window is still
 * running, because both depend on its frames.
 */
using System.Diagnostics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Gallery;
using Tessera.Game.Platform;
using Tessera.Game.Scenes;
using Tessera.Game.Ui;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Sharing the board in the real window, worked from outside: the main menu's share entry clicked by xdotool, the
/// PNG read back from the pictures folder, the clipboard read by xclip as another program would, and the notice's
/// open-folder control clicked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShareWindowTests
{
    /// <summary>
    /// One landscape and one portrait window; the whole share runs once for each.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 800, 1000 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void ASharedBoardIsAPngOfTheWindowWithoutThePlayControlsAndItsTextIsOnTheClipboard(int width, int height)
    {
        Assert.True(File.Exists("/usr/bin/xclip"), "xclip is missing: scripts/packages.sh installs it");
        using var home = new TempDataHome("share-window");
        var pictures = Path.Combine(home.Root, "Pictures");
        var started = new List<ProcessStartInfo>();
        // The pictures folder lies under this test's own temporary home, so the later check for
        // exactly one file counts only what this share wrote.
        using var test = TestWindow.OpenGame(width, height, prepare: world =>
        {
            var codec = new ImageSharpCodec();
            world.Services.Set<IImageCodec>(codec);
            world.Services.Set<IShareService>(new DesktopShareService(world, codec, Path.Combine(home.Root, "data"), pictures, home.Root));
            // The file browser is only asked for: the real opener has its own test.
            world.Services.Set<ISystemActions>(new DesktopSystemActions(Path.Combine(home.Root, "data"), world.Log, info =>
            {
                // Records the request and reports success without starting a process, so the test
                // can inspect the command.
                started.Add(info);
                return true;
            }, Path.Combine(home.Root, "no-machine-id")));
        });
        var clicks = new OutsideClicks(test.Window);
        using var _ = test.World.Enter();
        var menus = MenuMgr.Instance!;
        var controls = menus.GamePlayMenuScript!;
        var share = test.World.Roots.Single(r => r.name == "ShareApp").GetComponent<ShareApp>()!;
        var notice = ShareNotice.Instance!;
        var start = test.StartCell()!.GetComponent<RectTransform>()!.screenRect;
        // Measured before the menu opens. The same rectangles serve for the window shot and the
        // PNG, which works because both have the window's size.
        var controlAreas = new Component[] { controls.UndoButton!, controls.SwapButton!, controls.MenuButton!, controls.TilePickerButton! }
            .Select(c => c.GetComponent<RectTransform>()!.screenRect)
            .Append(controls.AvailableTilesStackPanel!.GetComponent<RectTransform>()!.screenRect)
            .ToList();
        var board = test.Shoot();
        // Proves the controls can be seen in these areas; otherwise their absence from the PNG
        // would prove nothing. More than a twentieth must differ from the backdrop: over 200
        // pixels for an area of 100 by 40.
        foreach (var area in controlAreas)
            Assert.True(TestWindow.CountUnlike(board, area, Theme.Backdrop, 6) > area.width * area.height / 20, $"nothing of the controls shows at {area}");

        clicks.Key("Escape");
        Assert.True(menus.MainMenuPanel!.activeInHierarchy, "Esc did not open the main menu");
        TestShots.Keep(test.Shoot(), $"main-menu-{width}x{height}");
        clicks.Tap(Named(menus.MainMenuPanel, "ShareButton").rectTransform);
        // The share completes over later frames, so frames are run until the notice shows, 600 at
        // most.
        for (int i = 0; i < 600 && !notice.IsShowing; i++) clicks.Frames(1);
        Assert.True(notice.IsShowing, "no notice came after the share");
        // A notice alone is not enough: its title must be the one for a kept picture, and its
        // detail text becomes the failure message.
        Assert.True(notice.TitleText!.text == ShareNotice.KeptTitle, notice.DetailText!.text);
        Assert.True(controls.MenuButton!.gameObject.activeInHierarchy, "the play controls did not come back");

        var file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Tessera")));
        Assert.Matches(@"Tessera-\d{4}-\d{2}-\d{2}-\d{6}\.png$", file);
        Assert.True(new ImageSharpCodec().TryDecodePng(File.ReadAllBytes(file), 1L << 26, out var kept, out var error), error);
        Assert.Equal((width, height), (kept!.width, kept.height));
        TestShots.Keep(kept, $"shared-picture-{width}x{height}");
        foreach (var area in controlAreas)
        {
            int unlike = TestWindow.CountUnlike(kept, area, Theme.Backdrop, 6);
            Assert.True(unlike < 10, $"{unlike} pixels of the controls at {area} are in the shared picture");
        }
        // The board is in it as the window showed it.
        Assert.True(TestWindow.CountUnlike(kept, start, Theme.Backdrop, 12) > start.width * start.height / 2, "the start tile is not in the picture");
        // Compares the start tile pixel by pixel with the earlier shot. Under a fiftieth may
        // differ: for a tile of 60 by 60, fewer than 72 of 3600.
        int differs = 0;
        for (int y = (int)start.yMin; y < (int)start.yMax; y++)
            for (int x = (int)start.xMin; x < (int)start.xMax; x++)
                if (!TestWindow.Near(kept.GetPixel(x, y), board.GetPixel(x, y), 6)) differs++;
        Assert.True(differs < start.width * start.height / 50, $"{differs} pixels of the start tile differ from the window's");

        Assert.Equal(share.TextToShare, ReadClipboardFromOutside(clicks));
        var shot = test.Shoot();
        TestShots.Keep(shot, $"share-notice-{width}x{height}");
        var card = notice.NoticeCanvas!.transform.children.Single(c => c.gameObject.name == "Notice").gameObject.GetComponent<RectTransform>()!.screenRect;
        Assert.True(card.xMin >= 0 && card.xMax <= width && card.yMax <= height, $"the notice {card} leaves the window");
        Assert.True(TestWindow.CountUnlike(shot, notice.DetailText!.rectTransform.screenRect, Theme.Card, 40) > 100, "the notice's words are not drawn");

        // The list must hold exactly one request after this click, so an earlier one, made by the
        // share itself, would also fail the test.
        clicks.Tap(notice.OpenFolderButton!.rectTransform);
        var opener = Assert.Single(started);
        Assert.Equal("xdg-open", opener.FileName);
        Assert.Equal(new[] { Path.Combine(pictures, "Tessera") }, opener.ArgumentList);
        Assert.False(notice.IsShowing);
    }

    /// <summary>What another program pasting now would get: xclip asks the X server, which asks the game's window.</summary>
    private static string ReadClipboardFromOutside(OutsideClicks clicks)
    {
        using var xclip = Process.Start(new ProcessStartInfo("xclip", "-o -selection clipboard")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Reading starts without blocking, because this thread must go on to run the frames that
        // answer xclip; waiting here for its output would stall both.
        var text = xclip.StandardOutput.ReadToEndAsync();
        // The window answers the request while it runs its frames.
        for (int i = 0; i < 600 && !xclip.HasExited; i++) clicks.Frames(1);
        Assert.True(xclip.HasExited, "xclip got no answer from the window");
        Assert.True(xclip.ExitCode == 0, "xclip: " + xclip.StandardError.ReadToEnd());
        return text.Result;
    }

    private static Button Named(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);
}
