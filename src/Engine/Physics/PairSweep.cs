using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Physics;

/// <summary>
/// Sort and sweep on x over layer lists kept sorted by their boxes' left edge. Only pairs with at least one
/// moved box are reported: a box that has not moved meets a box that has not moved exactly as it did before,
/// so the sweep keeps moved and resting boxes in separate active lists and never compares two resting ones.
/// </summary>
internal sealed class PairSweep
{
    private readonly List<TriggerProxy> _aMoved = new(), _aStill = new(), _bMoved = new(), _bStill = new();
    /// <summary>Box-against-box tests since the counter was last cleared.</summary>
    public int Tests;

    // Scratch for sorts and merges: keys sorted alongside their records, compared as plain numbers.
    private ulong[] _keys = [];
    private TriggerProxy[] _items = [];

    /// <summary>
    /// True when two boxes share interior on both axes by more than a rounding allowance: boxes that touch
    /// along an edge do not overlap, even when their edges were computed through different transforms and
    /// differ in the last bits.
    /// </summary>
    public static bool Overlap(in Rect a, in Rect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
        if (w <= 0f) return false;
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
        if (h <= 0f) return false;
        float scale = MathF.Max(MathF.Max(MathF.Abs(a.x), MathF.Abs(a.y)), MathF.Max(MathF.Abs(b.x), MathF.Abs(b.y)));
        // About a dozen float steps at the boxes' distance from the origin, never less than 1e-5 units.
        float slack = 1e-5f + scale * 2e-6f;
        return w > slack && h > slack;
    }

    /// <summary>
    /// The sort key: the left edge, then the creation order, as one number whose order is theirs (the order
    /// <see cref="After"/> gives), so a sort compares numbers instead of following a pointer per comparison.
    /// </summary>
    public static ulong KeyOf(TriggerProxy p)
    {
        float left = p.Bounds.xMin + 0f; // -0 becomes +0: the two compare equal
        uint bits = (uint)BitConverter.SingleToInt32Bits(left);
        bits = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        if (float.IsNaN(left)) bits = 0;
        return ((ulong)bits << 32) | (uint)(p.Order ^ int.MinValue);
    }

    private static bool After(TriggerProxy q, TriggerProxy p) =>
        q.Bounds.x > p.Bounds.x || (q.Bounds.x == p.Bounds.x && q.Order > p.Order);

