using Tessera.Engine.Drawing;

namespace Tessera.Desktop;

/// <summary>
/// For each plain opaque box of a frame (a filled rectangle, or a white opaque picture tinted opaque: one colour
/// over its whole rectangle), the later opaque box that hides most of it, if any. Such a box need only be
/// painted where that cover leaves it showing: a glowing square under its tile, a panel under a card.
/// </summary>
internal sealed class LaterCovers
{
    // Covers are found through a grid of cells this many pixels wide, by the cell of the box's centre.
    private const int Cell = 64, Reach = 8191;

    private readonly List<int> _coverOf = new();
    private readonly List<bool> _isCover = new();
    private readonly Dictionary<int, List<int>> _cells = new();

    /// <summary>The index of the cover of command <paramref name="index"/>, or -1.</summary>
    public int CoverOf(int index) => index < _coverOf.Count ? _coverOf[index] : -1;

    public void Find(IReadOnlyList<DrawCommand> commands, Occlusion occlusion)
    {
        _coverOf.Clear();
        _isCover.Clear();
        foreach (var list in _cells.Values) list.Clear();
        int depth = 0;
        bool any = false;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawCommandKind.PushClip) depth++;
            else if (c.Kind == DrawCommandKind.PopClip) depth = Math.Max(0, depth - 1);
            // A clipped cover may paint less than its rectangle.
            bool cover = depth == 0 && occlusion.IsCover(c);
            _isCover.Add(cover);
            _coverOf.Add(-1);
            any |= cover;
        }
        if (!any) return;

        // From the end: the grid holds exactly the covers painted after the command at hand.
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            var c = commands[i];
            if (occlusion.IsPlainBox(c) && Occlusion.Outer(c) is { } box)
                _coverOf[i] = Best(commands, box);
            if (_isCover[i] && Occlusion.Inner(c) is { } inner) Add(i, inner);
        }
    }

    private int Best(IReadOnlyList<DrawCommand> commands, (int X0, int Y0, int X1, int Y1) box)
    {
        int cx = (box.X0 + box.X1) / 2, cy = (box.Y0 + box.Y1) / 2;
        if (!_cells.TryGetValue(Key(cx / Cell, cy / Cell), out var candidates)) return -1;
        int best = -1;
        long bestArea = 0;
        foreach (int k in candidates)
        {
            var inner = Occlusion.Inner(commands[k])!.Value;
            if (inner.X0 > cx || inner.X1 < cx || inner.Y0 > cy || inner.Y1 < cy) continue;
            long w = Math.Min(inner.X1, box.X1) - Math.Max(inner.X0, box.X0) + 1;
            long h = Math.Min(inner.Y1, box.Y1) - Math.Max(inner.Y0, box.Y0) + 1;
            if (w * h > bestArea) (best, bestArea) = (k, w * h);
        }
        return best;
    }

    private void Add(int index, (int X0, int Y0, int X1, int Y1) inner)
    {
        if (inner.X1 < inner.X0 || inner.Y1 < inner.Y0) return;
        // Off-screen parts hide nothing.
        for (int y = Math.Max(0, inner.Y0) / Cell; y <= Math.Clamp(inner.Y1, 0, Reach) / Cell; y++)
            for (int x = Math.Max(0, inner.X0) / Cell; x <= Math.Clamp(inner.X1, 0, Reach) / Cell; x++)
            {
                int key = Key(x, y);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
                list.Add(index);
            }
    }

    private static int Key(int x, int y) => (y << 16) | (x & 0xFFFF);
}
