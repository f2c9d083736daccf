using Tessera.Engine.Drawing;

namespace Tessera.Desktop;

/// <summary>
/// The opaque boxes of a frame that hide what was painted before them (a tile's ground over its glowing square,
/// the glowing squares over the board, a panel over the board's picture), found through a grid, so that a
/// command need only be painted where the boxes painted after it leave it showing. A clipped box, or one that is
/// not wholly opaque, hides nothing.
/// </summary>
internal sealed class LaterCovers
{
    // Covers are found through a grid of cells this many pixels wide.
    private const int Cell = 64, Reach = 8191;

    private readonly List<(int Index, int X0, int Y0, int X1, int Y1)> _covers = new();
    private readonly Dictionary<int, List<int>> _cells = new();
    private readonly List<int> _usedCells = new();
    private readonly BoxRegion _region = new();
    private int[] _seen = [];
    private int _query;

    /// <summary>How many covers the frame has.</summary>
    public int Count => _covers.Count;

    public void Find(IReadOnlyList<DrawCommand> commands, Occlusion occlusion)
    {
        _covers.Clear();
        foreach (int key in _usedCells) _cells[key].Clear();
        _usedCells.Clear();
        int depth = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawCommandKind.PushClip) depth++;
            else if (c.Kind == DrawCommandKind.PopClip) depth = Math.Max(0, depth - 1);
            // A clipped cover may paint less than its rectangle.
            else if (depth == 0 && occlusion.IsCover(c) && Occlusion.Inner(c) is { } inner) Add(i, inner);
        }
        if (_seen.Length < _covers.Count) _seen = new int[Math.Max(_covers.Count, 2 * _seen.Length)];
    }

    /// <summary>
    /// Fills <paramref name="found"/> with the pixels of each cover painted after command <paramref name="after"/>
    /// and before command <paramref name="before"/> that meets <paramref name="area"/> (clipped to it).
    /// </summary>
    public void Covering((int X0, int Y0, int X1, int Y1) area, int after, int before, List<(int X0, int Y0, int X1, int Y1)> found)
    {
        found.Clear();
        if (_covers.Count == 0 || area.X1 < area.X0 || area.Y1 < area.Y0 || area.X1 < 0 || area.Y1 < 0) return;
        if (++_query == int.MaxValue) { Array.Clear(_seen); _query = 1; }
        for (int y = Math.Max(0, area.Y0) / Cell; y <= Math.Min(area.Y1, Reach) / Cell; y++)
            for (int x = Math.Max(0, area.X0) / Cell; x <= Math.Min(area.X1, Reach) / Cell; x++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
                foreach (int k in list)
                {
                    if (_seen[k] == _query) continue;
                    _seen[k] = _query;
                    var c = _covers[k];
                    if (c.Index <= after || c.Index >= before) continue;
                    int x0 = Math.Max(c.X0, area.X0), y0 = Math.Max(c.Y0, area.Y0), x1 = Math.Min(c.X1, area.X1), y1 = Math.Min(c.Y1, area.Y1);
                    if (x1 >= x0 && y1 >= y0) found.Add((x0, y0, x1, y1));
                }
            }
    }

    /// <summary>
    /// Fills <paramref name="parts"/> with the pixels of <paramref name="box"/> that no cover painted after command
    /// <paramref name="after"/> and before command <paramref name="before"/> hides, as disjoint boxes.
    /// </summary>
    public void Uncovered((int X0, int Y0, int X1, int Y1) box, int after, int before,
        List<(int X0, int Y0, int X1, int Y1)> scratch, List<(int X0, int Y0, int X1, int Y1)> parts)
    {
        Covering(box, after, before, scratch);
        parts.Clear();
        if (scratch.Count == 0)
        {
            if (box.X1 >= box.X0 && box.Y1 >= box.Y0) parts.Add(box);
            return;
        }
        _region.Clear();
        _region.Add(box);
        foreach (var cover in scratch) _region.Remove(cover);
        _region.Compute(parts);
    }

    private void Add(int index, (int X0, int Y0, int X1, int Y1) inner)
    {
        if (inner.X1 < inner.X0 || inner.Y1 < inner.Y0 || inner.X1 < 0 || inner.Y1 < 0) return;
        int k = _covers.Count;
        _covers.Add((index, inner.X0, inner.Y0, inner.X1, inner.Y1));
        // Off-screen parts hide nothing.
        for (int y = Math.Max(0, inner.Y0) / Cell; y <= Math.Min(inner.Y1, Reach) / Cell; y++)
            for (int x = Math.Max(0, inner.X0) / Cell; x <= Math.Min(inner.X1, Reach) / Cell; x++)
            {
                int key = Key(x, y);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
                if (list.Count == 0) _usedCells.Add(key);
                list.Add(k);
            }
    }

    private static int Key(int x, int y) => (y << 16) | (x & 0xFFFF);
}
