using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Core;

/// <summary>
/// The element artwork, painted in code: a square background and one foreground shape per element, white on
/// transparent so the tile's colours tint them. Each foreground reaches a different set of sides, so turning
/// a tile matters: Earth the south side, Fire south and north, Air west and south, Water west, south and east.
/// </summary>
public static class TileArtwork
{
    /// <summary>Texture side in pixels; large enough to stay crisp on the biggest cells a level uses.</summary>
    public const int Size = 256;

    /// <summary>One world unit per tile side, before the tile is fitted to its cell.</summary>
    public const float PixelsPerUnit = Size;

    private sealed class Cache
    {
        public Sprite? Background;
        public readonly Dictionary<TileData.TileTypes, Sprite> Foregrounds = new();
    }

    public static Sprite Background(World world)
    {
        var cache = world.Instances.ClassState<Cache>();
        if (cache.Background is null)
        {
            var texture = new Texture(Size, Size, "tile background");
            TexturePainter.Clear(texture, Color.White);
            cache.Background = new Sprite(texture, PixelsPerUnit, name: "Background");
        }
        return cache.Background;
    }

    public static Sprite Foreground(World world, TileData.TileTypes element)
    {
        var cache = world.Instances.ClassState<Cache>();
        var key = Plain(element);
        if (!cache.Foregrounds.TryGetValue(key, out var sprite))
        {
            var texture = new Texture(Size, Size, key + " foreground");
            TexturePainter.Clear(texture, Color.Clear);
            switch (key)
            {
                case TileData.TileTypes.Earth: PaintEarth(texture); break;
                case TileData.TileTypes.Fire: PaintFire(texture); break;
                case TileData.TileTypes.Air: PaintAir(texture); break;
                default: PaintWater(texture); break;
            }
            cache.Foregrounds[key] = sprite = new Sprite(texture, PixelsPerUnit, name: key + " Foreground");
        }
        return sprite;
    }

    /// <summary>The element a type draws as: the wild kinds look like their plain element.</summary>
    public static TileData.TileTypes Plain(TileData.TileTypes type) => type switch
    {
        TileData.TileTypes.WildEarth => TileData.TileTypes.Earth,
        TileData.TileTypes.WildAir => TileData.TileTypes.Air,
        TileData.TileTypes.WildWater => TileData.TileTypes.Water,
        TileData.TileTypes.WildFire => TileData.TileTypes.Fire,
        _ => type,
    };

    private static Vector2 P(float x, float y) => new(x * Size, y * Size);

    // A twin-peaked mountain standing on the middle third of the south side.
    private static void PaintEarth(Texture t)
    {
        Vector2[] mountain =
        {
            P(0.30f, 1.00f), P(0.36f, 0.62f), P(0.43f, 0.44f), P(0.48f, 0.50f),
            P(0.58f, 0.24f), P(0.65f, 0.55f), P(0.70f, 1.00f),
        };
        TexturePainter.FillPolygon(t, mountain, Color.White);
    }

    // A flame from the middle of the south side up to the middle of the north side.
    private static void PaintFire(Texture t)
    {
        var outline = new List<Vector2>();
        const int steps = 48;
        for (int i = 0; i <= steps; i++)
        {
            float y = i / (float)steps;                      // 0 at the top, 1 at the bottom
            float bulge = MathF.Sin(MathF.PI * MathF.Pow(y, 0.8f));
            float half = 0.06f + 0.16f * bulge;              // narrow tip, round belly, base over the middle third
            if (y > 0.85f) half = MathF.Max(half, 0.17f);
            float sway = 0.05f * MathF.Sin(y * 7f) * (1f - y);
            outline.Add(P(0.5f + sway + half, y));
        }
        for (int i = steps; i >= 0; i--)
        {
            float y = i / (float)steps;
            float bulge = MathF.Sin(MathF.PI * MathF.Pow(y, 0.8f));
            float half = 0.06f + 0.16f * bulge;
            if (y > 0.85f) half = MathF.Max(half, 0.17f);
            float sway = 0.05f * MathF.Sin(y * 7f) * (1f - y);
            outline.Add(P(0.5f + sway - half, y));
        }
        TexturePainter.FillPolygon(t, outline.ToArray(), Color.White);
    }

    // A quarter ring of wind about the south-west corner, meeting the west and south sides in their middle thirds.
    private static void PaintAir(Texture t)
    {
        var ring = new List<Vector2>();
        const int steps = 40;
        var corner = new Vector2(0f, 1f);
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2f * i / steps;
            ring.Add(P(corner.X + 0.64f * MathF.Sin(a), corner.Y - 0.64f * MathF.Cos(a)));
        }
        for (int i = steps; i >= 0; i--)
        {
            float a = MathF.PI / 2f * i / steps;
            ring.Add(P(corner.X + 0.36f * MathF.Sin(a), corner.Y - 0.36f * MathF.Cos(a)));
        }
        TexturePainter.FillPolygon(t, ring.ToArray(), Color.White);
        TexturePainter.FillCircle(t, P(0.72f, 0.30f), 0.07f * Size, Color.White);
        TexturePainter.FillCircle(t, P(0.84f, 0.16f), 0.04f * Size, Color.White);
    }

    // Waves filling the lower part: the whole south side and the lower thirds of west and east.
    private static void PaintWater(Texture t)
    {
        var outline = new List<Vector2> { P(1f, 1f), P(0f, 1f) };
        const int steps = 64;
        for (int i = 0; i <= steps; i++)
        {
            float x = i / (float)steps;
            outline.Add(P(x, 0.60f + 0.05f * MathF.Sin(x * MathF.PI * 4f)));
        }
        TexturePainter.FillPolygon(t, outline.ToArray(), Color.White);
        TexturePainter.StrokeLine(t, P(0.18f, 0.40f), P(0.38f, 0.40f), 0.035f * Size, Color.White);
        TexturePainter.StrokeLine(t, P(0.58f, 0.32f), P(0.80f, 0.32f), 0.035f * Size, Color.White);
    }
}
