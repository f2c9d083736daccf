using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// Tells the window when the X server has lost some of its picture (uncovered, mapped again, resized), on a
/// connection of its own. A window that rests presents nothing new, so it must hear of such damage to draw
/// again; Raylib does not pass these events on.
/// </summary>
internal sealed unsafe partial class ExposureWatch : IDisposable
{
    private const string Library = "libX11.so.6";
    private const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    private const int Expose = 12, VisibilityNotify = 15, MapNotify = 19, ConfigureNotify = 22;

    [LibraryImport(Library)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Library)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Library)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Library)] private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr* children, out uint count);
    [LibraryImport(Library)] private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [LibraryImport(Library)] private static partial int XSelectInput(IntPtr display, IntPtr window, nint mask);
    [LibraryImport(Library)] private static partial int XPending(IntPtr display);
    [LibraryImport(Library)] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(Library)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(Library)] private static partial int XFree(IntPtr data);
    [LibraryImport(Library)] private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    private IntPtr _display;

    private ExposureWatch(IntPtr display) => _display = display;

    /// <summary>The X window this process shows, found by its process id; zero when none was found.</summary>
    public IntPtr Window { get; private set; }

    /// <summary>Watches the X window of this process; null where there is no X server to ask or no window of ours.</summary>
    public static ExposureWatch? Start()
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == IntPtr.Zero) return null;
        var watch = new ExposureWatch(display);
        // A window that goes while it is looked at must not end the process through the default error handler.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            var pid = XInternAtom(display, "_NET_WM_PID", 1);
            watch.Window = pid == IntPtr.Zero ? IntPtr.Zero : Find(display, XDefaultRootWindow(display), pid, Environment.ProcessId);
            if (watch.Window != IntPtr.Zero) XSelectInput(display, watch.Window, (nint)(ExposureMask | VisibilityChangeMask | StructureNotifyMask));
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
        }
        if (watch.Window != IntPtr.Zero) return watch;
        watch.Dispose();
        return null;
    }

    /// <summary>True when the server reported damage since the last call.</summary>
    public bool TakeDamage()
    {
        if (_display == IntPtr.Zero) return false;
        bool damaged = false;
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev is Expose or VisibilityNotify or MapNotify or ConfigureNotify) damaged = true;
        }
        return damaged;
    }

    private static IntPtr Find(IntPtr display, IntPtr window, IntPtr pidAtom, int pid)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, IntPtr.Zero, out _, out int format, out var items, out _, out var data) == 0 && data != IntPtr.Zero)
        {
            bool ours = format == 32 && items == 1 && *(nint*)data == pid;
            XFree(data);
            if (ours) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            // Newest on top: the last child is the one opened last.
            for (int i = (int)count - 1; i >= 0; i--)
            {
                var found = Find(display, children[i], pidAtom, pid);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != null) XFree((IntPtr)children);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
