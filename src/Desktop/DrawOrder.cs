using Tessera.Engine.Drawing;

namespace Tessera.Desktop;

/// <summary>
/// The order a frame's commands are painted in: each run of consecutive rectangles and pictures that touch no
/// pixel of one another is painted grouped by picture, since the software renderer pays for every switch
/// of picture (a tile's elements alternate across a board) far more than for the pixels. No two commands
/// that could share a pixel change places, so the frame is the same; text, clips and glow brackets stay put.
/// </summary>
internal sealed class DrawOrder
{
    // Overlaps are found through a grid of cells this many pixels wide.
    private const int Cell = 32, Reach = 8191;

    private readonly List<int> _order = new();
    private readonly List<int> _run = new();
    private readonly Dictionary<object, int> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Group, int Index)> _sorted = new();
    private readonly Dictionary<int, CellBoxes> _cells = new();
    private readonly object _noPicture = new();
    private int _runId;

    private sealed class CellBoxes
    {
        public int Run = -1;
        public readonly List<(int X0, int Y0, int X1, int Y1)> Boxes = new();
    }

    /// <summary>The indices of commands <paramref name="from"/> to <paramref name="to"/> in painting order.</summary>
    public IReadOnlyList<int> Arrange(IReadOnlyList<DrawCommand> commands, int from, int to, Occlusion occlusion)
    {
        _order.Clear();
        _run.Clear();
        _runId++;
        for (int i = from; i < to; i++)
        {
            var c = commands[i];
            if (c.Kind is not (DrawCommandKind.FillRect or DrawCommandKind.TexturedQuad) || Pixels(c) is not { } box)
            {
                Flush(commands, occlusion);
                _order.Add(i);
                continue;
            }
            if (Overlaps(box)) Flush(commands, occlusion);
            Add(box);
            _run.Add(i);
        }
        Flush(commands, occlusion);
        return _order;
    }

    private void Flush(IReadOnlyList<DrawCommand> commands, Occlusion occlusion)
    {
        if (_run.Count > 2)
        {
            _groups.Clear();
            _sorted.Clear();
            foreach (int i in _run)
            {
                var c = commands[i];
                // Rectangles, and pictures painted as rectangles, all use the renderer's own blank picture.
                object key = c.Kind == DrawCommandKind.FillRect || occlusion.IsPlainBox(c) ? _noPicture : (object?)c.Texture ?? _noPicture;
                if (!_groups.TryGetValue(key, out int group)) _groups[key] = group = _groups.Count;
                _sorted.Add((group, i));
            }
            // Stable: by group, then by place in the frame.
            _sorted.Sort((a, b) => a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Index.CompareTo(b.Index));
            foreach (var (_, i) in _sorted) _order.Add(i);
        }
        else _order.AddRange(_run);
        _run.Clear();
        _runId++;
    }

    /// <summary>Commands <paramref name="from"/> to <paramref name="to"/> in the order given.</summary>
    public IReadOnlyList<int> AsGiven(int from, int to)
    {
        _order.Clear();
        for (int i = from; i < to; i++) _order.Add(i);
        return _order;
    }

    /// <summary>Whether the box shares a cell's pixel with a box of the current run.</summary>
    private bool Overlaps((int X0, int Y0, int X1, int Y1) box)
    {
        for (int y = box.Y0 / Cell; y <= box.Y1 / Cell; y++)
            for (int x = box.X0 / Cell; x <= box.X1 / Cell; x++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell) || cell.Run != _runId) continue;
                foreach (var b in cell.Boxes)
                    if (b.X0 <= box.X1 && box.X0 <= b.X1 && b.Y0 <= box.Y1 && box.Y0 <= b.Y1) return true;
            }
        return false;
    }

    private void Add((int X0, int Y0, int X1, int Y1) box)
    {
        for (int y = box.Y0 / Cell; y <= box.Y1 / Cell; y++)
            for (int x = box.X0 / Cell; x <= box.X1 / Cell; x++)
            {
                int key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell)) _cells[key] = cell = new CellBoxes();
                if (cell.Run != _runId) { cell.Run = _runId; cell.Boxes.Clear(); }
                cell.Boxes.Add(box);
            }
    }

    /// <summary>
    /// Every pixel the command may paint, generously (its turned rectangle's bounds and one pixel more), clamped
    /// to the grid (which can only make two commands look overlapping); null when its size is not a number.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1)? Pixels(in DrawCommand c)
    {
        float w = Math.Abs(c.Destination.width) / 2f, h = Math.Abs(c.Destination.height) / 2f;
        float turn = c.Rotation * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(turn)), sin = MathF.Abs(MathF.Sin(turn));
        float ex = w * cos + h * sin, ey = w * sin + h * cos;
        var centre = c.Destination.center;
        int x0 = (int)MathF.Floor(centre.X - ex) - 1, y0 = (int)MathF.Floor(centre.Y - ey) - 1;
        int x1 = (int)MathF.Ceiling(centre.X + ex) + 1, y1 = (int)MathF.Ceiling(centre.Y + ey) + 1;
        if (!float.IsFinite(ex) || !float.IsFinite(ey) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return null;
        return (Math.Clamp(x0, 0, Reach), Math.Clamp(y0, 0, Reach), Math.Clamp(x1, 0, Reach), Math.Clamp(y1, 0, Reach));
    }

    private static int Key(int x, int y) => (y << 16) | x;
}
