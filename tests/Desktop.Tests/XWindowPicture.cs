using System.Runtime.InteropServices;
using Tessera.Engine.Drawing;

namespace Tessera.Desktop.Tests;

/// <summary>
/// Reads what the X server itself shows of the window, and lays another window over it: the picture a
/// person sees, apart from what the game last drew into its own buffers.
/// </summary>
internal static unsafe partial class XWindowPicture
{
    private const string Library = "libX11.so.6";
    private const int ZPixmap = 2;

    [LibraryImport(Library)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenNamedDisplay(string name);
    [LibraryImport(Library)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Library)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(Library)] private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport(Library)] private static partial IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [LibraryImport(Library)] private static partial int XMapRaised(IntPtr display, IntPtr window);
    [LibraryImport(Library)] private static partial int XDestroyWindow(IntPtr display, IntPtr window);
    [LibraryImport(Library)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(Library)] private static partial int XDestroyImage(IntPtr image);

    // The leading fields of XImage, as far as the size of a pixel.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHead
    {
        public int Width, Height, XOffset, Format;
        public IntPtr Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    /// <summary>
    /// The screen's pixels over the window's client area (the root window's, so whatever lies on top shows too), on
    /// the test's display or the one named (":1234", a server of the test's own).
    /// </summary>
    public static Texture Read(System.Drawing.Rectangle area, string? displayName = null)
    {
        var display = displayName is null ? XOpenDisplay(IntPtr.Zero) : XOpenNamedDisplay(displayName);
        Assert.True(display != IntPtr.Zero, "no X display to read the window from");
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), area.X, area.Y, (uint)area.Width, (uint)area.Height, nuint.MaxValue, ZPixmap);
            Assert.True(image != IntPtr.Zero, "the X server gave no picture of the window");
            var head = *(XImageHead*)image;
            Assert.Equal(32, head.BitsPerPixel);
            var picture = new Texture(head.Width, head.Height, "x-server");
            for (int y = 0; y < head.Height; y++)
            {
                var row = (byte*)head.Data + y * head.BytesPerLine;
                for (int x = 0; x < head.Width; x++)
                {
                    int i = (y * head.Width + x) * 4;
                    // 24-bit TrueColor on a little-endian server: blue, green, red, pad.
                    picture.pixels[i] = row[x * 4 + 2];
                    picture.pixels[i + 1] = row[x * 4 + 1];
                    picture.pixels[i + 2] = row[x * 4];
                    picture.pixels[i + 3] = 255;
                }
            }
            XDestroyImage(image);
            return picture;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Shows a plain window over <paramref name="area"/> for a moment, then takes it away, as another program's window would pass over.</summary>
    public static void Cover(System.Drawing.Rectangle area)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.True(display != IntPtr.Zero, "no X display to cover the window on");
        try
        {
            var cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), area.X, area.Y, (uint)area.Width, (uint)area.Height, 0, 0, 0xFFFFFF);
            XMapRaised(display, cover);
            XSync(display, 0);
            Thread.Sleep(100);
            XDestroyWindow(display, cover);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>How many pixels differ between two pictures of the same size, and by how much at most.</summary>
    public static (int Differing, int Largest) Difference(Texture a, Texture b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int differing = 0, largest = 0;
        for (int i = 0; i < a.pixels.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.pixels[i] - b.pixels[i]), Math.Max(Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]), Math.Abs(a.pixels[i + 2] - b.pixels[i + 2])));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (differing, largest);
    }
}
