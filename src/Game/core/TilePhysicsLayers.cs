using Tessera.Engine.Core;

namespace Tessera.Game.Core;

/// <summary>
/// Which trigger layers meet. Tiles on and off the board meet each other; the clone deck of the biased
/// dealing is hundreds of tiles stacked on one spot, so it meets only board tiles, never itself; the colour
/// probe meets board tiles only.
/// </summary>
public static class TilePhysicsLayers
{
    public const int Tiles = 8;
    public const int BiasedFinder = 9;
    public const int Probe = 10;

    public static void Configure(World world)
    {
        var physics = world.Physics;
        for (int a = 0; a < 32; a++)
        for (int b = a; b < 32; b++)
            physics.SetLayersMeet(a, b, Meet(a, b));
    }

    private static bool Meet(int a, int b) =>
        (a, b) switch
        {
            (Tiles, Tiles) => true,
            (Tiles, BiasedFinder) or (BiasedFinder, Tiles) => true,
            (Tiles, Probe) or (Probe, Tiles) => true,
            _ => a != Tiles && a != BiasedFinder && a != Probe && b != Tiles && b != BiasedFinder && b != Probe,
        };

    public static void SetLayerRecursively(GameObject root, int layer)
    {
        root.layer = layer;
        var children = root.transform.children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursively(children[i].gameObject, layer);
    }
}
