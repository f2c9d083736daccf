using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Drawing;

namespace Tessera.Desktop;

/// <summary>
/// The unchanged end of the frame kept as a picture: the interface over the world (the hand's panel, buttons,
/// texts, a card) stays the same while the world under it changes every frame. Where the end's own opaque boxes
/// cover the screen, a pixel owes nothing to what was painted before the end, so its finished colour, read back
/// from a frame once, stands in for the end's commands there; they are still painted, by scissor boxes, wherever
/// they reach outside that area.
/// </summary>
internal sealed partial class SuffixCache : IDisposable
{
    /// <summary>A covered area smaller than this is cheaper painted than copied.</summary>
    public const int MinPixels = 20_000;

    // Copied as it is: the picture already holds the blend of everything under it.
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>How one command of the end is painted while the picture stands in for the covered area.</summary>
    public enum Mode { Skip, Whole, Parts }

    private readonly DrawListSnapshot _kept = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _covered = new();
    private readonly List<(Mode Mode, int From, int Count)> _plan = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _parts = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _scratch = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _found = new();
    private readonly BoxRegion _region = new();
    private readonly ScreenTarget _picture = new();

    /// <summary>How many commands the picture stands in for (0 when none).</summary>
    public int Length => _kept.Count;

    /// <summary>How many times a picture was read back from the screen (tests read it).</summary>
    public int Keeps { get; private set; }

    /// <summary>The area the picture covers, as disjoint boxes of whole pixels.</summary>
    public IReadOnlyList<(int X0, int Y0, int X1, int Y1)> Covered => _covered;

    /// <summary>The index at which the kept end begins in <paramref name="commands"/>; -1 when it does not end them.</summary>
    public int Serves(IReadOnlyList<DrawCommand> commands, int width, int height) =>
        _kept.Ends(commands, width, height) ? commands.Count - _kept.Count : -1;

    /// <summary>
    /// The first index of the longest end of <paramref name="commands"/>, at most <paramref name="common"/> long
    /// and starting at or after <paramref name="from"/>, that the picture may hold: it begins outside every clip and
    /// holds no glow (whose passes read and write textures of their own). Returns the count when there is none.
    /// </summary>
    public static int StartOf(IReadOnlyList<DrawCommand> commands, int common, int from)
    {
        int n = commands.Count, start = Math.Max(from, n - common), depth = 0, lastGlow = -1;
        for (int i = 0; i < n; i++)
            if (commands[i].Kind is DrawCommandKind.BeginGlow or DrawCommandKind.EndGlow) lastGlow = i;
        // A glow left open runs to the end of the frame.
        if (lastGlow >= 0 && commands[lastGlow].Kind == DrawCommandKind.BeginGlow) return n;
        start = Math.Max(start, lastGlow + 1);
        for (int i = 0; i < n; i++)
        {
            if (i >= start && depth == 0) return i;
            if (commands[i].Kind == DrawCommandKind.PushClip) depth++;
            else if (commands[i].Kind == DrawCommandKind.PopClip) depth = Math.Max(0, depth - 1);
        }
        return n;
    }

    /// <summary>
    /// Keeps commands <paramref name="start"/>.. of the frame just painted on the screen: reads back the area their
    /// covers hide and works out where each of them reaches outside it. False (nothing kept) when that area is too small.
    /// </summary>
    public bool Keep(IReadOnlyList<DrawCommand> commands, int start, int width, int height, LaterCovers covers,
        Func<DrawCommand, (int X0, int Y0, int X1, int Y1)?> textBounds)
    {
        int n = commands.Count;
        covers.Covering((0, 0, width - 1, height - 1), start - 1, n, _found);
        _region.Clear();
        foreach (var box in _found) _region.Add(box);
        _region.Compute(_covered);
        long area = 0;
        foreach (var b in _covered) area += (long)(b.X1 - b.X0 + 1) * (b.Y1 - b.Y0 + 1);
        if (area < MinPixels) { Forget(); return false; }

        _plan.Clear();
        _parts.Clear();
        for (int i = start; i < n; i++)
        {
            var c = commands[i];
            var bounds = c.Kind switch
            {
                DrawCommandKind.PushClip or DrawCommandKind.PopClip => null,
                DrawCommandKind.Text => textBounds(c),
                _ => Reach(c),
            };
            if (c.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip) { _plan.Add((Mode.Whole, 0, 0)); continue; }
            if (bounds is not { } b) { _plan.Add((Mode.Skip, 0, 0)); continue; }
            covers.Uncovered(b, start - 1, n, _scratch, _found);
            if (_found.Count == 0) _plan.Add((Mode.Skip, 0, 0));
            else if (_scratch.Count == 0) _plan.Add((Mode.Whole, 0, 0));
            else
            {
                _plan.Add((Mode.Parts, _parts.Count, _found.Count));
                _parts.AddRange(_found);
            }
        }

        if (_picture.Ensure(width, height)) _kept.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _picture.Render.Id);
        // Rows counted from the bottom, as the framebuffers keep them; the picture is upside down like any render texture.
        foreach (var p in _covered)
            BlitFramebuffer(p.X0, height - 1 - p.Y1, p.X1 + 1, height - p.Y0, p.X0, height - 1 - p.Y1, p.X1 + 1, height - p.Y0, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        _kept.Take(commands, start, n, default, width, height);
        Keeps++;
        return true;
    }

    /// <summary>How the end's command <paramref name="offset"/> (counted from its start) is painted, and the parts for <see cref="Mode.Parts"/>.</summary>
    public Mode PlanOf(int offset, List<(int X0, int Y0, int X1, int Y1)> parts)
    {
        var step = _plan[offset];
        parts.Clear();
        for (int k = 0; k < step.Count; k++) parts.Add(_parts[step.From + k]);
        return step.Mode;
    }

    /// <summary>Puts the picture on the covered area, pixel for pixel.</summary>
    public void Draw()
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var p in _covered)
        {
            int w = p.X1 - p.X0 + 1, h = p.Y1 - p.Y0 + 1;
            Raylib.DrawTextureRec(_picture.Render.Texture, new Rectangle(p.X0, _picture.Height - 1 - p.Y1, w, -h), new Vector2(p.X0, p.Y0), Color.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Forgets the picture; nothing is served until the next <see cref="Keep"/>.</summary>
    public void Forget() => _kept.Clear();

    /// <summary>The pixels a box or picture may paint, turned or not.</summary>
    private static (int X0, int Y0, int X1, int Y1)? Reach(in DrawCommand c)
    {
        if (c.Rotation % 90f == 0f) return Occlusion.Outer(c);
        float w = Math.Abs(c.Destination.width) / 2f, h = Math.Abs(c.Destination.height) / 2f;
        float turn = c.Rotation * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(turn)), sin = MathF.Abs(MathF.Sin(turn));
        float ex = w * cos + h * sin + 1f, ey = w * sin + h * cos + 1f;
        var centre = c.Destination.center;
        return ((int)MathF.Floor(centre.X - ex), (int)MathF.Floor(centre.Y - ey), (int)MathF.Ceiling(centre.X + ex), (int)MathF.Ceiling(centre.Y + ey));
    }

    // Raylib-cs declares this without its arguments; the native one takes the source and target corners.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    public void Dispose()
    {
        _picture.Dispose();
        _kept.Clear();
    }
}
