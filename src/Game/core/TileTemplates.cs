using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Core;

/// <summary>
/// Builds the four element templates: background and foreground sprites, and twelve edge sensors, three along
/// each side. A sensor straddles its side, so it overlaps the facing sensor of a tile on the next cell and
/// nothing else: its ends keep a margin wider than its half-thickness from the corners. Each slot belongs to
/// the foreground where the element's shape reaches the side, to the background elsewhere.
/// </summary>
public static class TileTemplates
{
    /// <summary>Half the thickness of a sensor, in tile sides.</summary>
    public const float SensorHalfThickness = 0.03f;

    /// <summary>Distance kept between a sensor's end and its third of the side.</summary>
    public const float SensorEndMargin = 0.06f;

    public const int BackgroundOrder = 10, ForegroundOrder = 11, MarkerOrder = 30;

    /// <summary>
    /// A failing side's marker: a light core in a dark rim, so one of the two stands out on any tile colour
    /// (the core on dark and mid colours, the rim on light ones).
    /// </summary>
    public static readonly Color MarkerCoreColor = Color.FromBytes(255, 252, 240), MarkerEdgeColor = Color.FromBytes(16, 14, 20);

    // The marker in tile sides: a bar across the side, half on each tile, about as long as a sensor and thick
    // enough for a rim and a core on a small cell; it slides this far either way along the side.
    private const float MarkerLength = 0.26f, MarkerThickness = 0.18f, MarkerOutline = 0.03f, MarkerSlide = 0.035f,
        MarkerStripePeriod = 0.075f, MarkerStripe = 0.032f;

    /// <summary>The slot positions along a side, from its negative end (west or south) to its positive end.</summary>
    public static readonly float[] SlotPositions = { -1f / 3f, 0f, 1f / 3f };

    /// <summary>The order the templates are listed in, and so the order the deck is generated in.</summary>
    public static readonly TileData.TileTypes[] Elements =
        { TileData.TileTypes.Earth, TileData.TileTypes.Air, TileData.TileTypes.Fire, TileData.TileTypes.Water };

    /// <summary>Whether the foreground reaches a side at one slot (0, 1, 2 from the negative end).</summary>
    public static bool IsForegroundSlot(TileData.TileTypes element, Direction side, int slot) =>
        TileArtwork.Plain(element) switch
        {
            TileData.TileTypes.Earth => side == Direction.South && slot == 1,
            TileData.TileTypes.Fire => (side is Direction.South or Direction.North) && slot == 1,
            TileData.TileTypes.Air => (side is Direction.West or Direction.South) && slot == 1,
            _ => side == Direction.South || ((side is Direction.West or Direction.East) && slot == 0),
        };

    public static List<GameObject> BuildAll(World world, Transform? parent) =>
        Elements.Select(e => Build(world, e, parent)).ToList();

    /// <summary>One inactive template; clones are switched on by whoever makes them.</summary>
    public static GameObject Build(World world, TileData.TileTypes element, Transform? parent)
    {
        var root = new GameObject(world, element + "Tile");
        root.SetActive(false);
        root.transform.SetParent(parent, worldPositionStays: false);
        root.layer = TilePhysicsLayers.Tiles;
        root.AddComponent<TriggerBody>();
        var art = root.AddComponent<ArtTile>();
        art.TileInfo.MyTileType = element;

        art.__backgroundSpriteRenderer = Layer(world, root, "Background", TileArtwork.Background(world), BackgroundOrder);
        art.__foregroundSpriteRenderer = Layer(world, root, "Foreground", TileArtwork.Foreground(world, element), ForegroundOrder);

        foreach (bool foreground in new[] { false, true })
        foreach (var side in new[] { Direction.North, Direction.East, Direction.South, Direction.West })
        for (int slot = 0; slot < SlotPositions.Length; slot++)
        {
            if (IsForegroundSlot(element, side, slot) != foreground) continue;
            var owner = foreground ? art.__foregroundSpriteRenderer.gameObject : art.__backgroundSpriteRenderer.gameObject;
            Sensor(world, owner, side, slot);
        }
        art.CollectSensors();
        return root;
    }

    /// <summary>Where a sensor lies in the unturned tile, a side of 1 centred on the origin.</summary>
    public static Rect SensorArea(Direction side, int slot)
    {
        float along = SlotPositions[slot];
        float length = 1f / 3f - 2f * SensorEndMargin;
        float thickness = 2f * SensorHalfThickness;
        return side switch
        {
            Direction.North => Rect.FromCenter(new Vector2(along, 0.5f), new Vector2(length, thickness)),
            Direction.South => Rect.FromCenter(new Vector2(along, -0.5f), new Vector2(length, thickness)),
            Direction.East => Rect.FromCenter(new Vector2(0.5f, along), new Vector2(thickness, length)),
            _ => Rect.FromCenter(new Vector2(-0.5f, along), new Vector2(thickness, length)),
        };
    }

