using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Physics;

/// <summary>
/// An axis-aligned trigger box given in its object's local space; it follows the object's world transform and
/// takes part in <see cref="TriggerWorld"/> while it is enabled on an active object. Each rotation along the
/// transform chain is taken to the nearest quarter turn, so the world box stays axis-aligned (a quarter turn
/// swaps width and height); the object's layer is the box's layer.
/// </summary>
public sealed class BoxTrigger2D : Component
{
    private Vector2 _offset;
    private Vector2 _size = Vector2.One;

    // The physics world's record of this box. Not a component or list field, so cloning copies the reference
    // as it stands; registration notices the copy does not own it and makes a fresh one.
    internal TriggerProxy? Proxy;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; MarkChanged(); }
    }

    /// <summary>Width and height of the box in the object's local space.</summary>
    public Vector2 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; MarkChanged(); }
    }

    /// <summary>The box in world space (y up) as the transform stands now.</summary>
    public Rect bounds => ComputeWorldBounds();

    internal Rect ComputeWorldBounds()
    {
        var center = Vector2.Transform(_offset, transform.localToWorldMatrix);
        // The extent is carried up the chain level by level, each turn taken to the nearest quarter turn: exact
        // for any mix of quarter turns and unequal scales, and free of sin/cos rounding, so the sensors of
        // neighbouring cells stay edge to edge.
        // The extent stays unsigned, so multiplying by the unsigned scales gives the same bits as taking the
        // magnitude of each product.
        var extent = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y));
        for (var t = transform; t is not null; t = t.parent)
        {
            extent *= t.AbsScale;
            if (t.OddQuarterTurn) extent = new Vector2(extent.Y, extent.X);
        }
        return Rect.FromCenter(center, extent);
    }

    private void MarkChanged()
    {
        if (Proxy is not { } p || p.Trigger != this) return;
        p.Dirty = true;
        world.Physics.Queue(p);
    }

    internal override void EngineEnable() => world.Physics.Register(this);

    internal override void EngineDisable() => world.Physics.Unregister(this);
}
