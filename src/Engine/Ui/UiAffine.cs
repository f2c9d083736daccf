/*
 * Maps points and rectangles by a per-axis scale and offset; layout starts each root from Identity
 * and passes a parent's map on when placing a child.
 */
using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Ui;

/// <summary>Scale then offset, per axis: the only mapping interface elements need (rotation is not supported).</summary>
internal readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>
    /// An axis scaled to zero has no inverse, so it yields 0 instead of dividing by zero.
    /// </summary>
    public Vector2 Inverse(Vector2 p) => new(
        Scale.X == 0 ? 0 : (p.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (p.Y - Offset.Y) / Scale.Y);

    public Rect Apply(Rect r)
    {
        var a = Apply(new Vector2(r.xMin, r.yMin));
        var b = Apply(new Vector2(r.xMax, r.yMax));
        // A negative scale swaps the corners, so min and max are sorted again.
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>First <paramref name="inner"/>, then this.</summary>
    public UiAffine After(UiAffine inner) => new(inner.Scale * Scale, inner.Offset * Scale + Offset);

    /// <summary>
    /// Keeps the point fixed: point 10 at scale 2 gives offset -10, so 10 stays 10 and 12 becomes
    /// 14.
    /// </summary>
    public static UiAffine ScaleAbout(Vector2 point, Vector2 scale) => new(scale, point - point * scale);
}
