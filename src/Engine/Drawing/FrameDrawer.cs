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
        var layers = world.DrawLayers.Where(l => l.IsVisible).ToList();
        // OrderBy is stable, so equal sort orders keep their registration order.
        var ordered = layers.OrderBy(l => l.SortOrder).ToList();
        foreach (var layer in ordered.Where(l => l.SortOrder < 0)) layer.Draw(list, world);
        if (world.WorldView is { IsVisible: true } view) view.Draw(list, world);
        foreach (var layer in ordered.Where(l => l.SortOrder >= 0)) layer.Draw(list, world);
    }
}
