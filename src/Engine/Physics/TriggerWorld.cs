using System.Runtime.InteropServices;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Physics;

/// <summary>
/// Finds trigger boxes that start to overlap at each physics step and tells both sides through
/// <see cref="Component.OnTriggerEnter2D"/>.
/// </summary>
/// <remarks>
/// <para>Rules. Two triggers pair when their world boxes share interior (touching along an edge is not enough),
/// their layers meet, both take part (enabled on an active object) and they belong to different bodies: a
/// trigger's body is the nearest enabled <see cref="TriggerBody"/> on its object or an ancestor, else the
/// trigger itself. A pair enters once; it is forgotten when it stops overlapping, when either trigger stops
/// taking part, or when the rules stop allowing it, and enters again when it is found again.</para>
/// <para>Order. The pairs that enter in one step are told in order of the creation order of their earlier-created
/// trigger, then of the other; for each pair the earlier trigger's object hears first (told the other trigger),
/// then the other's. On one object, components hear in their order on the object. A trigger that stops taking
/// part during the callbacks hears nothing more in that step and is told to nobody; an object whose destroy is
/// asked for (it goes at the end of the frame) still takes part until then.</para>
/// <para>Cost. Boxes are kept in one list per layer, sorted by left edge, and each pair of meeting layers is swept
/// on its own, so layers that do not meet are never compared. Boxes whose world box, layer and body did not
/// change since the last step keep their pairs and are compared only with boxes that changed. A box hears of
/// its own changes (its transform chain and layer tell it, as do its size, its body and the layer matrix) and
/// queues itself, so a step looks only at the queued boxes, never at the ones at rest.</para>
/// </remarks>
public sealed class TriggerWorld
{
    public const int LayerCount = 32;

    private readonly World _world;
    private readonly List<TriggerProxy>[] _layers = new List<TriggerProxy>[LayerCount];
    private readonly int[] _movedInLayer = new int[LayerCount];
    private readonly List<TriggerProxy>[] _movedBy = new List<TriggerProxy>[LayerCount];
    // Boxes entering each layer list at this sync, merged in once their world boxes are known.
    private readonly List<TriggerProxy>[] _addsBy = new List<TriggerProxy>[LayerCount];
    private readonly int[] _distinctMovers = new int[LayerCount];
    private readonly float[] _widestInLayer = new float[LayerCount];
    private readonly uint[] _meets = new uint[LayerCount];
    private readonly List<TriggerProxy> _pendingAdds = new();
    private readonly List<TriggerProxy> _relocated = new();
    private readonly List<TriggerProxy> _moved = new();
    private readonly List<TriggerProxy> _queued = new();
    private List<Entered> _entered = new();
    private List<Entered> _dispatching = new();
    private readonly PairSweep _sweep = new();
    private readonly Action<TriggerProxy, TriggerProxy> _emit;
    // Layers whose lists hold records of triggers that stopped taking part.
    private uint _compactLayers;
    private bool _stepping;
    private int _pairCount;

    // Key: creation orders are unique, so it orders pairs totally, by the earlier trigger, then the other.
    private readonly record struct Entered(TriggerProxy A, int EpochA, TriggerProxy B, int EpochB, long Key);

    internal TriggerWorld(World world)
    {
        _world = world;
        for (int i = 0; i < LayerCount; i++)
        {
            _layers[i] = new List<TriggerProxy>();
            _movedBy[i] = new List<TriggerProxy>();
            _addsBy[i] = new List<TriggerProxy>();
            _meets[i] = uint.MaxValue;
        }
        _emit = Emit;
    }

    /// <summary>Number of overlapping pairs as found at the last step.</summary>
    public int PairCount => _pairCount;

    /// <summary>Number of triggers taking part.</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Box-against-box tests the last step made: what sleeping and the layer matrix save.</summary>
    internal int LastStepPairTests => _sweep.Tests;

