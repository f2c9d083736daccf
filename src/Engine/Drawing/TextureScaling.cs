namespace Tessera.Engine.Drawing;

/// <summary>Smaller copies of pictures: each pixel of the copy is the average of the pixels it covers.</summary>
public static class TextureScaling
{
    /// <summary>
    /// A copy of <paramref name="source"/> whose longer side is at most <paramref name="maxSide"/> pixels, its
    /// proportions kept (each side at least one pixel); a picture already that small is copied as it is.
    /// </summary>
    public static Texture ShrinkToFit(Texture source, int maxSide, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        float scale = MathF.Min(1f, (float)maxSide / Math.Max(source.width, source.height));
        int width = Math.Clamp((int)MathF.Round(source.width * scale), 1, maxSide);
        int height = Math.Clamp((int)MathF.Round(source.height * scale), 1, maxSide);
        if (width == source.width && height == source.height) return new Texture(width, height, source.pixels, name);

        var result = new Texture(width, height, name);
        var from = source.pixels;
        var to = result.pixels;
        // Column spans are the same for every row: worked out once.
        var x0 = new int[width];
        var x1 = new int[width];
        for (int x = 0; x < width; x++)
        {
            x0[x] = (int)((long)x * source.width / width);
            x1[x] = Math.Max(x0[x] + 1, (int)((long)(x + 1) * source.width / width));
        }
        for (int y = 0; y < height; y++)
        {
            int y0 = (int)((long)y * source.height / height);
            int y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * source.height / height));
            for (int x = 0; x < width; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int i = (sy * source.width + x0[x]) * 4;
                    for (int sx = x0[x]; sx < x1[x]; sx++, i += 4)
                    {
                        r += from[i]; g += from[i + 1]; b += from[i + 2]; a += from[i + 3];
                    }
                }
                long count = (long)(y1 - y0) * (x1[x] - x0[x]);
                int o = (y * width + x) * 4;
                to[o] = (byte)((r + count / 2) / count);
                to[o + 1] = (byte)((g + count / 2) / count);
                to[o + 2] = (byte)((b + count / 2) / count);
                to[o + 3] = (byte)((a + count / 2) / count);
            }
        }
        return result;
    }
}