    private static SpriteRenderer Layer(World world, GameObject root, string name, Sprite sprite, int order)
    {
        var go = new GameObject(world, name) { layer = TilePhysicsLayers.Tiles };
        go.transform.SetParent(root.transform, worldPositionStays: false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        // Laid tiles meet edge to edge: on whole pixels they show no seam between them.
        renderer.pixelSnap = true;
        return renderer;
    }

    private static void Sensor(World world, GameObject owner, Direction side, int slot)
    {
        var area = SensorArea(side, slot);
        var go = new GameObject(world, $"Sensor {side} {slot}") { layer = TilePhysicsLayers.Tiles };
        go.transform.SetParent(owner.transform, worldPositionStays: false);
        var box = go.AddComponent<BoxTrigger2D>();
        box.offset = area.center;
        box.size = area.size;
        var sensor = go.AddComponent<TileEdgeColorMatchChecker>();
        sensor.CurDirOrientation = side;
        sensor.EdgeHighlighterAnimator = Marker(world, go, side, area);
    }

    // A bar across the side, half on this tile and half on the neighbour's facing side, that slides along it:
    // shown only when the side does not fit. It belongs to this tile, so it goes when the tile goes.
    private static GameObject Marker(World world, GameObject sensor, Direction side, Rect area)
    {
        var marker = new GameObject(world, "Marker");
        marker.SetActive(false);
        marker.transform.SetParent(sensor.transform, worldPositionStays: false);
        bool horizontal = side is Direction.North or Direction.South;
        // The sprite lies along x; a marker of an east or west side is turned upright.
        if (!horizontal) marker.transform.localRotation = 90f;
        var slide = horizontal ? new Vector2(MarkerSlide, 0) : new Vector2(0, MarkerSlide);

        var renderer = marker.AddComponent<SpriteRenderer>();
        renderer.sprite = MarkerSprite(world);
        renderer.sortingOrder = MarkerOrder;
        renderer.glow = true;

        var animation = marker.AddComponent<LoopingAnimation>();
        animation.from = new Vector3(area.center - slide, 0f);
        animation.to = new Vector3(area.center + slide, 0f);
        animation.period = 0.7f;
        animation.target = renderer;
        marker.transform.localPosition = animation.from;
        return marker;
    }

    private sealed class MarkerCache
    {
        public Sprite? Sprite;
    }

    // A light pill in a dark rim, crossed by dark diagonal stripes: on a light tile the rim and the stripes
    // show, on a dark one the light between them, and no tile colour makes it look like part of the artwork.
    private static Sprite MarkerSprite(World world)
    {
        var cache = world.Instances.ClassState<MarkerCache>();
        if (cache.Sprite is null)
        {
            const float ppu = TileArtwork.PixelsPerUnit;
            const int samples = 4;
            float length = MarkerLength * ppu, thickness = MarkerThickness * ppu, outline = MarkerOutline * ppu;
            float stripePeriod = MarkerStripePeriod * ppu, stripe = MarkerStripe * ppu;
            var texture = new Texture((int)MathF.Ceiling(length), (int)MathF.Ceiling(thickness), "edge marker");
            for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < samples; sy++)
                for (int sx = 0; sx < samples; sx++)
                {
                    var p = new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples);
                    if (Pill(p, length, thickness, 0f) > 0f) continue;
                    bool core = Pill(p, length, thickness, outline) <= 0f && (p.X + p.Y) % stripePeriod >= stripe;
                    var c = core ? MarkerCoreColor : MarkerEdgeColor;
                    sum += new Vector4(c.r, c.g, c.b, 1f);
                }
                float alpha = sum.W / (samples * samples);
                texture.SetPixel(x, y, alpha > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, alpha) : Color.Clear);
            }
            texture.MarkChanged();
            cache.Sprite = new Sprite(texture, ppu, name: "Marker");
        }
        return cache.Sprite;
    }

    /// <summary>Signed distance from a point to a pill lying along x over the box from the origin, shrunk by <paramref name="inset"/>.</summary>
    private static float Pill(Vector2 p, float length, float thickness, float inset)
    {
        float radius = thickness / 2f - inset;
        float along = Math.Clamp(p.X, thickness / 2f, length - thickness / 2f);
        return Vector2.Distance(p, new Vector2(along, thickness / 2f)) - radius;
    }
}
