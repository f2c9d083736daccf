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

    public CommandPainter(TextureCache textures, TextRenderer text, float scissorScale = 1f)
    {
        _textures = textures;
        _text = text;
        _scissorScale = scissorScale;
    }

    public int ClipDepth => _clips.Depth;

    /// <summary>
    /// Whether an opaque rectangle on whole pixels may be painted as a clear of its box, which costs far less
    /// than a shaded, blended quad and paints the very same pixels. Off where scissor boxes do not match the
    /// target's rows (the kept picture is drawn upside down).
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
    /// A plain box only where the later cover's pixels <paramref name="cover"/> leave it showing: the bands
    /// above, below, left and right of the cover, split on whole pixels so they paint exactly its pixels outside.
    /// </summary>
    public void PaintUncovered(in DrawCommand command, (int X0, int Y0, int X1, int Y1) cover)
    {
        var box = Upright(command);
        var r = box.Destination;
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
        float top = Math.Min(y1, cover.Y0), bottom = Math.Max(y0, cover.Y1 + 1);
        Band(box, x0, y0, x1, top);
        Band(box, x0, bottom, x1, y1);
        float midTop = Math.Max(y0, cover.Y0), midBottom = Math.Min(y1, cover.Y1 + 1);
        Band(box, x0, midTop, Math.Min(x1, cover.X0), midBottom);
        Band(box, Math.Max(x0, cover.X1 + 1), midTop, x1, midBottom);
    }

    private void Band(in DrawCommand box, float x0, float y0, float x1, float y1)
    {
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
        if (ClearsOpaqueBoxes && _scissorScale == 1f && _clips.IsEmpty && IsWholePixelBox(command))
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

    private static bool IsWholePixelBox(in DrawCommand command)
    {
        var d = command.Destination;
        return command.Rotation == 0f && command.Color.ToBytes().A == 255 && d.width > 0 && d.height > 0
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
