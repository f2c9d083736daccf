using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Ui.Layout;

/// <summary>Keeps another object at a fixed offset from this one while enabled, and puts it back when disabled.</summary>
public sealed class ObjectOffsetter : Component
{
    public Vector3 __offset = Vector3.Zero;

    /// <summary>When true the offset is a point in this object's own space (its rotation and scale apply).</summary>
    public bool __localOffset;

    /// <summary>The object that is moved.</summary>
    public Transform? __target;

    private Vector3 _originalPosition;

    protected override void OnEnable()
    {
        if (Target() is { } target) _originalPosition = target.position;
    }

    // Late, so the target follows wherever this object was moved during the frame's updates.
    protected override void LateUpdate()
    {
        if (Target() is not { } target) return;
        var own = transform.position;
        target.position = __localOffset
            ? new Vector3(transform.TransformPoint(new Vector2(__offset.X, __offset.Y)), own.Z + __offset.Z)
            : own + __offset;
    }

    protected override void OnDisable()
    {
        if (Target() is { } target) target.position = _originalPosition;
    }

    private Transform? Target() => __target is { gameObject.IsDestroyed: false } t ? t : null;
}