    /// <summary>
    /// Restores the order by left edge. A list that is still nearly in order (a few boxes moved, or a whole stack
    /// moved together) takes one pass; only a shuffled one is sorted from scratch.
    /// </summary>
    public void Sort(List<TriggerProxy> list)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        // Past this many shifts the list is far from sorted (one box moving across it all costs one length):
        // a full sort is cheaper than going on.
        long budget = 2L * span.Length + 64;
        for (int i = 1; i < span.Length && budget >= 0; i++)
        {
            var p = span[i];
            if (!After(span[i - 1], p)) continue;
            int j = i - 1;
            while (j >= 0 && After(span[j], p)) { span[j + 1] = span[j]; j--; budget--; }
            span[j + 1] = p;
        }
        if (budget >= 0) return;
        var keys = Scratch(span.Length, out var items);
        for (int i = 0; i < span.Length; i++) { keys[i] = KeyOf(span[i]); items[i] = span[i]; }
        keys.Sort(items);
        items.CopyTo(span);
        items.Clear(); // holds no record past the sort
    }

    /// <summary>
    /// Puts new boxes into a list already in order: the new ones are sorted among themselves and merged in from
    /// the back, so the boxes left of the leftmost new one are not touched, and many boxes arriving at once
    /// (a deck of copies laid out) cost one sort of their own instead of a sort of the whole list.
    /// </summary>
    public void Merge(List<TriggerProxy> list, List<TriggerProxy> adds)
    {
        int n = list.Count, m = adds.Count;
        if (m == 0) return;
        var keys = Scratch(m, out var items);
        bool inOrder = true, createdInOrder = true;
        for (int i = 0; i < m; i++)
        {
            keys[i] = KeyOf(adds[i]);
            items[i] = adds[i];
            if (i == 0) continue;
            if (keys[i] < keys[i - 1]) inOrder = false;
            if ((uint)keys[i] < (uint)keys[i - 1]) createdInOrder = false;
        }
        if (!inOrder && !(createdInOrder && TrySortByFewLeftEdges(keys, items))) keys.Sort(items);

        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, n + m);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int a = n - 1, b = m - 1, k = n + m - 1;
        ulong keyA = a >= 0 ? KeyOf(span[a]) : 0;
        while (b >= 0)
        {
            if (a >= 0 && keyA > keys[b])
            {
                span[k--] = span[a--];
                if (a >= 0) keyA = KeyOf(span[a]);
            }
            else span[k--] = items[b--];
        }
        items.Clear();
    }

    // A stack of copies arrives as the same few left edges over and over, in creation order: counted out by
    // left edge, each edge's boxes keep that order, which is the order of their keys.
    private const int FewLeftEdges = 32;
    private readonly uint[] _edges = new uint[FewLeftEdges];
    private readonly int[] _edgeStarts = new int[FewLeftEdges];
    private int[] _edgeOf = [];
    private ulong[] _sortedKeys = [];
    private TriggerProxy[] _sortedItems = [];

    private bool TrySortByFewLeftEdges(Span<ulong> keys, Span<TriggerProxy> items)
    {
        int m = keys.Length, distinct = 0, last = 0;
        if (_edgeOf.Length < m)
        {
            int size = (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)m), (uint)Array.MaxLength);
            _edgeOf = new int[size];
            _sortedKeys = new ulong[size];
            _sortedItems = new TriggerProxy[size];
        }
        var edgeOf = _edgeOf.AsSpan(0, m);
        for (int i = 0; i < m; i++)
        {
            uint edge = (uint)(keys[i] >> 32);
            if (distinct == 0 || _edges[last] != edge)
            {
                last = 0;
                while (last < distinct && _edges[last] != edge) last++;
                if (last == distinct)
                {
                    if (distinct == FewLeftEdges) return false;
                    _edges[distinct] = edge;
                    _edgeStarts[distinct++] = 0;
                }
            }
            _edgeStarts[last]++;
            edgeOf[i] = last;
        }

        // Each edge's first place: the counts of the edges left of it. Few edges: a plain count will do.
        Span<int> starts = stackalloc int[FewLeftEdges];
        for (int e = 0; e < distinct; e++)
        {
            int start = 0;
            for (int f = 0; f < distinct; f++)
                if (_edges[f] < _edges[e]) start += _edgeStarts[f];
            starts[e] = start;
        }
        var sortedKeys = _sortedKeys.AsSpan(0, m);
        var sortedItems = _sortedItems.AsSpan(0, m);
        for (int i = 0; i < m; i++)
        {
            int at = starts[edgeOf[i]]++;
            sortedKeys[at] = keys[i];
            sortedItems[at] = items[i];
        }
        sortedKeys.CopyTo(keys);
        sortedItems.CopyTo(items);
        sortedItems.Clear();
        return true;
    }

    /// <summary>The widest box of a list: how far left of an area a box reaching into it can start.</summary>
    public static float Widest(List<TriggerProxy> list)
    {
        float widest = 0f;
        foreach (var p in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)) widest = MathF.Max(widest, p.Bounds.width);
        return widest;
    }

    private Span<ulong> Scratch(int length, out Span<TriggerProxy> items)
    {
        if (_keys.Length < length)
        {
            _keys = new ulong[Math.Max(length, 2 * _keys.Length)];
            _items = new TriggerProxy[_keys.Length];
        }
        items = _items.AsSpan(0, length);
        return _keys.AsSpan(0, length);
    }

    /// <summary>Pairs within one layer list.</summary>
    public void Sweep(List<TriggerProxy> list, Action<TriggerProxy, TriggerProxy> emit)
    {
        _aMoved.Clear();
        _aStill.Clear();
        foreach (var p in list)
        {
            float left = p.Bounds.xMin;
            Scan(_aMoved, p, left, emit);
            if (p.Moved) { Scan(_aStill, p, left, emit); _aMoved.Add(p); }
            else _aStill.Add(p);
        }
    }

    /// <summary>Pairs between two different layer lists, merged by left edge.</summary>
    public void Sweep(List<TriggerProxy> a, List<TriggerProxy> b, Action<TriggerProxy, TriggerProxy> emit)
    {
        _aMoved.Clear(); _aStill.Clear(); _bMoved.Clear(); _bStill.Clear();
        int i = 0, j = 0;
        while (i < a.Count || j < b.Count)
        {
            bool fromA = j >= b.Count || (i < a.Count && a[i].Bounds.xMin <= b[j].Bounds.xMin);
            var p = fromA ? a[i++] : b[j++];
            var (otherMoved, otherStill) = fromA ? (_bMoved, _bStill) : (_aMoved, _aStill);
            var (ownMoved, ownStill) = fromA ? (_aMoved, _aStill) : (_bMoved, _bStill);
            float left = p.Bounds.xMin;
            Scan(otherMoved, p, left, emit);
            if (p.Moved) { Scan(otherStill, p, left, emit); ownMoved.Add(p); }
            else ownStill.Add(p);
        }
    }

    /// <summary>Which moved boxes a lookup may pair with, so that a pair of two moved boxes is found once.</summary>
    public enum MovedPartners { All, None, LaterCreated }

    /// <summary>
    /// Pairs of a few moved boxes, each looked up in the window of a sorted list whose left edges can reach it:
    /// cheaper than a sweep over the whole list when only a handful of its boxes moved. Movers on the same box
    /// (a stack of copies moved together) share one look-up: the boxes it found are kept for the next, and each
    /// mover is tested against those few alone.
    /// </summary>
    public void Lookup(List<TriggerProxy> movers, List<TriggerProxy> list, float widest, MovedPartners movedPartners, Action<TriggerProxy, TriggerProxy> emit)
    {
        NewCacheRound();
        foreach (var m in movers)
        {
            int start, count;
            if (TrySnap(m.Bounds, out var key))
            {
                ref var slot = ref _cache[SlotOf(key)];
                if (slot.Round != _round || slot.Key != key)
                    slot = new CachedLookup(key, _round, _found.Count, Find(list, key.Area, widest));
                (start, count) = (slot.Start, slot.Count);
            }
            else (start, count) = (_found.Count, Find(list, m.Bounds, widest));

            for (int k = start, end = start + count; k < end; k++)
            {
                var q = _found[k];
                if (q == m || Skipped(q, m, movedPartners)) continue;
                Tests++;
                if (!ReferenceEquals(q.Body, m.Body) && Overlap(m.Bounds, q.Bounds)) emit(m, q);
            }
        }
    }

    /// <summary>Adds the boxes of a sorted list that meet <paramref name="area"/> to the found ones; answers how many.</summary>
    private int Find(List<TriggerProxy> list, in Rect area, float widest)
    {
        int before = _found.Count;
        for (int i = FirstLeftAtLeast(list, area.xMin - widest); i < list.Count; i++)
        {
            var q = list[i];
            if (q.Bounds.xMin >= area.xMax) break;
            if (Touch(area, q.Bounds)) _found.Add(q);
        }
        return _found.Count - before;
    }

    private static bool Skipped(TriggerProxy q, TriggerProxy m, MovedPartners movedPartners) =>
        q.Moved && (movedPartners == MovedPartners.None || (movedPartners == MovedPartners.LaterCreated && q.Order < m.Order));

    // Interiors that meet at all: looser than Overlap, so that a box found by an area meeting it is tested exactly.
    private static bool Touch(in Rect area, in Rect b) =>
        MathF.Min(area.xMax, b.xMax) > MathF.Max(area.xMin, b.xMin) && MathF.Min(area.yMax, b.yMax) > MathF.Max(area.yMin, b.yMin);

    /// <summary>
    /// About how many different boxes the movers hold (never fewer than there are): what a look-up of each
    /// costs, since movers on the same box share one.
    /// </summary>
    public int CountDistinct(List<TriggerProxy> movers)
    {
        NewCacheRound();
        int distinct = 0;
        foreach (var m in movers)
        {
            if (!TrySnap(m.Bounds, out var key)) { distinct++; continue; }
            ref var slot = ref _cache[SlotOf(key)];
            if (slot.Round == _round && slot.Key == key) continue;
            slot = new CachedLookup(key, _round, 0, 0);
            distinct++;
        }
        return distinct;
    }

    // A small table of the latest look-ups by box; a clash only costs a look-up again.
    private readonly CachedLookup[] _cache = new CachedLookup[256];
    private readonly List<TriggerProxy> _found = new();
    private int _round;

    private record struct CachedLookup(SnapKey Key, int Round, int Start, int Count);

    /// <summary>
    /// A box's edges on a grid of <see cref="Snap"/> units. Copies of one box reached through different transforms
    /// (a stack of tile copies, some turned full circle, which is not exactly no turn) differ in their edges' last
    /// bits; on the grid they are one box, looked up once over the area any of them can take.
    /// </summary>
    private readonly record struct SnapKey(int X0, int Y0, int X1, int Y1)
    {
        public Rect Area => new(X0 * Snap, Y0 * Snap, (X1 - X0 + 1) * Snap, (Y1 - Y0 + 1) * Snap);
    }

    private const float Snap = 1f / 4096f;
    // Far beyond any board, and where the grid's edges are still exact floats: past it (or for a box that is not
    // finite) a box is looked up on its own.
    private const float SnapReach = 4096f;

    private static bool TrySnap(in Rect r, out SnapKey key)
    {
        key = default;
        if (!(MathF.Abs(r.xMin) < SnapReach && MathF.Abs(r.yMin) < SnapReach && MathF.Abs(r.xMax) < SnapReach && MathF.Abs(r.yMax) < SnapReach))
            return false;
        key = new SnapKey((int)MathF.Floor(r.xMin / Snap), (int)MathF.Floor(r.yMin / Snap), (int)MathF.Floor(r.xMax / Snap), (int)MathF.Floor(r.yMax / Snap));
        return true;
    }

    private void NewCacheRound()
    {
        _found.Clear();
        if (++_round != 0) return;
        Array.Clear(_cache); // the round counter wrapped: old slots must not pass for this round's
        _round = 1;
    }

    private int SlotOf(in SnapKey k)
    {
        uint h = (uint)k.X0 * 0x9E3779B1u;
        h = (h ^ (uint)k.Y0) * 0x85EBCA77u;
        h = (h ^ (uint)k.X1) * 0xC2B2AE3Du;
        h ^= (uint)k.Y1;
        return (int)((h ^ (h >> 15)) & (uint)(_cache.Length - 1));
    }

    /// <summary>Index of the first box in a list sorted by left edge whose left edge is at least <paramref name="x"/>.</summary>
    public static int FirstLeftAtLeast(List<TriggerProxy> list, float x)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Bounds.xMin < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // Drops boxes that end at or before the sweep line (they can meet nothing further right) while testing the
    // rest against the arriving box. Resting lists are pruned only when scanned, so each entry leaves once.
    private void Scan(List<TriggerProxy> active, TriggerProxy p, float left, Action<TriggerProxy, TriggerProxy> emit)
    {
        for (int k = active.Count - 1; k >= 0; k--)
        {
            var q = active[k];
            if (q.Bounds.xMax <= left)
            {
                int last = active.Count - 1;
                active[k] = active[last];
                active.RemoveAt(last);
                continue;
            }
            Tests++;
            if (!ReferenceEquals(q.Body, p.Body) && Overlap(p.Bounds, q.Bounds)) emit(p, q);
        }
    }
}
