using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Builds the frame's draw list in the fixed order: canvases with a negative sort order, then the world
/// through the camera, then every other canvas; ties keep the order of registration.
/// </summary>
public static class FrameDrawer
{
    public static void Build(World world, DrawList list)
    {
        list.Clear();
        var registry = RenderRegistry.Of(world);
        // A layer that builds a frame of its own while drawing gets a list of its own, not this one half-used.
        var layers = registry.LayerScratch;
        if (layers.Count > 0) layers = new List<IDrawLayer>();
        try
        {
            var all = world.DrawLayers;
            for (int i = 0; i < all.Count; i++)
            {
                var layer = all[i];
                if (!layer.IsVisible) continue;
                // Insertion keeps equal sort orders in their registration order, as a stable sort does.
                int order = layer.SortOrder, at = layers.Count;
                while (at > 0 && layers[at - 1].SortOrder > order) at--;
                layers.Insert(at, layer);
            }
            int next = 0;
            for (; next < layers.Count && layers[next].SortOrder < 0; next++) layers[next].Draw(list, world);
            if (world.WorldView is { IsVisible: true } view) view.Draw(list, world);
            world.Ui.navigation.DrawAboveTheWorld(list);
            for (; next < layers.Count; next++) layers[next].Draw(list, world);
        }
        finally
        {
            layers.Clear();
        }
    }
}
