using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>The desktop entry point: sets up the world and its services, opens the window, runs the game, saves on the way out.</summary>
public static class Program
{
    public static int Main()
    {
        if (!DesktopPaths.HasDisplay())
        {
            // Raylib would kill the process without a word when it finds no display.
            Console.Error.WriteLine("tessera: no display found (DISPLAY and WAYLAND_DISPLAY are unset). Run it in a desktop session, or under xvfb-run.");
            return 1;
        }
        if (!X11Display.CanConnect())
        {
            Console.Error.WriteLine($"tessera: cannot connect to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'. The window needs X11 (XWayland under Wayland).");
            return 1;
        }

        var dataFolder = DesktopPaths.DataFolder();
        Directory.CreateDirectory(dataFolder);
        using var logFile = OpenLogFile(Path.Combine(dataFolder, DesktopSettings.LogFile));
        var sinks = new List<ILogSink> { new TextWriterLogSink(Console.Out) };
        if (logFile is not null) sinks.Add(new TextWriterLogSink(logFile));

        var world = new World(new WorldOptions
        {
            Seed = unchecked((ulong)Environment.TickCount64),
            PreferencesStorage = new FilePreferencesStorage(Path.Combine(dataFolder, DesktopSettings.PreferencesFile)),
            LogSinks = sinks,
        });
        world.MakeCurrent();
        var actions = new DesktopSystemActions(dataFolder, world.Log);
        var capture = new DesktopScreenCapture(world);
        world.Services.Set<ISystemActions>(actions);
        world.Services.Set<IScreenCapture>(capture);

        using (var window = DesktopWindow.OpenRemembered(world, capture))
        {
            TesseraGame.Boot(world);
            GameLoop.Run(window, actions);
            // Before the game's shutdown, whose save writes it.
            window.RememberPlacement();
            TesseraGame.Shutdown(world);
        }
        return 0;
    }

    /// <summary>The log file is appended to; if it cannot be opened the game still runs, logging to the console only.</summary>
    private static StreamWriter? OpenLogFile(string path)
    {
        try
        {
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessera: the log file {path} could not be opened: {ex.Message}");
            return null;
        }
    }
}
