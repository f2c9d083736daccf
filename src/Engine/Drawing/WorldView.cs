using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// The world seen through the main camera, as one draw layer: every enabled renderer that reaches the
/// screen, by sorting order then creation order, with runs of glowing ones bracketed for the glow pass.
/// </summary>
public sealed class WorldView : IDrawLayer
{
    private readonly List<Renderer> _visible = new();

    private readonly World _world;

    internal WorldView(World world) => _world = world;

    public int SortOrder => 0;

    /// <summary>Visible whenever the world being drawn has a main camera.</summary>
    public bool IsVisible => Camera.MainOf(_world) is not null;

    public void Draw(DrawList list, World world)
    {
        var camera = Camera.MainOf(world);
        if (camera is null) return;

        _visible.Clear();
        foreach (var r in RenderRegistry.Of(world).Renderers)
            if (r.isActiveAndEnabled && r.PrepareDraw(camera)) _visible.Add(r);
        // Creation order breaks ties, so the sort is total and the same every frame.
        _visible.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.RegistrationOrder.CompareTo(b.RegistrationOrder));

        bool glowing = false;
        foreach (var r in _visible)
        {
            bool wantGlow = camera.glowEnabled && r.glow;
            if (wantGlow != glowing)
            {
                if (wantGlow) list.BeginGlow(camera.glowIntensity, camera.glowScattering);
                else list.EndGlow();
                glowing = wantGlow;
            }
            r.Draw(list, camera);
        }
        if (glowing) list.EndGlow();
        _visible.Clear();
    }
}
