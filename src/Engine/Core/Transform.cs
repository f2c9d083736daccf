using System.Numerics;

namespace Tessera.Engine.Core;

/// <summary>
/// Position, rotation about z (degrees) and scale of an object, relative to its parent, with ordered children.
/// The world values are composed through the parent chain and kept until this transform or an ancestor changes;
/// z is carried but never rotated.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    // The local matrix, valid until a local value changes: most changes come from above.
    private bool _localValid;
    private Matrix3x2 _local;
    private Vector2 _localSigns;

    /// <summary>The local scale without signs, and whether the local turn is an odd number of quarter turns.</summary>
    // Kept as the values are set: a trigger's world box is carried up the chain through these at every move.
    internal Vector2 AbsScale { get; private set; } = Vector2.One;
    internal bool OddQuarterTurn { get; private set; }

    // The world values, valid until a change of this transform or an ancestor pushes down and clears the flag.
    private bool _worldValid;
    private Matrix3x2 _localToWorld;
    private float _worldRotation;
    private float _worldZ;
    private float _worldScaleZ;
    private Vector2 _worldSigns;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> children => _children;

    /// <summary>Changes whenever this transform or one of its ancestors changes: lets callers skip unchanged work.</summary>
    // A change takes a fresh, ever larger stamp from the world and hands it down to the whole subtree at once, so
    // a read is one field and a value never comes back (a sum of per-transform counters could, after a move to a
    // less-changed parent).
    public int version
    {
        get
        {
            CatchUpIfInactive();
            return unchecked((int)_stamp);
        }
    }

    private long _stamp;

    // Set on an inactive object when a change from above passed it by: it and everything below it still hold the
    // values from before. Only an inactive object is ever behind, so below an active one nothing is; a read
    // inside an inactive subtree, or the object's activation, brings the subtree up to date first.
    private bool _behind;

    // Held here rather than on the object: the change walks visit transforms, one object fewer to touch per node.
    private List<IObjectWatcher>? _watchers;

    internal void Watch(IObjectWatcher watcher) => (_watchers ??= new List<IObjectWatcher>()).Add(watcher);

    internal void Unwatch(IObjectWatcher watcher) => _watchers?.Remove(watcher);

    internal void TellWatchers(bool reparented)
    {
        var watchers = _watchers;
        if (watchers is null) return;
        for (int i = 0; i < watchers.Count; i++) watchers[i].ObjectChanged(reparented);
    }

    private void Touch(bool reparented = false) => PushDown(gameObject.world.NextTransformStamp(), reparented);

    private void PushDown(long stamp, bool reparented)
    {
        _behind = false;
        _stamp = stamp;
        _worldValid = false;
        if (_watchers is not null) TellWatchers(reparented);
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Nothing below an inactive object is drawn, updated or takes part in physics, so the walk stops there
            // (a put-away deck of copies is most of the tree). Nothing there watches: triggers stop watching when
            // they stop taking part, and take their body again when they come back.
            if (!child.gameObject.activeSelf) child._behind = true;
            else child.PushDown(stamp, reparented);
        }
    }

    /// <summary>Brings an object that is being activated up to date with the changes that passed it by.</summary>
    internal void CatchUpOnActivation()
    {
        if (_behind) PushDown(gameObject.world.NextTransformStamp(), reparented: false);
    }

    private void CatchUpIfInactive()
    {
        if (gameObject.activeInHierarchy) return;
        // Each catch-up stops again at inactive objects further down: repeat until the chain is clear.
        while (true)
        {
            Transform? top = null;
            for (var t = this; t is not null; t = t.parent)
                if (t._behind) top = t;
            if (top is null) return;
            top.PushDown(gameObject.world.NextTransformStamp(), reparented: false);
        }
    }

    private void EnsureWorld()
    {
        CatchUpIfInactive();
        if (_worldValid) return;
        if (!_localValid)
        {
            // Composed in the same order as a walk up the chain would, so the values are bit for bit the same.
            _local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                     * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                     * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            _localSigns = new Vector2(MathF.Sign(_localScale.X) < 0 ? -1 : 1, MathF.Sign(_localScale.Y) < 0 ? -1 : 1);
            _localValid = true;
        }
        var local = _local;
        var signs = _localSigns;
        if (parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation + 0f;
            _worldZ = _localPosition.Z;
            _worldScaleZ = _localScale.Z;
            _worldSigns = signs;
        }
        else
        {
            var p = parent;
            p.EnsureWorld();
            _localToWorld = local * p._localToWorld;
            _worldRotation = _localRotation + p._worldRotation;
            _worldZ = p._worldZ + _localPosition.Z;
            _worldScaleZ = _localScale.Z * p._worldScaleZ;
            _worldSigns = signs * p._worldSigns;
        }
        _worldValid = true;
    }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; _localValid = false; Touch(); } }

    public float localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            OddQuarterTurn = (QuarterTurns(value) & 1) == 1;
            _localValid = false;
            Touch();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            AbsScale = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            _localValid = false;
            Touch();
        }
    }

    /// <summary>A turn in degrees taken to the nearest quarter turn, as 0 to 3.</summary>
    internal static int QuarterTurns(float degrees) => ((int)MathF.Round(degrees / 90f) % 4 + 4) % 4;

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
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Vector3 position
    {
        get
        {
            if (parent is null) return _localPosition;
            CatchUpIfInactive();
            var p = parent;
            p.EnsureWorld();
            return new Vector3(Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), p._localToWorld), p._worldZ + _localPosition.Z);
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
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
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
            EnsureWorld();
            var m = _localToWorld;
            return new Vector3(
                _worldSigns.X * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12),
                _worldSigns.Y * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22),
                _worldScaleZ);
        }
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
        Touch(reparented: true);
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
