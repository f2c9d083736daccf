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
            // Each world has textures of its own over the pictures painted once per process.
            var texture = Texture.Sharing(PaintedForegrounds[(int)key].Value, key + " foreground");
            cache.Foregrounds[key] = sprite = new Sprite(texture, PixelsPerUnit, name: key + " Foreground");
        }
        return sprite;
    }

    // Indexed by the plain elements' values; painting all four takes tens of milliseconds, once per process.
    private static readonly Lazy<Texture>[] PaintedForegrounds = Enum.GetValues<TileData.TileTypes>()
        .Select(type => new Lazy<Texture>(() => PaintForeground(type), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static Texture PaintForeground(TileData.TileTypes element)
    {
        var texture = new Texture(Size, Size, element + " foreground");
        TexturePainter.Clear(texture, Color.Clear);
        Paint(texture, element);
        return texture;
    }

    /// <summary>Paints the foreground pictures on a worker thread, so they are ready when the first game scene asks.</summary>
    public static void PaintAhead() => Task.Run(() =>
    {
        foreach (var type in new[] { TileData.TileTypes.Air, TileData.TileTypes.Earth, TileData.TileTypes.Fire, TileData.TileTypes.Water })
            _ = PaintedForegrounds[(int)type].Value;
    });

    /// <summary>The element a type draws as: the wild kinds look like their plain element.</summary>
    public static TileData.TileTypes Plain(TileData.TileTypes type) => type switch
    {
        TileData.TileTypes.WildEarth => TileData.TileTypes.Earth,
        TileData.TileTypes.WildAir => TileData.TileTypes.Air,
        TileData.TileTypes.WildWater => TileData.TileTypes.Water,
        TileData.TileTypes.WildFire => TileData.TileTypes.Fire,
        _ => type,
    };

    /// <summary>
    /// The foreground's outline polygons in sprite units: a tile side of 1 centred on the origin, y upward.
    /// They are what the painted artwork fills, so an outline follows the picture exactly.
    /// </summary>
    public static List<Vector2[]> Outline(TileData.TileTypes element) =>
        Shapes(Plain(element)).Select(poly => poly.Select(p => new Vector2(p.X - 0.5f, 0.5f - p.Y)).ToArray()).ToList();

    /// <summary>The background's outline: the whole square.</summary>
    public static Vector2[] BackgroundOutline() =>
        new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) };

    private static void Paint(Texture texture, TileData.TileTypes element)
    {
        foreach (var polygon in Shapes(element))
            TexturePainter.FillPolygon(texture, polygon.Select(p => p * Size).ToArray(), Color.White);
    }

    // Shapes in texture units: 0..1 across, y downward (0 is the north side).
    private static List<Vector2[]> Shapes(TileData.TileTypes element) => element switch
    {
        TileData.TileTypes.Earth => Earth(),
        TileData.TileTypes.Fire => Fire(),
        TileData.TileTypes.Air => Air(),
        _ => Water(),
    };

    // A twin-peaked mountain standing on the middle third of the south side.
    private static List<Vector2[]> Earth() => new()
    {
        new Vector2[]
        {
            new(0.30f, 1.00f), new(0.36f, 0.62f), new(0.43f, 0.44f), new(0.48f, 0.50f),
            new(0.58f, 0.24f), new(0.65f, 0.55f), new(0.70f, 1.00f),
        },
    };

    // A flame with licking tongues, from the middle of the south side up to a tip on the middle of the north side.
    private static List<Vector2[]> Fire()
    {
        Vector2[] right = { new(0.03f, 0.00f), new(0.09f, 0.14f), new(0.16f, 0.30f), new(0.13f, 0.39f), new(0.22f, 0.52f),
                            new(0.27f, 0.68f), new(0.23f, 0.84f), new(0.15f, 0.94f), new(0.11f, 1.00f) };
        Vector2[] left = { new(-0.11f, 1.00f), new(-0.16f, 0.94f), new(-0.25f, 0.83f), new(-0.27f, 0.66f), new(-0.21f, 0.50f),
                           new(-0.24f, 0.36f), new(-0.30f, 0.24f), new(-0.17f, 0.27f), new(-0.09f, 0.13f), new(-0.03f, 0.00f) };
        var outline = Smooth(right.Concat(left).Select(p => new Vector2(0.5f + p.X, p.Y)).ToArray(), closed: false);
        return new() { outline };
    }

    /// <summary>A Catmull-Rom curve through the points, so hand-placed outlines come out round.</summary>
    private static Vector2[] Smooth(Vector2[] points, bool closed, int perSegment = 8)
    {
        var result = new List<Vector2>();
        int n = points.Length;
        Vector2 At(int i) => closed ? points[((i % n) + n) % n] : points[Math.Clamp(i, 0, n - 1)];
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        for (int k = 0; k < perSegment; k++)
            result.Add(CatmullRom(At(i - 1), At(i), At(i + 1), At(i + 2), k / (float)perSegment));
        if (!closed) result.Add(points[^1]);
        return result.ToArray();
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    // A quarter ring of wind about the south-west corner, meeting the west and south sides in their middle thirds.
    private static List<Vector2[]> Air()
    {
        const int steps = 40;
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2f * i / steps;
            outer.Add(new Vector2(0.64f * MathF.Sin(a), 1f - 0.64f * MathF.Cos(a)));
            inner.Add(new Vector2(0.36f * MathF.Sin(a), 1f - 0.36f * MathF.Cos(a)));
        }
        inner.Reverse();
        return new()
        {
            outer.Concat(inner).ToArray(),
            Circle(new Vector2(0.72f, 0.30f), 0.07f),
            Circle(new Vector2(0.84f, 0.16f), 0.04f),
        };
    }

    // Waves filling the lower part: the whole south side and the lower thirds of west and east. The sea meets
    // the west and east sides at two thirds down, so it stays clear of the middle sensors there (a higher sea
    // showed foreground under sensors that carry the background colour).
    private static List<Vector2[]> Water()
    {
        const int steps = 64;
        const float level = 0.66f;
        var sea = new List<Vector2> { new(1f, 1f), new(0f, 1f) };
        for (int i = 0; i <= steps; i++)
        {
            float x = i / (float)steps;
            sea.Add(new Vector2(x, level + 0.05f * MathF.Sin(x * MathF.PI * 4f)));
        }
        return new() { sea.ToArray(), Bar(0.18f, 0.38f, level - 0.20f), Bar(0.58f, 0.80f, level - 0.28f) };
    }

    private static Vector2[] Circle(Vector2 centre, float radius) =>
        Enumerable.Range(0, 24).Select(i => centre + radius * new Vector2(MathF.Cos(i * MathF.Tau / 24), MathF.Sin(i * MathF.Tau / 24))).ToArray();

    private static Vector2[] Bar(float x0, float x1, float y) =>
        new Vector2[] { new(x0, y - 0.0175f), new(x1, y - 0.0175f), new(x1, y + 0.0175f), new(x0, y + 0.0175f) };
}
