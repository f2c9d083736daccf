using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// Asks the X server for a connection before Raylib does: Raylib cannot report a display it fails to reach
/// (the process dies), so the window opens only while a plain connection is known to work and is held open.
/// </summary>
internal static unsafe partial class X11Display
{
    private const string Library = "libX11.so.6";
    private const string OpenGlLibrary = "libGL.so.1";

    /// <summary>A server in the middle of a reset refuses connections for a moment; this long it is given to come back.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport(OpenGlLibrary)]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>The display the window will use, as named in DISPLAY.</summary>
    public static string Name => Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    /// <summary>Why <see cref="Hold"/> found no display, in words for the player.</summary>
    public static string Unreachable => Name.Length == 0
        ? "DISPLAY is unset, and the window needs X11 (in a Wayland session XWayland provides it and sets DISPLAY)."
        : $"cannot connect to the X display '{Name}'. The window needs X11 (XWayland under Wayland).";

    /// <summary>
    /// Opens a connection and keeps it until disposed; null when the server accepts none. Xvfb resets itself
    /// when its last client leaves and refuses connections meanwhile, so a connection is held until the
    /// window's own is up, and whoever opens and closes windows in a row (tests) holds one throughout.
    /// </summary>
    public static Connection? Hold()
    {
        // Without DISPLAY there is nothing to wait for.
        if (Name.Length == 0) return null;
        var deadline = DateTime.UtcNow + Patience;
        // Growing pauses: a server that refuses for good (no authorisation) has the X library print a line for each try.
        var pause = TimeSpan.FromMilliseconds(50);
        while (true)
        {
            var connection = Open();
            if (connection != IntPtr.Zero) return new Connection(connection);
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return null;
            Thread.Sleep(pause < left ? pause : left);
            pause *= 2;
        }
    }

    private static Action? _serverLost;

    /// <summary>
    /// Runs <paramref name="handler"/> when the connection to the X server breaks (the server stopped, the
    /// session ended), then ends the process with exit code 1. Without it the X library ends the process
    /// at once, and the game never saves.
    /// </summary>
    public static void OnServerLost(Action handler)
    {
        _serverLost = handler;
        try { XSetIOErrorHandler(&ServerLost); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ServerLost(IntPtr display)
    {
        // The X library ends the process when this returns, so it does not: it ends it itself, once the game has saved.
        var handler = Interlocked.Exchange(ref _serverLost, null);
        try { handler?.Invoke(); }
        finally { Environment.Exit(1); }
        return 0;
    }

    private static IntPtr Open()
    {
        try { return XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return IntPtr.Zero; }
    }

    /// <summary>An open connection to the X server.</summary>
    public sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        /// <summary>False when the server offers no OpenGL (no GLX extension) or no OpenGL library is installed: no window can be made.</summary>
        public bool HasOpenGl
        {
            get
            {
                ObjectDisposedException.ThrowIf(_handle == IntPtr.Zero, this);
                try { return glXQueryExtension(_handle, out _, out _) != 0; }
                catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
            }
        }

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }
}
