using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Palettes;

/// <summary>
/// Paints the colour picture the picker samples: hue across; down, the full colours rise out of white in the upper
/// half and sink into black in the lower; a grey ramp from white to black along the right edge, parted from the
/// colours by a see-through gap; rounded, see-through corners. Painted at the size it is shown, so it stays crisp.
/// </summary>
public static class ColorPicture
{
    public static Texture Paint(int width, int height)
    {
        width = Math.Max(16, width);
        height = Math.Max(16, height);
        var texture = new Texture(width, height, "ColorPicture") { filter = false };
        int grey = Math.Max(6, width / 14), gap = Math.Max(2, width / 120);
        int hues = width - grey - gap;
        float radius = Math.Max(3f, Math.Min(width, height) / 24f);
        var pixels = texture.pixels;
        for (int y = 0; y < height; y++)
        {
            float down = height == 1 ? 0f : y / (float)(height - 1);
            for (int x = 0; x < width; x++)
            {
                Color c;
                if (x < hues) c = FromHsv(360f * x / Math.Max(1, hues - 1), Saturation(down), Value(down));
                else if (x < hues + gap) c = Color.Clear;
                else c = new Color(1f - down, 1f - down, 1f - down);
                float cover = Math.Min(Corner(x, y, 0, hues, width, height, radius), x >= hues + gap ? Corner(x, y, hues + gap, width, width, height, radius) : 1f);
                var (r, g, b, a) = c.WithAlpha(c.a * cover).ToBytes();
                int i = (y * width + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
            }
        }
        texture.MarkChanged();
        return texture;
    }

    private static float Saturation(float down) => down < 0.5f ? down * 2f : 1f;

    private static float Value(float down) => down < 0.5f ? 1f : 1f - (down - 0.5f) * 2f;

    // How much of a pixel lies inside a rounded rectangle spanning columns [left, right) of the picture.
    private static float Corner(int x, int y, int left, int right, int width, int height, float radius)
    {
        if (x < left || x >= right) return 1f;
        radius = Math.Min(radius, Math.Min(right - left, height) / 2f);
        float cx = x + 0.5f, cy = y + 0.5f;
        float nx = Math.Clamp(cx, left + radius, right - radius), ny = Math.Clamp(cy, radius, height - radius);
        float distance = MathF.Sqrt((cx - nx) * (cx - nx) + (cy - ny) * (cy - ny));
        return Math.Clamp(radius - distance + 0.5f, 0f, 1f);
    }

    /// <summary>The colour of a hue in degrees at a saturation and value from 0 to 1.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        float h = (hue % 360f + 360f) % 360f / 60f;
        float c = value * saturation;
        float x = c * (1f - MathF.Abs(h % 2f - 1f));
        float m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
