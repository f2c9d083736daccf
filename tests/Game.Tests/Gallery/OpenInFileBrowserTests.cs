/*
 * Checks which program and arguments OpenInFileBrowser starts for a folder or a picture on
 * different systems, and what it returns when it can show nothing. The constructor makes a World
 * current and registers a RecordingSystemActions in it, whose StartedPrograms the tests read back.
 * A test sets OperatingSystem before it calls Open, since that text decides the program. xUnit
 * builds a new instance for each case, so every case has its own log, recorder and temporary
 * folder, which Dispose deletes.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Gallery;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Gallery;

public sealed class OpenInFileBrowserTests : IDisposable
{
    private const string Linux = "Linux 6.1.0-28-amd64 #1 SMP PREEMPT_DYNAMIC Debian 6.1.119-1";
    private const string Windows = "Microsoft Windows 10.0.19045";
    private const string Mac = "Mac OS X 14.2";

    /// <summary>
    /// The GUID keeps cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessera-browser-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly RecordingSystemActions _system;

    public OpenInFileBrowserTests()
    {
        var world = new World(new WorldOptions { LogSinks = { _log } });
        // Open is static and is given just a path, so the current world is where it can find the
        // recorder.
        world.MakeCurrent();
        _system = new RecordingSystemActions(_root);
        world.Services.Set<ISystemActions>(_system);
        Directory.CreateDirectory(_root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    private string FileIn(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        // One byte will do: the file has to exist, not to be a readable picture.
        File.WriteAllBytes(path, [1]);
        return path;
    }

    // Names a shell would read as commands, options or more than one word: each reaches the program as one argument.
    public static TheoryData<string> Names => new()
    {
        "Pictures", "my pictures", "it's \"here\"", "$(rm -rf ~)", "a;b|c&d", "-rf", "Bilder Ä ö 写真", "`id`",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void OnLinuxXdgOpenGetsTheFolderItselfAsOneArgument(string name)
    {
        _system.OperatingSystem = Linux;
        var folder = Folder(name);
        var picture = FileIn(folder, "Image 1 \"x\".png");

        Assert.True(OpenInFileBrowser.Open(folder));
        // For a picture, xdg-open is given the folder around it, hence the same folder twice
        // below.
        Assert.True(OpenInFileBrowser.Open(picture));

        // Assert.Single fails if a name was split: "my pictures" must not arrive as two arguments.
        Assert.Equal(new[] { ("xdg-open", folder), ("xdg-open", folder) },
            _system.StartedPrograms.Select(p => (p.Program, Assert.Single(p.Arguments))));
    }

    [Fact]
    public void WindowsAndMacOpenersAreStartedAsTheirSystemsWantThem()
    {
        var folder = Folder("gallery");
        var picture = FileIn(folder, "Image7.png");

        _system.OperatingSystem = Windows;
        Assert.True(OpenInFileBrowser.IsInWinOS);
        OpenInFileBrowser.Open(picture);
        _system.OperatingSystem = Mac;
        Assert.True(OpenInFileBrowser.IsInMacOS);
        OpenInFileBrowser.Open(folder);
        OpenInFileBrowser.Open(picture);

        // Explorer takes the option and the path as one argument, joined by a comma and with
        // backslashes. The Mac's open takes -R and the path as two, and a folder without any
        // option.
        Assert.Equal(new (string, string[])[]
        {
            ("explorer.exe", ["/select," + picture.Replace('/', '\\')]),
            ("open", [folder]),
            ("open", ["-R", picture]),
        }, _system.StartedPrograms.Select(p => (p.Program, p.Arguments.ToArray())));
    }

    [Fact]
    public void AnUnknownSystemTriesExplorerThenTheFinder()
    {
        _system.OperatingSystem = "FreeBSD 14.0-RELEASE";
        var folder = Folder("gallery");

        OpenInFileBrowser.Open(folder);

        // Both programs are started, in this order, for one call.
        Assert.Equal(new[] { "explorer.exe", "open" }, _system.StartedPrograms.Select(p => p.Program));
    }

    [Fact]
    public void AMissingFolderOrAProgramThatWillNotStartIsLoggedAndNothingElseHappens()
    {
        _system.OperatingSystem = Linux;
        // The folder "gone" does not exist either, so Open gives up before it starts a program.
        Assert.False(OpenInFileBrowser.Open(Path.Combine(_root, "gone", "Image3.png")));
        Assert.Empty(_system.StartedPrograms);
        Assert.True(_log.Contains("There is no folder to show for", LogLevel.Error));

        _system.RefuseAll = true;
        // This folder does exist, so the false result comes from the refused program.
        Assert.False(OpenInFileBrowser.Open(Folder("gallery")));
    }
}
