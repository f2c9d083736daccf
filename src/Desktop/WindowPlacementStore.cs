using System.Drawing;
using Tessera.Engine.Storage;

namespace Tessera.Desktop;

/// <summary>
/// Keeps the window's last size and position in the preferences store the game saves on the way out, as
/// four whole numbers. A missing or mistyped one means nothing is stored.
/// </summary>
internal static class WindowPlacementStore
{
    public const string XKey = "DesktopWindowX", YKey = "DesktopWindowY", WidthKey = "DesktopWindowWidth", HeightKey = "DesktopWindowHeight";

    private const int Absent = int.MinValue;

    public static Rectangle? Read(Preferences prefs)
    {
        int x = prefs.GetInt(XKey, Absent), y = prefs.GetInt(YKey, Absent);
        int width = prefs.GetInt(WidthKey, Absent), height = prefs.GetInt(HeightKey, Absent);
        if (x == Absent || y == Absent || width == Absent || height == Absent) return null;
        return new Rectangle(x, y, width, height);
    }

    public static void Write(Preferences prefs, Rectangle placement)
    {
        prefs.SetInt(XKey, placement.X);
        prefs.SetInt(YKey, placement.Y);
        prefs.SetInt(WidthKey, placement.Width);
        prefs.SetInt(HeightKey, placement.Height);
    }
}
