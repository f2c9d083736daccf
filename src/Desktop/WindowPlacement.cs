using System.Drawing;

namespace Tessera.Desktop;

/// <summary>
/// Where the window opens: the size and position it had last time, made to fit the monitors there are now.
/// A stored size grows to the minimum and shrinks to its monitor; a window that would lie off every monitor
/// (one unplugged, the layout changed) is moved fully onto the monitor it overlaps most, else the nearest.
/// Nothing stored, or a stored value that no window can have had, opens the default size centred on the
/// first monitor.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>No real window is this large or this far away; such a value is damage, not a placement.</summary>
    public const int MaxSide = 32768, MaxOffset = 1 << 20;

    public static Size Minimum => new(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
    public static Size Default => new(DesktopSettings.WindowWidth, DesktopSettings.WindowHeight);

    /// <summary>The window's rectangle (client area, screen pixels) for <paramref name="stored"/> on <paramref name="monitors"/>.</summary>
    public static Rectangle Resolve(Rectangle? stored, IReadOnlyList<Rectangle> monitors)
    {
        var usable = monitors.Where(m => m.Width > 0 && m.Height > 0).ToList();
        // No monitor reported: a desktop of the default size at the origin.
        if (usable.Count == 0) usable.Add(new Rectangle(Point.Empty, Default));

        if (stored is not { } s || !IsSensible(s)) return Centred(Default, usable[0]);
        var monitor = MonitorFor(s, usable);
        var size = Fit(s.Size, monitor);
        int x = Clamp(s.X, monitor.Left, monitor.Right - size.Width);
        int y = Clamp(s.Y, monitor.Top, monitor.Bottom - size.Height);
        return new Rectangle(x, y, size.Width, size.Height);
    }

    public static bool IsSensible(Rectangle r) =>
        r.Width > 0 && r.Height > 0 && r.Width <= MaxSide && r.Height <= MaxSide
        && Math.Abs((long)r.X) <= MaxOffset && Math.Abs((long)r.Y) <= MaxOffset;

    private static Rectangle Centred(Size size, Rectangle monitor)
    {
        size = Fit(size, monitor);
        return new Rectangle(
            monitor.Left + Math.Max(0, (monitor.Width - size.Width) / 2),
            monitor.Top + Math.Max(0, (monitor.Height - size.Height) / 2),
            size.Width, size.Height);
    }

    /// <summary>At least the minimum; no larger than the monitor unless the monitor is smaller than the minimum.</summary>
    private static Size Fit(Size size, Rectangle monitor) => new(
        Math.Clamp(size.Width, Minimum.Width, Math.Max(Minimum.Width, monitor.Width)),
        Math.Clamp(size.Height, Minimum.Height, Math.Max(Minimum.Height, monitor.Height)));

    private static Rectangle MonitorFor(Rectangle window, List<Rectangle> monitors)
    {
        var best = monitors.MaxBy(m => Area(Rectangle.Intersect(m, window)));
        if (Area(Rectangle.Intersect(best, window)) > 0) return best;
        var centre = new Point(window.X + window.Width / 2, window.Y + window.Height / 2);
        return monitors.MinBy(m => DistanceSquared(m, centre));
    }

    private static long Area(Rectangle r) => r.IsEmpty ? 0 : (long)r.Width * r.Height;

    private static long DistanceSquared(Rectangle m, Point p)
    {
        long dx = p.X < m.Left ? m.Left - p.X : p.X >= m.Right ? p.X - m.Right + 1 : 0;
        long dy = p.Y < m.Top ? m.Top - p.Y : p.Y >= m.Bottom ? p.Y - m.Bottom + 1 : 0;
        return dx * dx + dy * dy;
    }

    // A window larger than its monitor keeps its top-left corner on it, so the title bar stays in reach.
    private static int Clamp(int value, int min, int max) => max < min ? min : Math.Clamp(value, min, max);
}
