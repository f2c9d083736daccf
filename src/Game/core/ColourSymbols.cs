using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Names = Tessera.Game.Core.ConfigMgr.ColorNames;

namespace Tessera.Game.Core;

/// <summary>
/// The colour symbols: one shape per colour name, drawn on each coloured area of a tile so that sides can be
/// matched without telling the colours apart. A symbol belongs to the name, never to the colour, so it stays
/// right under any palette; only its ink, dark or light, follows the colour it stands on.
/// </summary>
/// <remarks>
/// Each picture is the shape in one ink inside a rim of the other on a see-through square: light in a dark rim
/// on dark colours, dark in a light rim on light ones, so the rim parts the shape from a colour near its ink and
/// blends into one near the rim's. Pictures are painted at a ladder of sizes and drawn from the smallest one at
/// least as large as the symbol on screen, since a picture shrunk to a fraction of its size loses its thin parts.
/// </remarks>
public static class ColourSymbols
{
    /// <summary>
    /// The eight shapes, each unlike the others in outline, all solid (a hole or a thin line is lost on a small
    /// tile), and chosen so that even twelve pixels wide any two differ in more than a quarter of their ink.
    /// </summary>
    public enum Shape { Disc, Triangle, Column, Plus, Bowtie, Cross, Dash, Star }

    /// <summary>A symbol's side as a fraction of the tile's side.</summary>
    public const float SideOfTile = 0.28f;

    /// <summary>
    /// The least side of a symbol on screen, in pixels: on the smallest tiles the symbols take a little more of
    /// the tile (up to <see cref="LargestSideOfTile"/>), since fewer pixels would not tell the shapes apart.
    /// </summary>
    public const float LeastPixels = 12f, LargestSideOfTile = 0.36f;

    /// <summary>A symbol's side as a fraction of a tile shown <paramref name="tilePixels"/> wide.</summary>
    public static float SideOfTileAt(float tilePixels) =>
        tilePixels <= 0f ? SideOfTile : Math.Clamp(LeastPixels / tilePixels, SideOfTile, LargestSideOfTile);

    /// <summary>The sides in pixels that pictures are painted at; a symbol is drawn from the first at least its size.</summary>
    public static readonly int[] PaintedSides = { 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128 };

    /// <summary>The dark rim around the shape, as a fraction of the picture's half side.</summary>
    public const float Rim = 0.16f;

    public static readonly Color DarkInk = Color.FromBytes(20, 18, 26), LightInk = Color.FromBytes(252, 250, 244);

    // Chosen so that the pairs the common colour-vision deficiencies confuse most (red and green, orange and
    // yellow, blue and purple, blue and green) differ the most in outline.
    public static Shape ShapeOf(Names name) => name switch
    {
        Names.Red => Shape.Disc,
        Names.Orange => Shape.Triangle,
        Names.Yellow => Shape.Column,
        Names.Green => Shape.Plus,
        Names.Blue => Shape.Bowtie,
        Names.Purple => Shape.Cross,
        Names.Black => Shape.Dash,
        Names.White => Shape.Star,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Only the eight palette names have a symbol."),
    };

    /// <summary>The names that have a symbol: the eight of every palette.</summary>
    public static readonly Names[] Named = { Names.Red, Names.Orange, Names.Yellow, Names.Green, Names.Blue, Names.Purple, Names.Black, Names.White };

    /// <summary>Whether light ink stands out more on a colour than dark ink: on dark colours.</summary>
    public static bool LightInkOn(Color area)
    {
        double l = Luminance(area);
        double onDark = (Luminance(LightInk) + 0.05) / (l + 0.05), onLight = (l + 0.05) / (Luminance(DarkInk) + 0.05);
        return onDark >= onLight;
    }

    /// <summary>The ink a symbol is drawn in on a colour.</summary>
    public static Color InkOn(Color area) => LightInkOn(area) ? LightInk : DarkInk;

    /// <summary>The painted side to draw a symbol from when it shows <paramref name="pixels"/> wide on screen.</summary>
    public static int SideFor(float pixels)
    {
        foreach (int side in PaintedSides)
            if (side >= pixels) return side;
        return PaintedSides[^1];
    }

    /// <summary>
    /// The symbol of a name for a colour it stands on, painted at a side of the ladder, as a sprite one world unit
    /// wide; drawn untinted, its inks are in the picture.
    /// </summary>
    public static Sprite Sprite(World world, Names name, int side, Color on)
    {
        var cache = world.Instances.ClassState<WorldCache>();
        var key = (ShapeOf(name), side, LightInkOn(on));
        if (!cache.Sprites.TryGetValue(key, out var sprite))
        {
            // Each world owns its textures: copied from the pictures painted once per process.
            var painted = Painted(key.Item1, side, key.Item3);
            var texture = new Texture(side, side, (byte[])painted.pixels.Clone(), painted.name);
            texture.MarkChanged();
            cache.Sprites[key] = sprite = new Sprite(texture, side, name: $"{name} symbol");
        }
        return sprite;
    }

