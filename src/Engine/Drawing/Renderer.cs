using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Something the world view draws through the main camera: sprites and particles. Renderers are drawn by
/// <see cref="sortingOrder"/>, then in creation order; those marked <see cref="glow"/> also feed the camera's glow.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Higher orders are drawn later, on top.</summary>
    public int sortingOrder;

    /// <summary>Part of the glow pass when the camera's glow is enabled.</summary>
    public bool glow;

    // Where this renderer sits in its world's registry, for removal without a search.
    internal int RegistryIndex = -1;

    /// <summary>Works out this frame's picture; false when nothing of it reaches the screen.</summary>
    internal abstract bool PrepareDraw(Camera camera);

    /// <summary>Adds what <see cref="PrepareDraw"/> worked out to the list.</summary>
    internal abstract void Draw(DrawList list, Camera camera);

    internal override void EngineEnable() => RenderRegistry.Of(world).Add(this);

    internal override void EngineDisable() => RenderRegistry.Of(world).Remove(this);
}
