using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Game;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>The desktop entry point: sets up the world and its services, opens the window, runs the game, saves on the way out.</summary>
public static class Program
{
    // What a lost X server interrupts.
    private const int Opening = 0, Playing = 1, Over = 2;

    public static int Main()
    {
        // First of all, so that no moment of the start is left to the signals' default, which skips the save.
        using var stop = StopSignals.Listen();
        if (!DesktopPaths.HasDisplay())
        {
            // Raylib would kill the process without a word when it finds no display.
            Console.Error.WriteLine("tessera: no display found (DISPLAY and WAYLAND_DISPLAY are unset). Run it in a desktop session, or under xvfb-run.");
            return 1;
        }
        // The game's own preparation runs on worker threads while the window opens.
        TesseraGame.PrepareAhead();
        StartLine.ReadAhead();
        FontSet.PrepareAhead();
        var desktop = DesktopAnimationPreference.ReadAhead();
        // Before the first X call: without a handler the X library ends the process in its own words, with no save.
        World? world = null;
        var phase = Opening;
        X11Display.OnServerLost(() =>
        {
            switch (Volatile.Read(ref phase))
            {
                case Opening:
                    DesktopLog.Error(world?.Log, $"The connection to the X display '{X11Display.Name}' was lost while the game was starting.");
                    break;
                case Playing:
                    // The window's placement is already kept, and nothing can be asked of a server that is gone.
                    TesseraGame.Shutdown(world!);
                    DesktopLog.Error(world!.Log, $"The connection to the X display '{X11Display.Name}' was lost: the game has shut down.");
                    break;
            }
        });
        // Held until the window is up: a server whose last client leaves resets, and the window's connection fails.
        var display = X11Display.Hold();
        if (display is null)
        {
            Console.Error.WriteLine("tessera: " + X11Display.Unreachable);
            return 1;
        }

        var dataFolder = DataFolder.Open(DesktopPaths.DataFolder());
        if (dataFolder.Warning is { } warning) Console.Error.WriteLine("tessera: " + warning);
        using var logFile = dataFolder.OpenLog();
        var sinks = new List<ILogSink> { new TextWriterLogSink(Console.Out) };
        if (logFile is not null) sinks.Add(logFile);
        var log = new RunLog(sinks);
        // A start that ends the process before the window is up (a lost display, a window GLFW refuses) still leaves its lines.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => log.Begin(StartLine.Describe(null, DateTimeOffset.Now));

        world = new World(new WorldOptions
        {
            Seed = unchecked((ulong)Environment.TickCount64),
            PreferencesStorage = dataFolder.Preferences(),
            LogSinks = [log],
        });
        world.MakeCurrent();
        if (dataFolder.Warning is { } kept) world.Log.Error(char.ToUpperInvariant(kept[0]) + kept[1..]);
        var actions = new DesktopSystemActions(dataFolder.Path, world.Log);
        var capture = new DesktopScreenCapture(world);
        world.Services.Set<ISystemActions>(actions);
        world.Services.Set<IScreenCapture>(capture);
        var codec = new ImageSharpCodec();
        world.Services.Set<IImageCodec>(codec);
        world.Services.Set<IShareService>(new DesktopShareService(world, codec, dataFolder.Path, PicturesFolder.Find(),
            Environment.GetEnvironmentVariable("HOME")));
        world.Services.Set(dataFolder.Files());
        world.Services.Set<IDesktopPreferences>(desktop);

        DesktopWindow window;
        try
        {
            window = DesktopWindow.OpenRemembered(world, capture, opened: renderer => log.Begin(StartLine.Describe(renderer, DateTimeOffset.Now)));
        }
        catch (WindowUnavailableException ex)
        {
            log.Begin(StartLine.Describe(null, DateTimeOffset.Now));
            Console.Error.WriteLine("tessera: " + ex.Message);
            // Said once: closing the probe's connection to a server that has gone must not say it again.
            Volatile.Write(ref phase, Over);
            return 1;
        }
        finally
        {
            display.Dispose();
        }

        using (window)
        {
            var at = window.Placement;
            world.Log.Info($"The window is open: {at.Width} x {at.Height} at ({at.X}, {at.Y}).");
            TesseraGame.Boot(world);
            Volatile.Write(ref phase, Playing);
            GameLoop.Run(window, actions, stop);
            // Before the game's shutdown, whose save writes it.
            window.RememberPlacement();
            // No X call from here to the flag: a lost server finds the game playing, or shut down.
            TesseraGame.Shutdown(world);
            Volatile.Write(ref phase, Over);
            world.Log.Info(stop.Requested ? "Stopped by a signal: the game has shut down." : "The game has shut down.");
        }
        return 0;
    }
}
