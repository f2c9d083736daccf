/*
 * Opens real windows on worlds whose preferences live in memory, and checks where they appear.
 * Each test prepares a stored placement, either by moving a window and saving or by writing one
 * through WindowPlacementStore, then calls OpenRemembered and runs a few frames before comparing.
 * The cases are a usable placement, one off every monitor and one with an impossible size.
 */
using System.Drawing;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Raylib = Raylib_cs.Raylib;

namespace Tessera.Desktop.Tests;

/// <summary>The real window remembers where it was, through the preferences file the game saves.</summary>
[Collection(WindowCollection.Name)]
public sealed class RememberedWindowTests
{
    private static (World World, MemoryLogSink Log) NewWorld(IPreferencesStorage storage)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { Seed = 3, PreferencesStorage = storage, LogSinks = { log } });
        world.MakeCurrent();
        return (world, log);
    }

    /// <summary>
    /// The X server applies moves and sizes asynchronously, so a placement is compared only after a
    /// few frames have run.
    /// </summary>
    private static void Settle(DesktopWindow window)
    {
        for (int i = 0; i < 3; i++) window.RunFrame(1 / 60f);
    }

    [SkippableFact]
    public void TheWindowOpensWithTheSizeAndPositionItHadLastTime()
    {
        Display.Require();
        var storage = new MemoryPreferencesStorage();
        var moved = new Rectangle(200, 150, 1000, 700);

        var (first, _) = NewWorld(storage);
        using (var window = DesktopWindow.OpenRemembered(first))
        {
            var monitor = DesktopWindow.Monitors()[0];
            Settle(window);
            // Nothing stored yet: the default size, centred on the first monitor.
            Assert.Equal(WindowPlacement.Resolve(null, [monitor]), window.Placement);

            window.Place(moved);
            Settle(window);
            Assert.Equal(moved, window.Placement);
            // Two steps are needed: the placement goes into the preferences first, and Save then
            // brings them to the storage whose text the second world starts from.
            window.RememberPlacement();
            first.Prefs.Save();
        }

        // Only the saved text passes from the first world to the second, as between two runs of
        // the game.
        var (second, _) = NewWorld(new MemoryPreferencesStorage(storage.Text));
        using (var window = DesktopWindow.OpenRemembered(second))
        {
            Settle(window);
            Assert.Equal(moved, window.Placement);
            Assert.Equal((1000, 700), (second.Screen.width, second.Screen.height));
        }
    }

    [SkippableFact]
    public void AStoredPlacementOffEveryMonitorOpensOnOne()
    {
        Display.Require();
        var storage = new MemoryPreferencesStorage();
        var (world, _) = NewWorld(storage);
        WindowPlacementStore.Write(world.Prefs, new Rectangle(9000, -7000, 1000, 700));

        using var window = DesktopWindow.OpenRemembered(world);
        Settle(window);

        var placement = window.Placement;
        var monitor = DesktopWindow.Monitors()[0];
        Assert.Equal(new Size(1000, 700), placement.Size);
        Assert.True(monitor.Contains(placement), $"{placement} is not on {monitor}");
        // The size is kept and the position pulled to the nearest edges: on a monitor 1920 wide at
        // (0, 0), x 9000 becomes 1920 - 1000 = 920 and y -7000 becomes 0. The monitor must be at
        // least 1000 by 700 for this to hold.
        Assert.Equal(new Point(monitor.Right - 1000, monitor.Top), placement.Location);
    }

    [SkippableFact]
    public void ADamagedStoredPlacementOpensTheDefaultWindowCentredAndSaysSo()
    {
        Display.Require();
        var (world, log) = NewWorld(new MemoryPreferencesStorage());
        // The position alone would be usable, but the negative width and huge height make the
        // whole placement count as damaged.
        WindowPlacementStore.Write(world.Prefs, new Rectangle(100, 100, -1280, 999_999));

        using var window = DesktopWindow.OpenRemembered(world);
        Settle(window);

        var monitor = DesktopWindow.Monitors()[0];
        Assert.Equal(WindowPlacement.Resolve(null, [monitor]), window.Placement);
        Assert.Equal(new Size(1280, 800), window.Placement.Size);
        Assert.True(log.Contains("cannot be right", LogLevel.Info));
        Assert.True(Raylib.IsWindowReady());
    }
}