    /// <summary>
    /// Movers are looked up one by one while fewer than one in this many boxes of the two layers moved (movers
    /// on the very same box counted once), else the layers are swept: a lookup costs a binary search and a
    /// window, a sweep a pass over both layers and, for each box, a test against every mover its edge overlaps.
    /// A stack of copies laid on a cell is hundreds of movers over one column of the board, which a sweep tests
    /// against each of them: looked up, the stack costs half as much, and lookups are no slower as long as half
    /// the boxes stay still.
    /// </summary>
    internal long LookupsPerSweep { get; set; } = 2;

    // ---- layers ----

    /// <summary>Says whether boxes of layers <paramref name="a"/> and <paramref name="b"/> can pair (both ways).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (LayersMeet(a, b) == meet) return;
        if (meet) { _meets[a] |= 1u << b; _meets[b] |= 1u << a; }
        else { _meets[a] &= ~(1u << b); _meets[b] &= ~(1u << a); }
        // Their pairs are found again at the next step: pairs no longer allowed are dropped, new ones enter.
        foreach (var p in _layers[a]) { p.Dirty = true; Queue(p); }
        foreach (var p in _layers[b]) { p.Dirty = true; Queue(p); }
    }

    public bool LayersMeet(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_meets[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    // Layers outside 0–31 count as layer 0 rather than failing inside a physics step.
    private static int LayerOf(GameObject go)
    {
        int layer = go.layer;
        return (uint)layer < LayerCount ? layer : 0;
    }

    // ---- registration ----

    internal void Register(BoxTrigger2D trigger)
    {
        var p = trigger.Proxy;
        if (p is null || p.Trigger != trigger)
        {
            p = new TriggerProxy(trigger, this);
            trigger.Proxy = p;
        }
        if (p.Registered) return;
        p.Registered = true;
        p.Dirty = true;
        p.BodyDirty = true;
        p.Transform.Watch(p);
        Queue(p);
        TriggerCount++;
        if (p.ListLayer < 0 && !p.PendingAdd)
        {
            p.PendingAdd = true;
            _pendingAdds.Add(p);
        }
    }

    internal void Unregister(BoxTrigger2D trigger)
    {
        var p = trigger.Proxy;
        if (p is null || p.Trigger != trigger || !p.Registered) return;
        p.Registered = false;
        p.Epoch++;
        p.Transform.Unwatch(p);
        TriggerCount--;
        foreach (var q in p.Partners) q.RemovePartner(p);
        _pairCount -= p.Partners.Count;
        p.Partners.Clear();
        p.MayHavePartners = false;
        if (p.ListLayer >= 0) _compactLayers |= 1u << p.ListLayer;
    }

    /// <summary>Puts a record in the list the next step or query brings up to date.</summary>
    internal void Queue(TriggerProxy p)
    {
        if (p.Queued) return;
        p.Queued = true;
        _queued.Add(p);
    }

    /// <summary>A body appeared or went: the triggers below it find their body again at the next step.</summary>
    internal void BodyChanged(TriggerBody body)
    {
        Mark(body.gameObject);

        void Mark(GameObject go)
        {
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is BoxTrigger2D { Proxy: { } p } t && p.Trigger == t)
                {
                    p.BodyDirty = true;
                    Queue(p);
                }
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++) Mark(children[i].gameObject);
        }
    }

    // ---- queries ----

    /// <summary>True when the two triggers overlapped as pairs at the last step (and both still take part).</summary>
    public bool AreOverlapping(BoxTrigger2D a, BoxTrigger2D b)
    {
        if (Own(a) is not { Registered: true } pa || Own(b) is not { Registered: true } pb) return false;
        return pa.Partners.Count <= pb.Partners.Count ? pa.Partners.Contains(pb) : pb.Partners.Contains(pa);
    }

    /// <summary>Every overlapping pair as found at the last step, in callback order.</summary>
    public IReadOnlyCollection<TriggerPair> CurrentPairs
    {
        get
        {
            var pairs = new List<(int, int, TriggerPair)>(_pairCount);
            foreach (var list in _layers)
                foreach (var p in list)
                {
                    if (!p.Registered) continue;
                    foreach (var q in p.Partners)
                        if (p.Order < q.Order) pairs.Add((p.Order, q.Order, new TriggerPair(p.Trigger, q.Trigger)));
                }
            pairs.Sort((x, y) => x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : x.Item2.CompareTo(y.Item2));
            return pairs.Select(x => x.Item3).ToList();
        }
    }

    /// <summary>
    /// Triggers taking part whose world box, as the transforms stand now, overlaps <paramref name="worldArea"/>
    /// (touching edges do not count), with layers in <paramref name="layerMask"/>, in creation order.
    /// </summary>
    public List<BoxTrigger2D> OverlapBox(Rect worldArea, int layerMask = ~0)
    {
        Sync();
        var found = new List<TriggerProxy>();
        for (int layer = 0; layer < LayerCount; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var list = _layers[layer];
            if (list.Count == 0) continue;
            // Sorted by left edge and no box wider than the widest: only that window can reach the area.
            int i = PairSweep.FirstLeftAtLeast(list, worldArea.xMin - _widestInLayer[layer]);
            for (; i < list.Count && list[i].Bounds.xMin < worldArea.xMax; i++)
            {
                var p = list[i];
                if (p.Registered && PairSweep.Overlap(worldArea, p.Bounds)) found.Add(p);
            }
        }
        found.Sort((p, q) => p.Order.CompareTo(q.Order));
        return found.Select(p => p.Trigger).ToList();
    }

    private static TriggerProxy? Own(BoxTrigger2D t) => t.Proxy is { } p && p.Trigger == t ? p : null;

    // ---- the step ----

    internal void Step()
    {
        if (_stepping) return; // a callback cannot run a step inside a step
        _stepping = true;
        try
        {
            Sync();
            FindPairs();
            Dispatch();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Brings the queued records up to their transform, layer and body; marks what changed; re-sorts.</summary>
    private void Sync()
    {
        _bodyMemoFor = null;
        for (int layer = 0; _compactLayers != 0; layer++, _compactLayers >>= 1)
        {
            if ((_compactLayers & 1) == 0) continue;
            _layers[layer].RemoveAll(static p =>
            {
                if (p.Registered) return false;
                p.ListLayer = -1;
                return true;
            });
        }

        uint adding = 0;
        foreach (var p in _pendingAdds)
        {
            if (!p.Registered || p.ListLayer >= 0) { p.PendingAdd = false; continue; }
            // It stays pending (so its refresh below does not count as a move within its list) until merged.
            p.Layer = LayerOf(p.GameObject);
            p.ListLayer = p.Layer;
            _addsBy[p.Layer].Add(p);
            adding |= 1u << p.Layer;
        }
        _pendingAdds.Clear();

        uint relocating = 0;
        // No callback runs here, so nothing is queued while the list is walked.
        foreach (var p in CollectionsMarshal.AsSpan(_queued))
        {
            p.Queued = false;
            if (!p.Registered || p.ListLayer < 0) continue; // registering again queues it again
            int layer = p.ListLayer;
            if (Refresh(p) && !p.PendingAdd) _movedInLayer[layer]++;
            if (p.Layer != layer) relocating |= 1u << layer;
            // An upper bound: the exact widest is taken again whenever the layer is sorted.
            else _widestInLayer[layer] = MathF.Max(_widestInLayer[layer], p.Bounds.width);
        }
        _queued.Clear();

        for (int layer = 0; relocating != 0; layer++, relocating >>= 1)
        {
            if ((relocating & 1) == 0) continue;
            _layers[layer].RemoveAll(p =>
            {
                if (p.Layer == p.ListLayer) return false;
                _relocated.Add(p);
                return true;
            });
        }

        foreach (var p in _relocated)
        {
            p.ListLayer = p.Layer;
            _addsBy[p.Layer].Add(p);
            adding |= 1u << p.Layer;
        }
        _relocated.Clear();

        for (int layer = 0; layer < LayerCount; layer++)
        {
            bool adds = (adding & (1u << layer)) != 0;
            if (_movedInLayer[layer] == 0 && !adds) continue;
            var list = _layers[layer];
            if (_movedInLayer[layer] != 0) _sweep.Sort(list);
            _movedInLayer[layer] = 0;
            if (adds)
            {
                var added = _addsBy[layer];
                foreach (var p in CollectionsMarshal.AsSpan(added)) p.PendingAdd = false;
                _sweep.Merge(list, added);
                added.Clear();
            }
            _widestInLayer[layer] = PairSweep.Widest(list);
        }
        _bodyMemoFor = null;
        _bodyMemo = null;
    }

    /// <summary>Updates one record and marks it moved; true when it changed (its list needs sorting again).</summary>
    private bool Refresh(TriggerProxy p)
    {
        var t = p.Trigger;
        int version = p.Transform.version;
        int layer = LayerOf(p.GameObject);
        bool transformChanged = version != p.SeenVersion;
        bool changed = p.Dirty || layer != p.Layer;
        p.Layer = layer;
        if (p.BodyDirty)
        {
            // Set by a new parent (of the box or an ancestor) and by bodies that come or go.
            var body = ResolveBody(t);
            if (!ReferenceEquals(body, p.Body))
            {
                changed = true;
                p.Body = body;
            }
            p.BodyDirty = false;
        }
        if (transformChanged || p.Dirty)
        {
            var bounds = t.ComputeWorldBounds();
            changed |= bounds != p.Bounds;
            p.Bounds = bounds;
            p.SeenVersion = version;
        }
        p.Dirty = false;
        if (!changed) return false;
        // It may have been marked already by a query between two steps.
        if (!p.Moved)
        {
            p.Moved = true;
            _moved.Add(p);
        }
        return true;
    }

    // The body found above the last parent looked at: the boxes of one object come one after the other, and
    // bodies cannot change while the records are brought up to date (no game code runs then).
    private Transform? _bodyMemoFor;
    private TriggerBody? _bodyMemo;

    private Component ResolveBody(BoxTrigger2D t)
    {
        var tr = t.transform;
        if (BodyOn(tr) is { } own) return own;
        var parent = tr.parent;
        if (parent is null) return t;
        if (parent != _bodyMemoFor)
        {
            _bodyMemoFor = parent;
            _bodyMemo = null;
            for (var up = parent; up is not null && _bodyMemo is null; up = up.parent) _bodyMemo = BodyOn(up);
        }
        return _bodyMemo ?? (Component)t;

        static TriggerBody? BodyOn(Transform tr)
        {
            var go = tr.gameObject;
            if (go.TriggerBodies == 0) return null;
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is TriggerBody { IsDestroyed: false, enabled: true } body) return body;
            return null;
        }
    }

    private void FindPairs()
    {
        _sweep.Tests = 0;
        if (_moved.Count == 0) return;

        // A moved box gives up its pairs, kept aside as its previous partners; the sweep finds the ones that
        // still hold, and those are not new.
        foreach (var p in _moved)
        {
            if (p.Registered) _movedBy[p.ListLayer].Add(p);
            // A box that came back has no pairs: its lists are not even looked at (a deck laid out is hundreds).
            if (!p.MayHavePartners) continue;
            foreach (var q in p.Partners)
            {
                if (!q.Moved) { q.RemovePartner(p); _pairCount--; }
                else if (p.Order < q.Order) _pairCount--; // both moved: counted once
            }
            (p.Partners, p.PreviousPartners) = (p.PreviousPartners, p.Partners);
            p.HasPreviousPartners = true;
        }
        for (int layer = 0; layer < LayerCount; layer++)
            _distinctMovers[layer] = _movedBy[layer].Count == 0 ? 0 : _sweep.CountDistinct(_movedBy[layer]);

        for (int a = 0; a < LayerCount; a++)
        {
            if (_layers[a].Count == 0) continue;
            for (int b = a; b < LayerCount; b++)
            {
                if (_layers[b].Count == 0 || (_meets[a] & (1u << b)) == 0) continue;
                if (_movedBy[a].Count + (a == b ? 0 : _movedBy[b].Count) == 0) continue;
                int boxes = _layers[a].Count + (a == b ? 0 : _layers[b].Count);
                // A sweep walks every box of both layers; a handful of movers is cheaper looked up one by one,
                // and movers stacked on the very same box are looked up once.
                long movers = _distinctMovers[a] + (a == b ? 0 : _distinctMovers[b]);
                bool lookUp = movers * LookupsPerSweep < boxes;
                if (a == b)
                {
                    if (lookUp) _sweep.Lookup(_movedBy[a], _layers[a], _widestInLayer[a], PairSweep.MovedPartners.LaterCreated, _emit);
                    else _sweep.Sweep(_layers[a], _emit);
                }
                else if (lookUp)
                {
                    _sweep.Lookup(_movedBy[a], _layers[b], _widestInLayer[b], PairSweep.MovedPartners.All, _emit);
                    _sweep.Lookup(_movedBy[b], _layers[a], _widestInLayer[a], PairSweep.MovedPartners.None, _emit);
                }
                else _sweep.Sweep(_layers[a], _layers[b], _emit);
            }
        }
        foreach (var list in _movedBy) list.Clear();

        foreach (var p in _moved)
        {
            p.Moved = false;
            if (!p.HasPreviousPartners) continue;
            p.PreviousPartners.Clear();
            p.HasPreviousPartners = false;
        }
        _moved.Clear();

        // The callback order: see the remarks on this class.
        // A cached lambda: a struct comparer would be boxed, and wrapped in a delegate, at every sort.
        // Found in mover order, they are often in order already: one pass tells.
        var entered = CollectionsMarshal.AsSpan(_entered);
        for (int i = 1; i < entered.Length; i++)
            if (entered[i].Key < entered[i - 1].Key)
            {
                entered.Sort(static (x, y) => x.Key.CompareTo(y.Key));
                break;
            }
    }

    private void Emit(TriggerProxy p, TriggerProxy q)
    {
        p.Partners.Add(q);
        q.Partners.Add(p);
        p.MayHavePartners = q.MayHavePartners = true;
        _pairCount++;
        // Pairs that held before the move are not new; at least one of the two moved, and a moved box keeps
        // its previous partners until the end of the search.
        if ((p.HasPreviousPartners && p.PreviousPartners.Contains(q)) || (q.HasPreviousPartners && q.PreviousPartners.Contains(p))) return;
        var (a, b) = p.Order < q.Order ? (p, q) : (q, p);
        _entered.Add(new Entered(a, a.Epoch, b, b.Epoch, ((long)a.Order << 32) | (uint)b.Order));
    }

    private void Dispatch()
    {
        if (_entered.Count == 0) return;
        // Callbacks may register, unregister or move triggers; they change the records, never this snapshot.
        // No step runs inside a step, so the list being told is never filled meanwhile.
        var entered = _entered;
        _entered = _dispatching;
        _dispatching = entered;
        try { DispatchAll(entered); }
        finally { entered.Clear(); }
    }

    private void DispatchAll(List<Entered> entered)
    {
        foreach (var e in CollectionsMarshal.AsSpan(entered))
        {
            if (!Live(e)) continue;
            Tell(e.A.Trigger, e.B.Trigger);
            if (!Live(e)) continue;
            Tell(e.B.Trigger, e.A.Trigger);
        }
    }

    private static bool Live(in Entered e) =>
        e.A.Registered && e.A.Epoch == e.EpochA && e.B.Registered && e.B.Epoch == e.EpochB;

    private void Tell(BoxTrigger2D self, BoxTrigger2D other)
    {
        var components = self.gameObject.ComponentList;
        int count = components.Count; // components added by a callback hear from the next pair on
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.HearsTriggers || !c.isActiveAndEnabled) continue;
            try { c.OnTriggerEnter2D(other); }
            catch (Exception ex) { _world.Log.Error($"{c.GetType().Name} on '{c.gameObject.name}' failed: {ex}"); }
        }
    }
}
