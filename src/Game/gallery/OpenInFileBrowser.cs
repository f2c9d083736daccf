using Tessera.Engine.Core;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>
/// Shows a file or folder in the desktop's file browser: Explorer on Windows, the Finder on macOS, and on Linux
/// whatever the desktop opens folders with, through <c>xdg-open</c>. Programs are started with argument lists,
/// never through a shell, so no name of a file can become a command.
/// </summary>
public static class OpenInFileBrowser
{
    public static bool IsInWinOS => Description.Contains("Windows");

    public static bool IsInMacOS => Description.Contains("Mac OS");

    public static bool IsInLinux => Description.Contains("Linux");

    /// <summary>Explorer opened at a folder, or at the folder of a file with the file selected.</summary>
    public static bool OpenInWin(string path)
    {
        var windowsPath = path.Replace("/", "\\");
        var argument = (Directory.Exists(windowsPath) ? "/root," : "/select,") + windowsPath;
        return Start("explorer.exe", [argument]);
    }

    /// <summary>The Finder showing a folder, or revealing a file in its folder.</summary>
    public static bool OpenInMac(string path)
    {
        var macPath = path.Replace("\\", "/");
        // Quoting the path would only keep it one argument, which an argument list does by itself; quotes inside
        // it would reach the Finder as part of the name.
        string[] arguments = Directory.Exists(macPath) ? [macPath] : ["-R", macPath];
        return Start("open", arguments);
    }

    /// <summary>The folder itself, or the folder that holds a file: xdg-open would open a file in a viewer instead.</summary>
    public static bool OpenInLinux(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            World.Current.Log.Error($"There is no folder to show for {path}.");
            return false;
        }
        // A full path starts with "/", so xdg-open never reads it as an option of its own.
        return Start("xdg-open", [folder]);
    }

    /// <summary>The system's own file browser at <paramref name="path"/>; false, logged, when none could be started.</summary>
    public static bool Open(string path)
    {
        if (IsInWinOS) return OpenInWin(path);
        if (IsInMacOS) return OpenInMac(path);
        if (IsInLinux) return OpenInLinux(path);
        bool windows = OpenInWin(path);
        return OpenInMac(path) || windows;
    }

    private static string Description => World.Current.Services.TryGet<ISystemActions>()?.OperatingSystem ?? "";

    private static bool Start(string program, IReadOnlyList<string> arguments)
    {
        var world = World.Current;
        if (world.Services.TryGet<ISystemActions>() is not { } system)
        {
            world.Log.Error($"No file browser can be started here: {program} needs the system's actions.");
            return false;
        }
        return system.StartProgram(program, arguments);
    }
}
