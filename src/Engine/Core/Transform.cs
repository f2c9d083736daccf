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

    /// <summary>Bumped whenever this transform or one of its ancestors changes: lets callers skip unchanged work.</summary>
    public int version => _ownVersion + (parent?.version ?? 0) * 31;
    private int _ownVersion;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; _ownVersion++; } }
    public float localRotation { get => _localRotation; set { _localRotation = value; _ownVersion++; } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; _ownVersion++; } }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.world.RootIndex(gameObject);

    public void SetAsLastSibling()
    {
        if (parent is null) { gameObject.world.MoveRootToEnd(gameObject); return; }
        parent._children.Remove(this);
        parent._children.Add(this);
        parent._ownVersion++;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        parent._ownVersion++;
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

    /// <summary>World scale as the product of local scales (exact for the quarter turns the game uses).</summary>
    public Vector3 lossyScale => parent is null ? _localScale : _localScale * parent.lossyScale;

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
        _ownVersion++;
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
