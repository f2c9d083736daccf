using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui;
using Tessera.Game.Gallery;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Ui;

namespace Tessera.Game.Tests.Gallery;

/// <summary>The gallery at the headless table: its folder with real files in it, its screen opened and read back.</summary>
internal static class GalleryFixture
{
    /// <summary>A game booted on the given data folder (a restart) or a fresh one.</summary>
    public static GameHost Boot(string? dataFolder = null, ulong seed = 12345) => GameHost.BootToGame(seed: seed, dataFolder: dataFolder);

    /// <summary>The game's own picture codec, as the host registered it.</summary>
    public static IImageCodec Codec(GameHost host) => host.World.Services.Get<IImageCodec>();

    public static ScreenShotGalleryMgr Manager(GameHost host) => host.Get<ScreenShotGalleryMgr>();

    public static string Folder(GameHost host) => Path.Combine(host.System.DataFolder, ScreenShotGalleryMgr.ScreenShotFolderNameOnDisk);

    /// <summary>A PNG of one colour written into the gallery folder under <paramref name="fileName"/>.</summary>
    public static string WritePicture(GameHost host, string fileName, int width = 64, int height = 40, Color? colour = null)
    {
        var picture = new Texture(width, height);
        var (r, g, b, a) = (colour ?? new Color(0.2f, 0.6f, 0.3f)).ToBytes();
        for (int i = 0; i < picture.pixels.Length; i += 4) (picture.pixels[i], picture.pixels[i + 1], picture.pixels[i + 2], picture.pixels[i + 3]) = (r, g, b, a);
        Directory.CreateDirectory(Folder(host));
        var path = Path.Combine(Folder(host), fileName);
        File.WriteAllBytes(path, Codec(host).EncodePng(picture));
        return path;
    }

    /// <summary>Opens the gallery from the main menu, as a player does, and waits until every thumbnail has come.</summary>
    public static void Open(GameHost host)
    {
        var menus = host.Get<MenuMgr>();
        menus.ExitMenu();
        host.Tap(menus.GamePlayMenuScript!.MenuButton!);
        host.Tap(menus.MainMenuPanel!.GetComponent<MainMenu>()!.ViewGalleryButton!);
        Assert.True(menus.ScreenShotGalleryCanvas!.activeSelf, "the main menu's gallery entry did not open the gallery");
        WaitForThumbnails(host);
    }

    /// <summary>Steps frames while the worker decodes, until nothing is pending.</summary>
    public static void WaitForThumbnails(GameHost host)
    {
        var thumbnails = host.Get<GalleryThumbnails>();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (thumbnails.Pending > 0)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The gallery's thumbnails did not all come within a minute.");
            Thread.Sleep(2);
            host.Frame();
        }
        host.Frames(2);
    }

    /// <summary>The names on the grid's thumbnails whose pictures have come, in order.</summary>
    public static List<string> Shown(GameHost host) =>
        Manager(host).Thumbnails().Where(t => t.IsLoaded).Select(t => t.thisImageInfo.ImageName).ToList();

    public static GalleryImage Thumbnail(GameHost host, string imageName) =>
        Manager(host).Thumbnails().Single(t => t.IsLoaded && t.thisImageInfo.ImageName == imageName);

    public static GalleryScreen Screen(GameHost host) => Manager(host).Screen!;

    public static GalleryQuestion Question(GameHost host) => Screen(host).Question!;

    /// <summary>The button of the given name under an object, active or not.</summary>
    public static Button Button(Tessera.Engine.Core.GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);

    /// <summary>What the log says of the file, line by line.</summary>
    public static List<string> LinesAbout(GameHost host, string fileName) =>
        host.Log.Lines.Select(l => l.Text).Where(t => t.Contains(fileName, StringComparison.Ordinal)).ToList();
}
