using Raylib_cs;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop;

/// <summary>
/// Executes the drawing commands on whatever target is current (the screen, or the glow texture whose
/// camera shrinks everything by <c>scissorScale</c>), keeping its own stack of clips as scissor boxes.
/// </summary>
internal sealed class CommandPainter
{
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly float _scissorScale;
    private readonly ClipStack _clips = new();

    // A clear inside a scissor box costs the software renderer some 40 µs however small the box: only a box of
    // this many pixels or more is cheaper cleared than drawn.
    private const float MinClearedPixels = 40_000f;

    public CommandPainter(TextureCache textures, TextRenderer text, float scissorScale = 1f)
    {
        _textures = textures;
        _text = text;
        _scissorScale = scissorScale;
    }

    public int ClipDepth => _clips.Depth;

    /// <summary>
    /// Whether a large opaque rectangle on whole pixels may be painted as a clear of its box, which paints the
    /// very same pixels for less than a shaded, blended quad. Off where scissor boxes do not match the target's
    /// rows (the kept picture is drawn upside down).
    /// </summary>
    public bool ClearsOpaqueBoxes { get; set; } = true;

    public void Paint(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawCommandKind.FillRect: FillRect(command); break;
            case DrawCommandKind.TexturedQuad: Quad(command); break;
            case DrawCommandKind.Text: _text.Draw(command); break;
            case DrawCommandKind.PushClip: _clips.Push(command.Destination); ApplyScissor(); break;
            case DrawCommandKind.PopClip: if (_clips.Pop()) ApplyScissor(); break;
        }
    }

    /// <summary>A plain box (<see cref="Occlusion.IsPlainBox"/>) as the filled rectangle it amounts to, which samples no picture.</summary>
    public void PaintPlain(in DrawCommand command) => FillRect(Upright(command));

    /// <summary>
    /// The pixels of a plain box inside <paramref name="part"/> (whole pixels, edges inclusive), where the box is
    /// left showing: the part's edges lie between pixel centres, so the piece paints exactly the box's pixels in it.
    /// </summary>
    public void PaintPart(in DrawCommand command, (int X0, int Y0, int X1, int Y1) part)
    {
        var box = Upright(command);
        var r = box.Destination;
        float x0 = Math.Max(r.xMin, part.X0), y0 = Math.Max(r.yMin, part.Y0);
        float x1 = Math.Min(r.xMax, part.X1 + 1), y1 = Math.Min(r.yMax, part.Y1 + 1);
        if (x1 > x0 && y1 > y0) FillRect(box with { Destination = new Rect(x0, y0, x1 - x0, y1 - y0) });
    }

    /// <summary>The box as an upright filled rectangle: turned by quarter turns, one colour covers the same pixels.</summary>
    private static DrawCommand Upright(in DrawCommand command)
    {
        var d = command.Destination;
        float w = Math.Abs(d.width), h = Math.Abs(d.height);
        if (Math.Abs(command.Rotation % 180f) == 90f) (w, h) = (h, w);
        var centre = d.center;
        return command with
        {
            Kind = DrawCommandKind.FillRect, Texture = null, Source = default, Rotation = 0f,
            Destination = new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h),
        };
    }

    private void FillRect(in DrawCommand command)
    {
        if (ClearsOpaqueBoxes && _scissorScale == 1f && _clips.IsEmpty && IsLargeWholePixelBox(command))
        {
            var d = command.Destination;
            Raylib.BeginScissorMode((int)MathF.Round(d.x), (int)MathF.Round(d.y), (int)MathF.Round(d.width), (int)MathF.Round(d.height));
            Raylib.ClearBackground(command.Color.ToRaylib());
            Raylib.EndScissorMode();
            return;
        }
        var rect = command.Destination.CenteredAt(out var origin);
        Raylib.DrawRectanglePro(rect, origin, command.Rotation, command.Color.ToRaylib());
    }

    private static bool IsLargeWholePixelBox(in DrawCommand command)
    {
        var d = command.Destination;
        return command.Rotation == 0f && command.Color.ToBytes().A == 255 && d.width > 0 && d.height > 0 && d.width * d.height >= MinClearedPixels
            && Whole(d.x) && Whole(d.y) && Whole(d.width) && Whole(d.height);
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-4f;

    private void Quad(in DrawCommand command)
    {
        if (command.Texture is null) return;
        var gpu = _textures.Get(command.Texture);
        if (gpu is null) return;
        var source = command.Source;
        if (source.width == 0 || source.height == 0) source = new(0, 0, command.Texture.width, command.Texture.height);
        var src = source.ToRaylib();
        // A negative destination size mirrors the picture; Raylib mirrors through the source instead.
        if (command.Destination.width < 0) src.Width = -src.Width;
        if (command.Destination.height < 0) src.Height = -src.Height;
        var dest = command.Destination.CenteredAt(out var origin);
        Raylib.DrawTexturePro(gpu.Value, src, dest, origin, command.Rotation, command.Color.ToRaylib());
    }

    /// <summary>
    /// Paints a command (not a clip) only on the pixels of <paramref name="part"/> (edges inclusive) within the
    /// current clip: a scissor box leaves every pixel inside it as the command paints it in full.
    /// </summary>
    public void PaintWithin(in DrawCommand command, (int X0, int Y0, int X1, int Y1) part)
    {
        var box = part;
        if (!_clips.IsEmpty)
        {
            var clip = _clips.Current.ToPixelBox();
            box = (Math.Max(box.X0, clip.X), Math.Max(box.Y0, clip.Y), Math.Min(box.X1, clip.X + clip.Width - 1), Math.Min(box.Y1, clip.Y + clip.Height - 1));
        }
        if (box.X1 < box.X0 || box.Y1 < box.Y0) return;
        Raylib.BeginScissorMode(box.X0, box.Y0, box.X1 - box.X0 + 1, box.Y1 - box.Y0 + 1);
        // A box cleared in place would set a scissor box of its own.
        bool clears = ClearsOpaqueBoxes;
        ClearsOpaqueBoxes = false;
        Paint(command);
        ClearsOpaqueBoxes = clears;
        ApplyScissor();
    }

    /// <summary>Turns the scissor off while another target is drawn (the box is in this target's pixels).</summary>
    public void SuspendClip()
    {
        if (!_clips.IsEmpty) Raylib.EndScissorMode();
    }

    public void ResumeClip() => ApplyScissor();

    /// <summary>Drops clips a layer left open, so the next frame starts unclipped.</summary>
    public void EndFrame()
    {
        if (!_clips.IsEmpty) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private void ApplyScissor()
    {
        if (_clips.IsEmpty) { Raylib.EndScissorMode(); return; }
        var box = (_clips.Current with
        {
            x = _clips.Current.x * _scissorScale,
            y = _clips.Current.y * _scissorScale,
            width = _clips.Current.width * _scissorScale,
            height = _clips.Current.height * _scissorScale,
        }).ToPixelBox();
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
    }
}
