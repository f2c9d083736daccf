using System.Drawing;
using Tessera.Engine.Storage;

namespace Tessera.Desktop;

/// <summary>
/// Keeps the window's last size and position in the preferences store the game saves on the way out, as
/// four whole numbers. A missing or mistyped one means nothing is stored (a mistyped one is logged).
/// </summary>
internal static class WindowPlacementStore
{
    public const string XKey = "DesktopWindowX", YKey = "DesktopWindowY", WidthKey = "DesktopWindowWidth", HeightKey = "DesktopWindowHeight";

    /// <summary>The stored placement; a mistyped number is logged by its key, and then nothing counts as stored.</summary>
    public static Rectangle? Read(Preferences prefs)
    {
        // Every key is read, so each mistyped one is named, not only the first.
        int? x = prefs.ReadInt(XKey), y = prefs.ReadInt(YKey), width = prefs.ReadInt(WidthKey), height = prefs.ReadInt(HeightKey);
        if (x is null || y is null || width is null || height is null) return null;
        return new Rectangle(x.Value, y.Value, width.Value, height.Value);
    }

    public static void Write(Preferences prefs, Rectangle placement)
    {
        prefs.SetInt(XKey, placement.X);
        prefs.SetInt(YKey, placement.Y);
        prefs.SetInt(WidthKey, placement.Width);
        prefs.SetInt(HeightKey, placement.Height);
    }
}
