using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>Whether a turned screen rectangle can reach the visible screen at all.</summary>
internal static class ScreenCulling
{
    // A little slack so that sprites just touching the border are still sent (anti-aliased edges, rounding).
    private const float Margin = 2f;

    public static bool Reaches(Rect destination, float rotationDegrees, int screenWidth, int screenHeight)
    {
        var half = destination.size / 2f;
        if (rotationDegrees != 0f)
        {
            float rad = rotationDegrees * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            half = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        }
        var center = destination.center;
        return center.X + half.X >= -Margin && center.X - half.X <= screenWidth + Margin
            && center.Y + half.Y >= -Margin && center.Y - half.Y <= screenHeight + Margin;
    }
}
