/*
 * Opens an awkwardly named folder through OpenInFileBrowser and the installed xdg-open, and checks
 * that the handler receives the path as one unbroken argument. The test writes a shell script, a
 * desktop entry that runs it and a mimeapps.list that makes it the default for folders, all under
 * a temporary root. DesktopSystemActions starts the opener through a callback that points its
 * environment at those files, so they must exist before Open is called. The script answers only
 * through a file, which the test waits for.
 */
using System.Diagnostics;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Gallery;
using Tessera.Game.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The folder shown through the real xdg-open: a file browser of the test's own, registered for folders the way a
/// desktop registers its own, writes down the arguments it was started with.
/// </summary>
public sealed class FileBrowserTests : IDisposable
{
    private readonly TempDataHome _temp = new("browser");

    public void Dispose() => _temp.Dispose();

    [SkippableFact]
    public void AFolderWhoseNameAShellWouldBreakReachesTheFileBrowserWholeAsItsOneArgument()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "xdg-open is the Linux desktop's opener");
        // Outside a desktop session xdg-open opens nothing at all.
        Display.Require();
        Assert.True(File.Exists("/usr/bin/xdg-open"), "xdg-open is missing: scripts/packages.sh installs xdg-utils");
        var root = _temp.Root;
        var record = Path.Combine(root, "arguments.txt");
        var browser = Path.Combine(root, "file-browser.sh");
        Directory.CreateDirectory(Path.Combine(root, "data", "applications"));
        Directory.CreateDirectory(Path.Combine(root, "config"));
        // Writes one argument per line, so a split path would give extra lines. The rename at the
        // end means that once the record exists, it is complete.
        File.WriteAllText(browser, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}.part' && mv '{record}.part' '{record}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(root, "data", "applications", "tessera-test-browser.desktop"),
            $"[Desktop Entry]\nType=Application\nName=Test file browser\nExec={browser} %f\nMimeType=inode/directory;\n");
        File.WriteAllText(Path.Combine(root, "config", "mimeapps.list"), "[Default Applications]\ninode/directory=tessera-test-browser.desktop\n");
        // Quotes, a semicolon, two forms of command substitution, an ampersand, spaces and a
        // non-ASCII letter: each would change or split the path if a shell parsed it unquoted.
        var folder = Directory.CreateDirectory(Path.Combine(root, "My \"Pictures\"; $(touch pwned) `id` & Ä")).FullName;

        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { LogSinks = { log } });
        using var _ = world.Enter();
        var logger = new Logger(() => 0);
        logger.AddSink(log);
        var children = new List<Process>();
        // The real start, with the desktop's settings pointed at the test's own.
        var actions = new DesktopSystemActions(Path.Combine(root, "game"), logger, info =>
        {
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
            info.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
            info.Environment["XDG_DATA_DIRS"] = "/usr/share";
            // A name beyond ASCII needs a UTF-8 locale in the opener's shell, as every desktop session has.
            info.Environment["LANG"] = "C.UTF-8";
            // xdg-open uses these to choose a desktop's own opener; without them it takes the
            // generic route, which reads the files written above.
            foreach (var desktop in new[] { "XDG_CURRENT_DESKTOP", "DESKTOP_SESSION", "KDE_FULL_SESSION", "GNOME_DESKTOP_SESSION_ID" })
                info.Environment.Remove(desktop);
            // Redirected so that the opener's error text can be quoted if the browser never
            // starts.
            info.RedirectStandardError = info.RedirectStandardOutput = true;
            var child = Process.Start(info);
            if (child is not null) children.Add(child);
            return child is not null;
        });
        world.Services.Set<ISystemActions>(actions);

        Assert.True(OpenInFileBrowser.IsInLinux, actions.OperatingSystem);
        Assert.True(OpenInFileBrowser.Open(folder), string.Join(" / ", log.Lines.Select(l => l.Text)));

        var opener = Assert.Single(children);
        Assert.True(opener.WaitForExit(20_000), "xdg-open did not finish");
        // The browser may still be running after xdg-open has exited, so its record gets up to 10
        // seconds (200 waits of 50 ms).
        for (int i = 0; i < 200 && !File.Exists(record); i++) Thread.Sleep(50);
        Assert.True(File.Exists(record), "the file browser was not started: " + opener.StandardError.ReadToEnd());
        Assert.Equal(new[] { folder }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(root, "pwned")), "a part of the folder's name ran as a command");
    }
}