    /// <summary>The shape's picture at a painted side in light or dark ink, shared by every world; named "Disc symbol 12 light".</summary>
    public static Texture Painted(Shape shape, int side, bool lightInk)
    {
        lock (PaintedPictures)
        {
            if (!PaintedPictures.TryGetValue((shape, side, lightInk), out var texture))
                PaintedPictures[(shape, side, lightInk)] = texture = Paint(shape, side, lightInk);
            return texture;
        }
    }

    private static readonly Dictionary<(Shape, int, bool), Texture> PaintedPictures = new();

    private sealed class WorldCache
    {
        public readonly Dictionary<(Shape, int, bool), Sprite> Sprites = new();
    }

    private static Texture Paint(Shape shape, int side, bool lightInk)
    {
        var (ink, rimInk) = lightInk ? (LightInk, DarkInk) : (DarkInk, LightInk);
        var texture = new Texture(side, side, $"{shape} symbol {side} {(lightInk ? "light" : "dark")}");
        const int samples = 5;
        // The rim is at least a pixel wide, so it still shows on the smallest symbols.
        float rim = MathF.Max(Rim, 2.2f / side);
        for (int y = 0; y < side; y++)
        for (int x = 0; x < side; x++)
        {
            float onShape = 0f, onRim = 0f;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                // From -1 to 1 across the picture, y upward.
                var p = new Vector2((x + (sx + 0.5f) / samples) / side * 2f - 1f, 1f - (y + (sy + 0.5f) / samples) / side * 2f);
                float d = Distance(shape, p / (1f - rim));
                if (d <= 0f) onShape++;
                else if (d * (1f - rim) <= rim) onRim++;
            }
            float n = samples * samples, alpha = (onShape + onRim) / n;
            var colour = alpha > 0f ? Color.Lerp(rimInk, ink, onShape / (onShape + onRim)) : Color.Clear;
            texture.SetPixel(x, y, colour.WithAlpha(alpha));
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Signed distance from a point to the shape in a picture from -1 to 1 across (negative inside).</summary>
    public static float Distance(Shape shape, Vector2 p) => shape switch
    {
        Shape.Disc => p.Length() - 0.8f,
        Shape.Column => Box(p, new Vector2(0.4f, 1f)),
        Shape.Plus => MathF.Min(Box(p, new Vector2(1f, 0.3f)), Box(p, new Vector2(0.3f, 1f))),
        Shape.Cross => Distance(Shape.Plus, Turned45(p) * 1.08f) / 1.08f,
        Shape.Dash => Box(p, new Vector2(1f, 0.4f)),
        Shape.Star => Star(p),
        // Two triangles meeting point to point in the middle, lying on their sides.
        Shape.Bowtie => MathF.Max(MathF.Abs(p.Y) - MathF.Abs(p.X) * 0.95f - 0.1f, Box(p, new Vector2(0.96f, 0.86f))),
        _ => Triangle(p),
    };

    // A five-pointed star with full arms, pointing up.
    private static float Star(Vector2 p)
    {
        const float r = 0.98f, inner = 0.5f;
        float a = MathF.Atan2(p.X, p.Y), sector = MathF.Tau / 5f;
        a = ((a % sector) + sector) % sector - sector / 2f;
        var q = new Vector2(MathF.Abs(MathF.Sin(a)), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(0f, r);
        var notch = new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f)) * inner;
        var e = notch - tip;
        var w = q - tip;
        float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float d = (w - e * h).Length();
        return (e.X * w.Y - e.Y * w.X) > 0f ? d : -d;
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var q = Vector2.Abs(p) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    private static Vector2 Turned45(Vector2 p) => new Vector2(p.X - p.Y, p.X + p.Y) / MathF.Sqrt(2f);

    // An equilateral triangle pointing up, its centre of area a little below the picture's, so it looks centred.
    private static float Triangle(Vector2 p)
    {
        const float k = 1.7320508f;
        p.Y += 0.16f;
        p.X = MathF.Abs(p.X) - 0.98f;
        p.Y = p.Y + 0.98f / k;
        if (p.X + k * p.Y > 0f) p = new Vector2(p.X - k * p.Y, -k * p.X - p.Y) / 2f;
        p.X -= Math.Clamp(p.X, -2f * 0.98f, 0f);
        return -p.Length() * MathF.Sign(p.Y);
    }

    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
    }
}
