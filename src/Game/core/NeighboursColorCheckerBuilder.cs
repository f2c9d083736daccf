using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;
using Direction = Tessera.Game.Core.TileEdgeColorMatchChecker.Directions;

namespace Tessera.Game.Core;

/// <summary>
/// Builds the colour probe: tile-sized (an invisible tile-sized sprite, so it is fitted to a cell like a tile),
/// with one probe strip along each side that reaches across the side into the next cell's facing sensors.
/// </summary>
public static class NeighboursColorCheckerBuilder
{
    /// <summary>How far a strip reaches past its side: a little deeper than the facing sensors straddle it.</summary>
    public const float Reach = TileTemplates.SensorHalfThickness * 1.5f;

    public static NeighboursColorChecker Build(World world, string name)
    {
        var root = new GameObject(world, name) { layer = TilePhysicsLayers.Probe };
        root.AddComponent<TriggerBody>();
        var size = root.AddComponent<SpriteRenderer>();
        size.sprite = TileArtwork.Background(world);
        size.color = Color.Clear;
        var probe = root.AddComponent<NeighboursColorChecker>();
        probe.NorthChecker = Strip(world, root, Direction.North);
        probe.SouthChecker = Strip(world, root, Direction.South);
        probe.EastChecker = Strip(world, root, Direction.East);
        probe.WestChecker = Strip(world, root, Direction.West);
        return probe;
    }

    // A strip straddles its side like a sensor but runs its whole length less the corner margins, so it meets
    // the three facing sensors of the neighbour on that side and nothing of the diagonal cells.
    private static NeighbourEdgeColorChecker Strip(World world, GameObject root, Direction side)
    {
        var go = new GameObject(world, side + "Checker") { layer = TilePhysicsLayers.Probe };
        go.transform.SetParent(root.transform, worldPositionStays: false);
        float length = 1f - 2f * TileTemplates.SensorEndMargin;
        float thickness = 2f * Reach;
        var box = go.AddComponent<BoxTrigger2D>();
        (box.offset, box.size) = side switch
        {
            Direction.North => (new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(length, thickness)),
            Direction.South => (new System.Numerics.Vector2(0, -0.5f), new System.Numerics.Vector2(length, thickness)),
            Direction.East => (new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(thickness, length)),
            _ => (new System.Numerics.Vector2(-0.5f, 0), new System.Numerics.Vector2(thickness, length)),
        };
        return go.AddComponent<NeighbourEdgeColorChecker>();
    }
}
