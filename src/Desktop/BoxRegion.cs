using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// The pixels (or texels) inside some boxes and outside others, as a short list of disjoint boxes. Boxes are
/// whole cells with inclusive edges. The area is swept top to bottom in bands cut at every box's top and bottom;
/// in each band the covering spans are merged and cut out of the merged added spans, and a span that runs on
/// unchanged from the band above grows that band's box instead of starting a new one. Nothing is allocated once
/// the lists have grown to a frame's size.
/// </summary>
internal sealed class BoxRegion
{
    private readonly List<(int X0, int Y0, int X1, int Y1)> _added = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _taken = new();
    private readonly List<int> _edges = new();
    private readonly List<int> _activeAdded = new();
    private readonly List<int> _activeTaken = new();
    private readonly List<(int X0, int X1)> _spans = new();
    private readonly List<(int X0, int X1)> _cuts = new();
    private readonly List<(int X0, int X1)> _band = new();
    private readonly List<(int X0, int X1, int Y0)> _open = new();
    private readonly List<(int X0, int X1, int Y0)> _next = new();

    public void Clear()
    {
        _added.Clear();
        _taken.Clear();
    }

    /// <summary>Adds a box's cells to the region; an empty box adds nothing.</summary>
    public void Add((int X0, int Y0, int X1, int Y1) box)
    {
        if (box.X1 >= box.X0 && box.Y1 >= box.Y0) _added.Add(box);
    }

    /// <summary>Takes a box's cells out of the region, whichever boxes added them and whenever they were added.</summary>
    public void Remove((int X0, int Y0, int X1, int Y1) box)
    {
        if (box.X1 >= box.X0 && box.Y1 >= box.Y0) _taken.Add(box);
    }

    /// <summary>Replaces the contents of <paramref name="parts"/> with the region as disjoint boxes, top to bottom.</summary>
    public void Compute(List<(int X0, int Y0, int X1, int Y1)> parts)
    {
        parts.Clear();
        if (_added.Count == 0) return;
        _edges.Clear();
        foreach (var b in _added) { _edges.Add(b.Y0); _edges.Add(b.Y1 + 1); }
        foreach (var b in _taken) { _edges.Add(b.Y0); _edges.Add(b.Y1 + 1); }
        var edges = CollectionsMarshal.AsSpan(_edges);
        edges.Sort();
        CollectionsMarshal.AsSpan(_added).Sort(static (a, b) => a.Y0.CompareTo(b.Y0));
        CollectionsMarshal.AsSpan(_taken).Sort(static (a, b) => a.Y0.CompareTo(b.Y0));
        _activeAdded.Clear();
        _activeTaken.Clear();
        _open.Clear();
        int nextAdded = 0, nextTaken = 0;
        for (int e = 0; e < edges.Length - 1; e++)
        {
            int top = edges[e], bottom = edges[e + 1];
            if (bottom == top) continue;
            Enter(_added, _activeAdded, ref nextAdded, top);
            Enter(_taken, _activeTaken, ref nextTaken, top);
            Merged(_added, _activeAdded, top, _spans);
            Merged(_taken, _activeTaken, top, _cuts);
            Subtract(_spans, _cuts, _band);
            Continue(top, parts);
        }
        foreach (var o in _open) parts.Add((o.X0, o.Y0, o.X1, edges[^1] - 1));
        _open.Clear();
    }

    /// <summary>Brings the boxes that start by <paramref name="top"/> into the active list and drops those that ended above it.</summary>
    private static void Enter(List<(int X0, int Y0, int X1, int Y1)> boxes, List<int> active, ref int next, int top)
    {
        while (next < boxes.Count && boxes[next].Y0 <= top) active.Add(next++);
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
            if (boxes[active[i]].Y1 >= top) active[kept++] = active[i];
        active.RemoveRange(kept, active.Count - kept);
    }

    /// <summary>The active boxes' spans across the band starting at <paramref name="top"/>, sorted and merged where they meet.</summary>
    private static void Merged(List<(int X0, int Y0, int X1, int Y1)> boxes, List<int> active, int top, List<(int X0, int X1)> spans)
    {
        spans.Clear();
        // Every box edge is a band edge, so an active box spans the whole band.
        foreach (int i in active) spans.Add((boxes[i].X0, boxes[i].X1));
        var s = CollectionsMarshal.AsSpan(spans);
        s.Sort();
        int kept = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (kept > 0 && s[i].X0 <= s[kept - 1].X1 + 1) s[kept - 1].X1 = Math.Max(s[kept - 1].X1, s[i].X1);
            else s[kept++] = s[i];
        }
        spans.RemoveRange(kept, spans.Count - kept);
    }

    private static void Subtract(List<(int X0, int X1)> spans, List<(int X0, int X1)> cuts, List<(int X0, int X1)> band)
    {
        band.Clear();
        int c = 0;
        foreach (var span in spans)
        {
            int x = span.X0;
            while (c < cuts.Count && cuts[c].X1 < x) c++;
            for (int k = c; k < cuts.Count && cuts[k].X0 <= span.X1 && x <= span.X1; k++)
            {
                if (cuts[k].X0 > x) band.Add((x, cuts[k].X0 - 1));
                x = Math.Max(x, cuts[k].X1 + 1);
            }
            if (x <= span.X1) band.Add((x, span.X1));
        }
    }

    /// <summary>Grows the open boxes the band continues unchanged, closes the others and opens the band's new spans.</summary>
    private void Continue(int top, List<(int X0, int Y0, int X1, int Y1)> parts)
    {
        _next.Clear();
        int o = 0;
        foreach (var span in _band)
        {
            while (o < _open.Count && (_open[o].X0 < span.X0 || (_open[o].X0 == span.X0 && _open[o].X1 < span.X1)))
            {
                parts.Add((_open[o].X0, _open[o].Y0, _open[o].X1, top - 1));
                o++;
            }
            if (o < _open.Count && _open[o].X0 == span.X0 && _open[o].X1 == span.X1) _next.Add(_open[o++]);
            else _next.Add((span.X0, span.X1, top));
        }
        for (; o < _open.Count; o++) parts.Add((_open[o].X0, _open[o].Y0, _open[o].X1, top - 1));
        _open.Clear();
        _open.AddRange(_next);
    }
}
