/*
 * Shared set-up for the drawing tests: Create first, then AddCamera where something must be drawn,
 * then Draw for the resulting commands.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Tests.Drawing;

/// <summary>A current world with a screen of a given size and a main camera at the origin.</summary>
internal static class DrawingWorld
{
    /// <summary>
    /// Becomes the current world, so objects made outside Build land in the latest one.
    /// </summary>
    public static World Create(int width = 1000, int height = 1000, ulong seed = 1)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.MakeCurrent();
        world.Screen.Resize(width, height);
        return world;
    }

    /// <summary>
    /// Size is half the visible height: 5 gives 100 pixels per unit at 1000 pixels.
    /// </summary>
    public static Camera AddCamera(World world, Vector3? position = null, float size = 5f)
    {
        Camera camera = null!;
        world.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = position ?? new Vector3(0, 0, -10);
            camera = go.AddComponent<Camera>();
            camera.orthographicSize = size;
        });
        return camera;
    }

    public static DrawList Draw(World world)
    {
        // A new list per call keeps earlier results intact.
        var list = new DrawList();
        FrameDrawer.Build(world, list);
        return list;
    }
}
