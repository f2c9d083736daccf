using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Paints anti-aliased shapes into a texture, composited over what is there, for artwork made in code.
/// Coordinates are texture pixels with the origin at the top left and y downward; a pixel's centre is at
/// (x + 0.5, y + 0.5). Each call marks the texture changed.
/// </summary>
public static class TexturePainter
{
    // Sub-scanlines per pixel row for polygons; horizontal coverage is exact, so 16 rows give smooth edges.
    private const int PolygonSubRows = 16;

    /// <summary>Sets every pixel to <paramref name="color"/>, replacing what was there.</summary>
    public static void Clear(Texture texture, Color color)
    {
        texture.ThrowIfShared();
        var (r, g, b, a) = color.ToBytes();
        var px = texture.pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        texture.MarkChanged();
    }

    /// <summary>An axis-aligned rectangle; edges between pixel centres are covered in proportion.</summary>
    public static void FillRect(Texture texture, Rect rect, Color color)
    {
        texture.ThrowIfShared();
        if (rect.width <= 0 || rect.height <= 0) return;
        var (x0, y0, x1, y1) = PixelBounds(texture, rect.xMin, rect.yMin, rect.xMax, rect.yMax);
        for (int y = y0; y < y1; y++)
        {
            float cy = Overlap(y, rect.yMin, rect.yMax);
            for (int x = x0; x < x1; x++) Blend(texture, x, y, color, cy * Overlap(x, rect.xMin, rect.xMax));
        }
        texture.MarkChanged();
    }

    /// <summary>A rectangle with corners rounded to <paramref name="radius"/> pixels (clamped to half the shorter side).</summary>
    public static void FillRoundedRect(Texture texture, Rect rect, float radius, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        radius = Math.Clamp(radius, 0f, Math.Min(rect.width, rect.height) / 2f);
        var c = rect.center;
        var half = rect.size / 2f;
        FillDistance(texture, rect.xMin, rect.yMin, rect.xMax, rect.yMax, color, p =>
        {
            // Distance to a box shrunk by the radius, less the radius: the classic rounded-box distance.
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            float outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    public static void FillCircle(Texture texture, Vector2 center, float radius, Color color)
    {
        if (radius <= 0) return;
        FillDistance(texture, center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, color,
            p => Vector2.Distance(p, center) - radius);
    }

    /// <summary>A ring of <paramref name="width"/> pixels centred on the circle of <paramref name="radius"/>.</summary>
    public static void StrokeCircle(Texture texture, Vector2 center, float radius, float width, Color color)
    {
        if (radius <= 0 || width <= 0) return;
        float outer = radius + width / 2f;
        FillDistance(texture, center.X - outer, center.Y - outer, center.X + outer, center.Y + outer, color,
            p => MathF.Abs(Vector2.Distance(p, center) - radius) - width / 2f);
    }

    public static void FillEllipse(Texture texture, Vector2 center, Vector2 radii, Color color)
    {
        if (radii.X <= 0 || radii.Y <= 0) return;
        if (MathF.Abs(radii.X - radii.Y) < 1e-4f) { FillCircle(texture, center, radii.X, color); return; }
        FillDistance(texture, center.X - radii.X, center.Y - radii.Y, center.X + radii.X, center.Y + radii.Y, color, p =>
        {
            // First-order distance to an ellipse: the implicit value over its gradient. Exact enough near the
            // edge, which is the only place the anti-aliasing looks.
            var d = p - center;
            float k0 = (d / radii).Length();
            float k1 = (d / (radii * radii)).Length();
            return k1 <= 1e-12f ? -Math.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
        });
    }

    /// <summary>A straight stroke of <paramref name="width"/> pixels, with round or flat (butt) ends.</summary>
    public static void StrokeLine(Texture texture, Vector2 from, Vector2 to, float width, Color color, bool roundCaps = true)
    {
        if (width <= 0) return;
        float h = width / 2f;
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f)
        {
            if (roundCaps) FillCircle(texture, from, h, color);
            return;
        }
        var dir = axis / length;
        var mid = (from + to) / 2f;
        float pad = h + 1f;
        FillDistance(texture, MathF.Min(from.X, to.X) - pad, MathF.Min(from.Y, to.Y) - pad,
            MathF.Max(from.X, to.X) + pad, MathF.Max(from.Y, to.Y) + pad, color, p =>
            {
                var d = p - mid;
                float along = MathF.Abs(Vector2.Dot(d, dir)) - length / 2f;
                float across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
                if (roundCaps)
                    return along <= 0f ? across - h : MathF.Sqrt(along * along + across * across) - h;
                var q = new Vector2(along, across - h);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
            });
    }

    /// <summary>
    /// A polygon through <paramref name="points"/> (closed automatically), convex or not, self-crossing or
    /// not, filled by <paramref name="rule"/>.
    /// </summary>
    public static void FillPolygon(Texture texture, ReadOnlySpan<Vector2> points, Color color, FillRule rule = FillRule.NonZero)
    {
        texture.ThrowIfShared();
        if (points.Length < 3) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var (x0, y0, x1, y1) = PixelBounds(texture, minX, minY, maxX, maxY);
        if (x1 <= x0 || y1 <= y0) return;

        int width = x1 - x0;
        var coverage = new float[width + 1];
        var crossings = new List<(float X, int Winding)>();
        for (int y = y0; y < y1; y++)
        {
            Array.Clear(coverage);
            for (int s = 0; s < PolygonSubRows; s++)
            {
                float sy = y + (s + 0.5f) / PolygonSubRows;
                crossings.Clear();
                for (int i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Length];
                    if (a.Y == b.Y) continue;
                    // Half-open in y so a vertex shared by two edges is counted once.
                    bool down = a.Y < b.Y;
                    float top = down ? a.Y : b.Y, bottom = down ? b.Y : a.Y;
                    if (sy < top || sy >= bottom) continue;
                    float x = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                    crossings.Add((x, down ? 1 : -1));
                }
                if (crossings.Count < 2) continue;
                crossings.Sort(static (p, q) => p.X.CompareTo(q.X));
                int winding = 0;
                for (int i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Winding;
                    bool inside = rule == FillRule.EvenOdd ? ((i + 1) & 1) == 1 : winding != 0;
                    if (inside) AddSpan(coverage, crossings[i].X - x0, crossings[i + 1].X - x0, width);
                }
            }
            for (int x = 0; x < width; x++)
                if (coverage[x] > 0f) Blend(texture, x0 + x, y, color, coverage[x] / PolygonSubRows);
        }
        texture.MarkChanged();
    }

    /// <summary>Adds the exact horizontal coverage of [from, to) to each pixel of one sub-scanline.</summary>
    private static void AddSpan(float[] coverage, float from, float to, int width)
    {
        from = Math.Clamp(from, 0f, width);
        to = Math.Clamp(to, 0f, width);
        if (to <= from) return;
        int first = (int)from, last = (int)to;
        if (first == last) { coverage[first] += to - from; return; }
        coverage[first] += first + 1 - from;
        for (int x = first + 1; x < last; x++) coverage[x] += 1f;
        if (last < width) coverage[last] += to - last;
    }

    /// <summary>Paints every pixel of a box by its signed distance (pixels, negative inside) to a shape's edge.</summary>
    private static void FillDistance(Texture texture, float minX, float minY, float maxX, float maxY, Color color, Func<Vector2, float> distance)
    {
        texture.ThrowIfShared();
        var (x0, y0, x1, y1) = PixelBounds(texture, minX - 1f, minY - 1f, maxX + 1f, maxY + 1f);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            // A one-pixel ramp centred on the edge approximates the area the shape covers in the pixel.
            float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            if (cover > 0f) Blend(texture, x, y, color, cover);
        }
        texture.MarkChanged();
    }

