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

    public static readonly Color MarkerColor = new(1f, 0.22f, 0.25f);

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

    // A glowing bar just inside the side that slides along it, shown only when the side does not fit.
    private static GameObject Marker(World world, GameObject sensor, Direction side, Rect area)
    {
        var marker = new GameObject(world, "Marker");
        marker.SetActive(false);
        marker.transform.SetParent(sensor.transform, worldPositionStays: false);
        var inward = side switch
        {
            Direction.North => new Vector2(0, -1), Direction.South => new Vector2(0, 1),
            Direction.East => new Vector2(-1, 0), _ => new Vector2(1, 0),
        };
        bool horizontal = side is Direction.North or Direction.South;
        var centre = area.center + inward * 0.07f;
        var slide = horizontal ? new Vector2(0.04f, 0) : new Vector2(0, 0.04f);
        marker.transform.localScale = horizontal ? new Vector3(area.width, 0.06f, 1f) : new Vector3(0.06f, area.height, 1f);

        var renderer = marker.AddComponent<SpriteRenderer>();
        renderer.sprite = MarkerSprite(world);
        renderer.color = MarkerColor;
        renderer.sortingOrder = MarkerOrder;
        renderer.glow = true;

        var animation = marker.AddComponent<LoopingAnimation>();
        animation.from = new Vector3(centre - slide, 0f);
        animation.to = new Vector3(centre + slide, 0f);
        animation.period = 0.7f;
        animation.pulseAlpha = true;
        animation.target = renderer;
        marker.transform.localPosition = animation.from;
        return marker;
    }

    private sealed class MarkerCache
    {
        public Sprite? Sprite;
    }

    private static Sprite MarkerSprite(World world)
    {
        var cache = world.Instances.ClassState<MarkerCache>();
        if (cache.Sprite is null)
        {
            var texture = new Texture(32, 32, "edge marker");
            TexturePainter.Clear(texture, Color.Clear);
            TexturePainter.FillRoundedRect(texture, new Rect(1, 1, 30, 30), 8f, Color.White);
            cache.Sprite = new Sprite(texture, pixelsPerUnit: 32f, name: "Marker");
        }
        return cache.Sprite;
    }
}
