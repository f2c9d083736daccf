using System.Numerics;

namespace Tessera.Engine.Core;

/// <summary>
/// Position, rotation about z (degrees) and scale of an object, relative to its parent, with ordered children.
/// The world values are composed on demand through the parent chain; z is carried but never rotated.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Changes whenever this transform or one of its ancestors changes: lets callers skip unchanged work.</summary>
    // Each change takes a fresh, ever larger stamp from the world, and a chain answers its largest. A sum of
    // per-transform counters could come back to an earlier value after a move to a less-changed parent.
    public int version => unchecked((int)ChainStamp);
    private long ChainStamp => parent is null ? _stamp : Math.Max(_stamp, parent.ChainStamp);
    private long _stamp;

    private void Touch() => _stamp = gameObject.world.NextTransformStamp();

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public float localRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.world.RootIndex(gameObject);

    public void SetAsLastSibling()
    {
        if (parent is null) { gameObject.world.MoveRootToEnd(gameObject); return; }
        parent._children.Remove(this);
        parent._children.Add(this);
        parent.Touch();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { gameObject.world.MoveRoot(gameObject, index); return; }
        parent._children.Remove(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        parent.Touch();
    }

    /// <summary>The 2D part of local-to-world: scale, then rotate, then translate, then the parent's.</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get
        {
            if (parent is null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), parent.localToWorldMatrix);
            return new Vector3(p, parent.position.Z + _localPosition.Z);
        }
        set
        {
            if (parent is null) { localPosition = value; return; }
            Matrix3x2.Invert(parent.localToWorldMatrix, out var inverse);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            localPosition = new Vector3(p, value.Z - parent.position.Z);
        }
    }

    /// <summary>World rotation about z in degrees (the sum along the chain; scales are taken as positive).</summary>
    public float rotation
    {
        get => _localRotation + (parent?.rotation ?? 0f);
        set => localRotation = value - (parent?.rotation ?? 0f);
    }

    /// <summary>
    /// World scale along this object's own axes: exact for the quarter turns the game uses, even under a
    /// stretched parent (a turned child's x axis lies along the parent's y). Signs follow the local scales.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            if (parent is null) return _localScale;
            var m = localToWorldMatrix;
            var signs = Signs();
            return new Vector3(
                signs.X * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12),
                signs.Y * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22),
                _localScale.Z * parent.lossyScale.Z);
        }
    }

    private Vector2 Signs()
    {
        var own = new Vector2(MathF.Sign(_localScale.X) < 0 ? -1 : 1, MathF.Sign(_localScale.Y) < 0 ? -1 : 1);
        return parent is null ? own : own * parent.Signs();
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    /// <summary>Re-parents; by default the world position, rotation and scale are kept, as engines do.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become its own descendant.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (parent is not null) parent._children.Remove(this);
        else gameObject.world.RemoveRoot(gameObject);

        parent = newParent;
        if (newParent is not null) newParent._children.Add(this);
        else gameObject.world.AddRoot(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        gameObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string name) => _children.FirstOrDefault(c => c.gameObject.name == name);

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