    private static (int X0, int Y0, int X1, int Y1) PixelBounds(Texture texture, float minX, float minY, float maxX, float maxY)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY)) return (0, 0, 0, 0);
        int x0 = (int)Math.Clamp(MathF.Floor(minX), 0, texture.width);
        int y0 = (int)Math.Clamp(MathF.Floor(minY), 0, texture.height);
        int x1 = (int)Math.Clamp(MathF.Ceiling(maxX), 0, texture.width);
        int y1 = (int)Math.Clamp(MathF.Ceiling(maxY), 0, texture.height);
        return (x0, y0, x1, y1);
    }

    private static float Overlap(int pixel, float from, float to) =>
        Math.Clamp(MathF.Min(pixel + 1, to) - MathF.Max(pixel, from), 0f, 1f);

    /// <summary>Source-over with straight (unpremultiplied) alpha, the colour's alpha scaled by coverage.</summary>
    private static void Blend(Texture texture, int x, int y, Color color, float coverage)
    {
        float sa = Math.Clamp(color.a, 0f, 1f) * Math.Clamp(coverage, 0f, 1f);
        if (sa <= 0f) return;
        var px = texture.pixels;
        int i = (y * texture.width + x) * 4;
        float da = px[i + 3] / 255f;
        float outA = sa + da * (1f - sa);
        float keep = da * (1f - sa);
        px[i] = Mix(color.r, px[i], sa, keep, outA);
        px[i + 1] = Mix(color.g, px[i + 1], sa, keep, outA);
        px[i + 2] = Mix(color.b, px[i + 2], sa, keep, outA);
        px[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Mix(float source, byte destination, float sourceWeight, float destinationWeight, float outAlpha)
    {
        float v = (Math.Clamp(source, 0f, 1f) * sourceWeight + destination / 255f * destinationWeight) / outAlpha;
        return (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
