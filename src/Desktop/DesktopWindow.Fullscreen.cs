using System.Diagnostics;
using Raylib_cs;
using Tessera.Game.Platform;
using Tessera.Game.Ui;
using Rectangle = System.Drawing.Rectangle;
using Size = System.Drawing.Size;

namespace Tessera.Desktop;

/// <summary>
/// Fullscreen as borderless: the window, undecorated, takes the size and place of the monitor it is on, in the
/// monitor's own video mode. Raylib's exclusive fullscreen (<c>ToggleFullscreen</c>) is not used: on X11 it asks
/// the monitor for a video mode of the window's size (a 1280 × 800 window turns a 1920 × 1080 monitor into a
/// 1280 × 800 one, every other window with it), and where no such mode exists it leaves the screen size the
/// game reads at the window's while the picture covers the monitor. The windowed placement is kept aside while
/// fullscreen, so neither the settled-placement keeping nor the save on the way out stores the monitor's size.
/// </summary>
public sealed partial class DesktopWindow : IFullscreenWindow
{
    /// <summary>
    /// How long a switch waits for the window to report its new size before the frame goes on regardless. The size
    /// comes within milliseconds on a quiet machine; a busy X server can take over half a second, and a first frame
    /// laid out at the old size is worse than a short wait.
    /// </summary>
    private static readonly TimeSpan SwitchWait = TimeSpan.FromSeconds(2);

    private bool _fullscreenWanted;

    /// <summary>Where the window was before it went fullscreen; null while it is a window.</summary>
    private Rectangle? _windowed;

    public bool IsFullscreen => _fullscreenWanted;

    public void SetFullscreen(bool fullscreen)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        _fullscreenWanted = fullscreen;
    }

    /// <summary>The window's placement as a window: kept aside while fullscreen, else where it is.</summary>
    public Rectangle WindowedPlacement => _windowed ?? Placement;

    private bool InFullscreen => _windowed is not null;

    private bool FullscreenPending => _fullscreenWanted != InFullscreen;

    /// <summary>
    /// Opens fullscreen when the player left the game so: called while the window is still hidden, at its
    /// <paramref name="windowed"/> placement. The size to wait for once it is shown, or null for a window.
    /// </summary>
    private Size? EnterStoredFullscreen(Rectangle windowed)
    {
        if (!FullscreenSwitch.IsStoredOn(World.Prefs)) return null;
        _fullscreenWanted = true;
        return EnterFullscreen(windowed);
    }

    /// <summary>Makes a switch the game asked for, before the frame is stepped, and waits for the window's new size.</summary>
    private void ApplyFullscreen()
    {
        if (!FullscreenPending) return;
        if (_fullscreenWanted)
        {
            var windowed = Placement;
            // Kept now: a move that had not settled yet would otherwise be lost, and the next start opens here when fullscreen is left.
            WindowPlacementStore.Write(World.Prefs, windowed);
            World.Prefs.Save();
            AwaitSize(EnterFullscreen(windowed));
        }
        else
        {
            // The monitors may have changed meanwhile: the window comes back fitted onto one.
            var back = WindowPlacement.Resolve(_windowed, Monitors());
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            _windowed = null;
            Place(back);
            AwaitSize(back.Size);
        }
        // The window's picture is gone with its old size, whatever the frame would change.
        Renderer.Invalidate();
        LogMode();
    }

    /// <summary>Covers the monitor the window is on (the one holding its centre); the size to wait for.</summary>
    private Size EnterFullscreen(Rectangle windowed)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var size = new Size(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        _windowed = windowed;
        return size;
    }

    private void LogMode()
    {
        var at = Placement;
        World.Log.Info(InFullscreen
            ? $"The window is fullscreen: {at.Width} x {at.Height} at ({at.X}, {at.Y})."
            : $"The window is back: {at.Width} x {at.Height} at ({at.X}, {at.Y}).");
    }

    /// <summary>
    /// The window reports its new size only once the X server has made it: until then the frame would be drawn at
    /// the old size. Input arriving meanwhile is passed on, so that no key or click is lost to the extra polls.
    /// </summary>
    private void AwaitSize(Size size)
    {
        var waited = Stopwatch.StartNew();
        while (!HasSize(size) && waited.Elapsed < SwitchWait)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            _input.Pump(World.Input);
        }
    }

    private static bool HasSize(Size size) =>
        Raylib.GetScreenWidth() == size.Width && Raylib.GetScreenHeight() == size.Height
        && Raylib.GetRenderWidth() == size.Width && Raylib.GetRenderHeight() == size.Height;
}
