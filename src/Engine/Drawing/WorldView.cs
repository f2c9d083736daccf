using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// The world seen through the main camera, as one draw layer: every enabled renderer that reaches the
/// screen, by sorting order then creation order, with runs of glowing ones bracketed for the glow pass.
/// </summary>
public sealed class WorldView : IDrawLayer
{
    private readonly World _world;
    private readonly RenderRegistry _registry;

    // What the camera looked like last frame: renderers keep their screen picture while it stays the same.
    private CameraView _lastView;
    private int _epoch;

    internal WorldView(World world, RenderRegistry registry)
    {
        _world = world;
        _registry = registry;
    }

    public int SortOrder => 0;

    /// <summary>Visible whenever the world being drawn has a main camera.</summary>
    public bool IsVisible => Camera.MainOf(_world) is not null;

    public void Draw(DrawList list, World world)
    {
        // Sprites keep their pictures by this view's camera epochs: another world is drawn by its own view.
        if (!ReferenceEquals(world, _world))
        {
            RenderRegistry.Of(world).View.Draw(list, world);
            return;
        }
        var registry = _registry;
        var camera = registry.MainCamera;
        if (camera is null) return;
        var view = ViewOf(camera);

        // The registry holds exactly the enabled renderers on active objects, already in drawing order; preparing
        // and drawing them runs no component code, so nothing is listed or unlisted during the walk.
        bool glowEnabled = camera.glowEnabled, glowing = false;
        foreach (var r in registry.RenderersInOrder)
        {
            if (!r.PrepareDraw(in view)) continue;
            bool wantGlow = glowEnabled && r.glow;
            if (wantGlow != glowing)
            {
                if (wantGlow) list.BeginGlow(camera.glowIntensity, camera.glowScattering);
                else list.EndGlow();
                glowing = wantGlow;
            }
            r.Draw(list, in view);
        }
        if (glowing) list.EndGlow();
    }

    private CameraView ViewOf(Camera camera)
    {
        var view = new CameraView(camera, _epoch);
        if (_epoch != 0 && view.SeesAs(_lastView)) return _lastView;
        // Epoch 0 is what a renderer that never drew holds, so it is never handed out.
        if (++_epoch == 0) _epoch = 1;
        _lastView = new CameraView(camera, _epoch);
        return _lastView;
    }
}
