using System.Numerics;
using Raylib_cs;
using EngineColor = Tessera.Engine.Mathematics.Color;
using EngineRect = Tessera.Engine.Mathematics.Rect;
using Tessera.Engine.Ui;

namespace Tessera.Desktop;

/// <summary>The one place where engine colours, rectangles and pointer shapes become Raylib's types.</summary>
internal static class RaylibConvert
{
    public static Color ToRaylib(this EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public static EngineColor ToEngine(this Color c) => EngineColor.FromBytes(c.R, c.G, c.B, c.A);

    public static Rectangle ToRaylib(this EngineRect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>Raylib turns a rectangle about its origin point: place the rectangle by its centre to turn it about that.</summary>
    public static Rectangle CenteredAt(this EngineRect r, out Vector2 origin)
    {
        float w = MathF.Abs(r.width), h = MathF.Abs(r.height);
        origin = new Vector2(w / 2f, h / 2f);
        var center = r.center;
        return new Rectangle(center.X, center.Y, w, h);
    }

    /// <summary>Scissor boxes are whole pixels; the box covers every pixel the rectangle touches.</summary>
    public static (int X, int Y, int Width, int Height) ToPixelBox(this EngineRect r)
    {
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static MouseCursor ToRaylib(this CursorShape shape) => shape switch
    {
        CursorShape.PointingHand => MouseCursor.PointingHand,
        CursorShape.IBeam => MouseCursor.IBeam,
        CursorShape.Crosshair => MouseCursor.Crosshair,
        _ => MouseCursor.Default,
    };
}
