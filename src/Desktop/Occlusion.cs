using System.Runtime.CompilerServices;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop;

/// <summary>
/// Leaves out of a frame the commands whose every pixel a later opaque rectangle paints over (a board cell
/// under its tile, say), so they are neither drawn nor able to make an unchanged picture look changed.
/// Only what is certain is left out: the covered command's pixels are counted generously, the cover's
/// sparingly, and nothing inside a glow run (which feeds the glow as well) is left out.
/// </summary>
internal sealed class Occlusion
{
    // Rasterisers snap corners to a fraction of a pixel: an edge this close to a pixel centre could go either way.
    private const float Snap = 1f / 64f;

    private readonly List<(int Index, int X0, int Y0, int X1, int Y1)> _covers = new();
    private readonly ConditionalWeakTable<Texture, OpaqueAnswer> _opaque = new();

    private sealed class OpaqueAnswer(int version, bool opaque, bool white)
    {
        public int Version { get; } = version;
        public bool Opaque { get; } = opaque;
        public bool White { get; } = white;
    }

    /// <summary>Fills <paramref name="visible"/> with the commands of <paramref name="all"/> that can show, in order.</summary>
    public void Cull(IReadOnlyList<DrawCommand> all, List<DrawCommand> visible)
    {
        visible.Clear();
        _covers.Clear();
        int depth = 0;
        bool glowing = false;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip: depth++; break;
                case DrawCommandKind.PopClip: depth = Math.Max(0, depth - 1); break;
                case DrawCommandKind.BeginGlow: glowing = true; break;
                case DrawCommandKind.EndGlow: glowing = false; break;
                default:
                    // A clipped cover may paint less than its rectangle.
                    if (depth == 0 && IsOpaque(c) && Inner(c) is { } box) _covers.Add((i, box.X0, box.Y0, box.X1, box.Y1));
                    break;
            }
        }
        if (_covers.Count == 0)
        {
            visible.AddRange(all);
            return;
        }
        glowing = false;
        int firstCover = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Kind == DrawCommandKind.BeginGlow) glowing = true;
            else if (c.Kind == DrawCommandKind.EndGlow) glowing = false;
            while (firstCover < _covers.Count && _covers[firstCover].Index <= i) firstCover++;
            if (!glowing && Covered(c, firstCover)) continue;
            visible.Add(c);
        }
    }

    /// <summary>
    /// True for an opaque rectangle over every pixel of the screen: painting it is the same as clearing to its
    /// colour, which costs a fraction of a shaded, blended rectangle.
    /// </summary>
    public bool CoversScreen(in DrawCommand c, int width, int height) =>
        c.Kind == DrawCommandKind.FillRect && IsOpaque(c) && Inner(c) is { } box
        && box.X0 <= 0 && box.Y0 <= 0 && box.X1 >= width - 1 && box.Y1 >= height - 1;

    private bool Covered(in DrawCommand c, int firstCover)
    {
        if (c.Kind is not (DrawCommandKind.FillRect or DrawCommandKind.TexturedQuad)) return false;
        if (Outer(c) is not { } box) return false;
        for (int k = firstCover; k < _covers.Count; k++)
        {
            var cover = _covers[k];
            if (cover.X0 <= box.X0 && cover.Y0 <= box.Y0 && cover.X1 >= box.X1 && cover.Y1 >= box.Y1) return true;
        }
        return false;
    }

    /// <summary>An opaque box that may hide what was painted before it (when it is not clipped).</summary>
    public bool IsCover(in DrawCommand c) => IsOpaque(c) && Inner(c) is { } box && box.X1 >= box.X0 && box.Y1 >= box.Y0;

    /// <summary>
    /// An opaque command of one colour over the whole of its rectangle, upright or turned by quarter turns: a filled rectangle, or a white
    /// opaque picture tinted opaque (every sample of it, filtered or not, is the tint).
    /// </summary>
    public bool IsPlainBox(in DrawCommand c) =>
        c.Rotation % 90f == 0f && IsOpaque(c) && (c.Kind == DrawCommandKind.FillRect || Answer(c.Texture!).White);

    private bool IsOpaque(in DrawCommand c)
    {
        if (c.Color.ToBytes().A != 255) return false;
        if (c.Kind == DrawCommandKind.FillRect) return true;
        if (c.Kind != DrawCommandKind.TexturedQuad || c.Texture is not { released: false } texture) return false;
        // Only a whole texture: a region's edge texels are blended with their neighbours outside it.
        if (c.Source.width != 0 || c.Source.height != 0)
            if (c.Source != new Rect(0, 0, texture.width, texture.height)) return false;
        return Answer(texture).Opaque;
    }

    private OpaqueAnswer Answer(Texture texture)
    {
        if (_opaque.TryGetValue(texture, out var known) && known.Version == texture.version) return known;
        var answer = Inspect(texture.version, texture.pixels);
        _opaque.AddOrUpdate(texture, answer);
        return answer;
    }

    private static OpaqueAnswer Inspect(int version, byte[] rgba)
    {
        bool opaque = rgba.Length > 0, white = opaque;
        for (int i = 0; i + 3 < rgba.Length && opaque; i += 4)
        {
            opaque = rgba[i + 3] == 255;
            white &= rgba[i] == 255 && rgba[i + 1] == 255 && rgba[i + 2] == 255;
        }
        return new OpaqueAnswer(version, opaque, opaque && white);
    }

    /// <summary>The pixels a command surely paints: centres well inside its rectangle. Null when it is turned off the axes.</summary>
    internal static (int X0, int Y0, int X1, int Y1)? Inner(in DrawCommand c) =>
        Area(c) is { } r ? ((int)MathF.Ceiling(r.xMin + Snap - 0.5f), (int)MathF.Ceiling(r.yMin + Snap - 0.5f),
            (int)MathF.Floor(r.xMax - Snap - 0.5f), (int)MathF.Floor(r.yMax - Snap - 0.5f)) : null;

    /// <summary>The pixels a command may paint: centres on or near its rectangle.</summary>
    internal static (int X0, int Y0, int X1, int Y1)? Outer(in DrawCommand c) =>
        Area(c) is { } r ? ((int)MathF.Ceiling(r.xMin - Snap - 0.5f), (int)MathF.Ceiling(r.yMin - Snap - 0.5f),
            (int)MathF.Floor(r.xMax + Snap - 0.5f), (int)MathF.Floor(r.yMax + Snap - 0.5f)) : null;

    /// <summary>The rectangle on screen, for commands turned by whole quarter turns about their centre.</summary>
    private static Rect? Area(in DrawCommand c)
    {
        if (c.Rotation % 90f != 0f) return null;
        float w = Math.Abs(c.Destination.width), h = Math.Abs(c.Destination.height);
        if (w == 0 || h == 0) return null;
        if (Math.Abs(c.Rotation % 180f) == 90f) (w, h) = (h, w);
        var centre = c.Destination.center;
        return new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
    }
}
