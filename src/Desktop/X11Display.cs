using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// Asks the X server for a connection before Raylib does: Raylib cannot report a display it fails to reach
/// (the process dies), so the window opens only once a plain connection is known to work.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when the display named by DISPLAY accepts a connection.</summary>
    public static bool CanConnect()
    {
        var connection = Open();
        if (connection == IntPtr.Zero) return false;
        XCloseDisplay(connection);
        return true;
    }

    /// <summary>
    /// Keeps a connection open until disposed. Xvfb resets itself when its last client leaves and refuses
    /// connections meanwhile, so whoever opens and closes windows in a row (tests) holds one throughout.
    /// </summary>
    public static IDisposable? Hold()
    {
        var connection = Open();
        return connection == IntPtr.Zero ? null : new Connection(connection);
    }

    private static IntPtr Open()
    {
        try { return XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return IntPtr.Zero; }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }
}
