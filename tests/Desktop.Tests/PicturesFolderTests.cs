/*
 * Checks how the pictures folder is found, first by reading the text of a user-dirs file and then
 * by the whole search over real folders. FromUserDirs is given its text and home path, so those
 * cases need no files. Find is given a lookup function for environment variables, which lets the
 * test point it at temporary folders and change them between calls. The steps of that second test
 * build on one another and must stay in order.
 */
namespace Tessera.Desktop.Tests;

public sealed class PicturesFolderTests : IDisposable
{
    private const string Home = "/home/ada";
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each has its own folder, released
    /// by Dispose.
    /// </summary>
    private readonly TempDataHome _temp = new("pictures");

    public void Dispose() => _temp.Dispose();

    // The file's text, the folder it names (null: none).
    public static TheoryData<string, string?> Entries => new()
    {
        { "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n", "/home/ada/Pictures" },
        { "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ada/Bilder" },
        { "XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos" },
        { "  XDG_PICTURES_DIR=\"$HOME/My \\\"Pics\\\" \\$5\"  ", "/home/ada/My \"Pics\" $5" },
        { "XDG_PICTURES_DIR=\"$HOME/Pictures\"\nXDG_PICTURES_DIR=\"$HOME/Later\"", "/home/ada/Later" },
        { "XDG_PICTURES_DIR=\"$HOME\"", "/home/ada" },
        // Not a plain path, or not the form the rules allow: left alone.
        { "XDG_PICTURES_DIR=\"Pictures\"", null },
        { "XDG_PICTURES_DIR=$HOME/Pictures", null },
        { "XDG_PICTURES_DIR=\"$(rm -rf ~)\"", null },
        { "XDG_PICTURES_DIR=\"$HOME/`id`\"", null },
        { "XDG_PICTURES_DIR=\"$USER/x\"", null },
        { "XDG_PICTURES_DIR=\"", null },
        { "#XDG_PICTURES_DIR=\"/srv/photos\"", null },
        { "XDG_PICTURES_DIRS=\"/srv/photos\"", null },
        { "", null },
    };

    /// <summary>
    /// An escaped dollar is plain text, so \$5 is read as $5, while variables other than $HOME and
    /// command substitutions give no folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void TheUserDirsEntryIsReadAsTheRulesWriteIt(string text, string? folder) =>
        Assert.Equal(folder, PicturesFolder.FromUserDirs(text, Home));

    [Fact]
    public void TheFileUnderXdgConfigHomeWinsAFolderSwitchedOffIsNoneAndWithoutAnEntryPicturesIsUsedWhenItExists()
    {
        var home = Directory.CreateDirectory(Path.Combine(_temp.Root, "home")).FullName;
        var config = Directory.CreateDirectory(Path.Combine(_temp.Root, "config")).FullName;
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config };
        // Reads the dictionary on each call, so later changes to it count; a missing key is null,
        // like an unset variable.
        string? Find() => PicturesFolder.Find(key => environment.GetValueOrDefault(key));

        Assert.Null(Find());
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        Assert.Equal(Path.Combine(home, "Pictures"), Find());

        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        // Fotos is never created, yet it is returned: only the fallback to Pictures depends on the
        // folder existing.
        Assert.Equal(Path.Combine(home, "Fotos"), Find());
        // Set to the home folder itself, the entry is switched off: nothing is put loose in the home folder.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        // Pictures still exists here, so null also shows that a switched-off entry does not fall
        // back to it.
        Assert.Null(Find());

        // A relative XDG_CONFIG_HOME is ignored for ~/.config.
        environment["XDG_CONFIG_HOME"] = "relative/config";
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"/srv/shots\"\n");
        // Had no file been read, the answer would be the existing Pictures folder.
        Assert.Equal("/srv/shots", Find());

        // Without a home there is no folder, although the entry just read names an absolute path.
        environment["HOME"] = null;
        Assert.Null(Find());
    }
}
