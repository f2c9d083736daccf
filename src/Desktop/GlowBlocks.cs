using Raylib_cs;
using EngineRect = Tessera.Engine.Mathematics.Rect;

namespace Tessera.Desktop;

/// <summary>
/// The blocks of the glow texture that its light can reach: a block no drawn thing comes within the blur's
/// reach of stays dark through both passes and adds nothing, so it is neither blurred nor added. Sparse
/// glowing things (sparks over a board) then cost their own few blocks instead of their whole bounds.
/// </summary>
internal sealed class GlowBlocks
{
    /// <summary>A block's side in glow texels.</summary>
    public const int Size = 16;

    private readonly List<Rectangle> _runs = [];
    private bool[] _lit = [];
    private int _columns, _rows;

    /// <summary>The lit blocks as texel rectangles (top-left origin), one per run of lit blocks along a row.</summary>
    public IReadOnlyList<Rectangle> Runs => _runs;

    /// <summary>
    /// Marks the blocks within <paramref name="reach"/> texels of each of <paramref name="drawn"/> (screen
    /// pixels) on a texture of <paramref name="width"/> × <paramref name="height"/> texels.
    /// </summary>
    public void Mark(IReadOnlyList<EngineRect> drawn, float texelsPerPixelX, float texelsPerPixelY, int reach, int width, int height)
    {
        _columns = (width + Size - 1) / Size;
        _rows = (height + Size - 1) / Size;
        if (_lit.Length < _columns * _rows) _lit = new bool[_columns * _rows];
        Array.Clear(_lit, 0, _columns * _rows);
        foreach (var r in drawn)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(r.xMin * texelsPerPixelX) - reach);
            int y0 = Math.Max(0, (int)MathF.Floor(r.yMin * texelsPerPixelY) - reach);
            int x1 = Math.Min(width, (int)MathF.Ceiling(r.xMax * texelsPerPixelX) + reach);
            int y1 = Math.Min(height, (int)MathF.Ceiling(r.yMax * texelsPerPixelY) + reach);
            if (x1 <= x0 || y1 <= y0) continue;
            for (int by = y0 / Size; by <= (y1 - 1) / Size; by++)
                for (int bx = x0 / Size; bx <= (x1 - 1) / Size; bx++) _lit[by * _columns + bx] = true;
        }

        _runs.Clear();
        for (int by = 0; by < _rows; by++)
        {
            int bx = 0;
            while (bx < _columns)
            {
                if (!_lit[by * _columns + bx]) { bx++; continue; }
                int start = bx;
                while (bx < _columns && _lit[by * _columns + bx]) bx++;
                int tx = start * Size, ty = by * Size;
                _runs.Add(new Rectangle(tx, ty, Math.Min(width, bx * Size) - tx, Math.Min(height, ty + Size) - ty));
            }
        }
    }
}
