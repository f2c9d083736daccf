using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Something the world view draws through the main camera: sprites and particles. Renderers are drawn by
/// <see cref="sortingOrder"/>, then in creation order; those marked <see cref="glow"/> also feed the camera's glow.
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;

    /// <summary>Higher orders are drawn later, on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            // A listed renderer moves to its new place in the drawing order; any other just takes the value.
            if (ListedIn is { } registry) registry.Reorder(this, value);
            else _sortingOrder = value;
        }
    }

    /// <summary>Part of the glow pass when the camera's glow is enabled.</summary>
    public bool glow;

    // The registry that lists this renderer while it is enabled and active. A copy made by cloning carries the
    // original's, so the registry checks that it really holds this renderer before it trusts it.
    internal RenderRegistry? ListedIn;

    internal void SetSortingOrderUnlisted(int value) => _sortingOrder = value;

    // This renderer's own transform, taken as it is listed: drawing reads it without going through the object.
    internal Transform ListedTransform = null!;

    /// <summary>Works out this frame's picture; false when nothing of it reaches the screen.</summary>
    internal abstract bool PrepareDraw(in CameraView view);

    /// <summary>Adds what <see cref="PrepareDraw"/> worked out to the list.</summary>
    internal abstract void Draw(DrawList list, in CameraView view);

    internal override void EngineEnable()
    {
        ListedTransform = transform;
        RenderRegistry.Of(world).Add(this);
    }

    internal override void EngineDisable() => RenderRegistry.Of(world).Remove(this);
}
