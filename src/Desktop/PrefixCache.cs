using System.Numerics;
using Raylib_cs;
using Tessera.Engine.Drawing;
using EngineColor = Tessera.Engine.Mathematics.Color;
using EngineRect = Tessera.Engine.Mathematics.Rect;

namespace Tessera.Desktop;

/// <summary>
/// The unchanged start of the frame kept as a picture: the background, the board and its laid tiles change
/// only on a placement, an undo, a recolour or a resize, yet cover most of the window several times over.
/// While the frame begins with the same commands, one copy of this picture stands in for all of them.
/// </summary>
internal sealed class PrefixCache : IDisposable
{
    /// <summary>Fewer commands than this are cheaper drawn than copied.</summary>
    public const int MinCommands = 32;

    // Copied as it is: the picture already holds the blend of everything under it.
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly DrawListSnapshot _kept = new();
    private readonly List<DrawCommand> _upsideDown = new();
    private readonly ScreenTarget _picture = new();

    /// <summary>How many commands the picture holds (0 when none).</summary>
    public int Length => _kept.Count;

    /// <summary>How many times the picture was drawn again (tests read it).</summary>
    public int Redraws { get; private set; }

    /// <summary>The number of leading commands the picture can stand in for this frame; 0 when it cannot.</summary>
    public int Serves(IReadOnlyList<DrawCommand> commands, EngineColor background, int width, int height) =>
        _kept.Count > 0 && _kept.Begins(commands, background, width, height) ? _kept.Count : 0;

    /// <summary>
    /// The longest start of <paramref name="commands"/> the picture may hold, at most <paramref name="limit"/>
    /// commands: it ends outside any clip and before the first glow (whose pass draws into targets of its own).
    /// </summary>
    public static int CutBefore(IReadOnlyList<DrawCommand> commands, int limit)
    {
        for (int i = 0; i < limit; i++)
            if (commands[i].Kind is DrawCommandKind.BeginGlow or DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.Text
                || OnPixelCentreRow(commands[i])) return i;
        return limit;
    }

    /// <summary>
    /// An edge running exactly through a row of pixel centres falls to one side on the screen and to the other
    /// in the upside-down picture. A plain rectangle's such edge is nudged a hair down in the picture (the
    /// screen leaves the row under a top edge out and takes the row over a bottom edge in; see
    /// <see cref="UpsideDown"/>); anything else with one, and text (whose glyphs sit anywhere), is drawn directly.
    /// </summary>
    private static bool OnPixelCentreRow(in DrawCommand c)
    {
        if (c.Rotation % 90f != 0f) return true;
        float h = Math.Abs(c.Rotation % 180f) == 90f ? Math.Abs(c.Destination.width) : Math.Abs(c.Destination.height);
        float centre = c.Destination.center.Y;
        var top = Edge(centre - h / 2f);
        var bottom = Edge(centre + h / 2f);
        if (top == EdgeRow.Unsure || bottom == EdgeRow.Unsure) return true;
        bool plain = c.Kind == DrawCommandKind.FillRect && c.Rotation == 0f;
        return !plain && (top == EdgeRow.OnCentre || bottom == EdgeRow.OnCentre);
    }

    private enum EdgeRow { Clear, OnCentre, Unsure }

    /// <summary>
    /// Where an edge lies against the nearest row of pixel centres. Corners are snapped to 1/256 of a pixel the
    /// same way in both pictures, so only an edge on a centre falls differently; one so near that it might snap
    /// onto it or not is unsure.
    /// </summary>
    private static EdgeRow Edge(float y)
    {
        float off = MathF.Abs(y - (MathF.Floor(y) + 0.5f));
        return off < 1f / 2048f ? EdgeRow.OnCentre : off < 1f / 128f ? EdgeRow.Unsure : EdgeRow.Clear;
    }

    /// <summary>A hair, in pixels: well clear of the rasteriser's sub-pixel steps, and far from any other pixel centre.</summary>
    private const float Nudge = 1f / 64f;

    /// <summary>The command as the upside-down picture must draw it to paint the very pixels it paints on the screen.</summary>
    private static DrawCommand UpsideDown(in DrawCommand c)
    {
        if (c.Kind != DrawCommandKind.FillRect || c.Rotation != 0f) return c;
        var r = c.Destination;
        float top = Math.Min(r.yMin, r.yMax), bottom = Math.Max(r.yMin, r.yMax);
        bool nudgeTop = Edge(top) == EdgeRow.OnCentre, nudgeBottom = Edge(bottom) == EdgeRow.OnCentre;
        if (!nudgeTop && !nudgeBottom) return c;
        if (nudgeTop) top = MathF.Floor(top) + 0.5f + Nudge;
        if (nudgeBottom) bottom = MathF.Floor(bottom) + 0.5f + Nudge;
        return c with { Destination = new EngineRect(r.x, top, r.width, bottom - top) };
    }

    /// <summary>
    /// Draws the first <paramref name="count"/> commands into the picture: <paramref name="paint"/> is handed
    /// them as the upside-down picture must draw them, and clears it first.
    /// </summary>
    public void Redraw(IReadOnlyList<DrawCommand> commands, int count, EngineColor background, int width, int height,
        Action<IReadOnlyList<DrawCommand>, int> paint)
    {
        _upsideDown.Clear();
        for (int i = 0; i < count; i++) _upsideDown.Add(UpsideDown(commands[i]));
        if (_picture.Ensure(width, height)) _kept.Clear();
        Raylib.BeginTextureMode(_picture.Render);
        // Mesa rasterises into the window with y flipped; drawn upside down here, every edge and sample falls
        // exactly as it does on the screen, so the copy matches pixel for pixel.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Upside down, every quad turns its back: none may be culled for it.
        Rlgl.DisableBackfaceCulling();
        paint(_upsideDown, count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        _kept.Take(commands, count, background, width, height);
        Redraws++;
    }

    /// <summary>
    /// Puts the picture on the screen, pixel for pixel, in the given parts of the screen (whole pixels, edges
    /// inclusive): each part is copied from the same place in the picture, so every pixel takes its own texel.
    /// </summary>
    public void Draw(IReadOnlyList<(int X0, int Y0, int X1, int Y1)> parts)
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var p in parts)
        {
            int x0 = Math.Max(0, p.X0), y0 = Math.Max(0, p.Y0), x1 = Math.Min(_picture.Width - 1, p.X1), y1 = Math.Min(_picture.Height - 1, p.Y1);
            if (x1 < x0 || y1 < y0) continue;
            // Drawn upside down, the picture reads the right way up.
            Raylib.DrawTextureRec(_picture.Render.Texture, new Rectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1), new Vector2(x0, y0), Color.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Forgets the picture; the next frame that can use one draws it afresh.</summary>
    public void Forget() => _kept.Clear();

    public void Dispose()
    {
        _picture.Dispose();
        _kept.Clear();
    }
}
