using Tessera.Engine.Mathematics;

namespace Tessera.Desktop;

/// <summary>The clip rectangles of the frame: each push is intersected with the one below, so nested clips never widen.</summary>
internal sealed class ClipStack
{
    private readonly Stack<Rect> _rects = new();

    public bool IsEmpty => _rects.Count == 0;

    /// <summary>The area drawing is held to now; only meaningful when not empty.</summary>
    public Rect Current => _rects.Count == 0 ? default : _rects.Peek();

    public int Depth => _rects.Count;

    public Rect Push(Rect area)
    {
        var normalised = Normalise(area);
        var clipped = _rects.Count == 0 ? normalised : _rects.Peek().Intersect(normalised);
        _rects.Push(clipped);
        return clipped;
    }

    /// <summary>An unmatched pop is ignored rather than breaking the rest of the frame.</summary>
    public bool Pop() => _rects.TryPop(out _);

    public void Clear() => _rects.Clear();

    private static Rect Normalise(Rect r) =>
        Rect.FromMinMax(Math.Min(r.xMin, r.xMax), Math.Min(r.yMin, r.yMax), Math.Max(r.xMin, r.xMax), Math.Max(r.yMin, r.yMax));
}
