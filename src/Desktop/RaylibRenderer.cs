using Raylib_cs;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using EngineColor = Tessera.Engine.Mathematics.Color;
using EngineRect = Tessera.Engine.Mathematics.Rect;
using EngineTexture = Tessera.Engine.Drawing.Texture;

namespace Tessera.Desktop;

/// <summary>
/// Draws the world's frame in the window: builds the draw list, executes it in painter's order with clips and
/// glow, serves screen captures from the finished frame, then presents it. A frame that would draw exactly
/// what the screen shows is neither drawn nor presented, and the unchanged start of a frame is copied from a
/// picture kept of it (<see cref="PrefixCache"/>).
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>The clear colour when nothing else is set: a dark slate.</summary>
    public static readonly EngineColor DefaultBackground = new(0.07f, 0.08f, 0.10f);

    private readonly DrawList _list = new();
    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly CommandPainter _screen;
    private readonly CommandPainter _glowPainter;
    private readonly GlowPass? _glow;
    private readonly List<EngineRect> _glowBounds = [];
    private readonly DesktopScreenCapture? _capture;
    private readonly DrawListSnapshot _presented = new();
    private readonly PrefixCache _prefix = new();
    private readonly SuffixCache _suffix = new();
    private readonly TextRenderer _text;
    private readonly Occlusion _occlusion = new();
    private readonly List<DrawCommand> _visible = new();
    private readonly LaterCovers _covers = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _found = new();
    private readonly List<(int X0, int Y0, int X1, int Y1)> _parts = new();
    private readonly DrawOrder _order = new();
    private bool _damaged;
    private bool _captureNow;
    private EngineTexture? _captured;
    private bool _disposed;

    internal RaylibRenderer(Logger? log, DesktopScreenCapture? capture, string? fontPath = null)
    {
        _capture = capture;
        _textures = new TextureCache(log);
        _fonts = FontSet.Load(fontPath ?? FontSet.DefaultPath, log);
        var text = _text = new TextRenderer(_fonts);
        _screen = new CommandPainter(_textures, text);
        _glowPainter = new CommandPainter(_textures, text, GlowPass.Scale);
        _glow = GlowPass.Create(log);
    }

    public EngineColor Background { get; set; } = DefaultBackground;

    /// <summary>The commands of the last frame drawn.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => _list.Commands;

    internal bool UsesFallbackFont => _fonts.IsFallback;

    /// <summary>Text measured as this renderer draws it.</summary>
    internal Tessera.Engine.Ui.ITextMeasurer TextMeasurer => new FontTextMeasurer(_fonts);

    internal int UploadedTextures => _textures.Count;

    /// <summary>Frames drawn and presented so far; a frame that rests presents nothing.</summary>
    internal int PresentedFrames { get; private set; }

    /// <summary>Draws and presents every frame, changed or not (the frame probe times drawing with it).</summary>
    internal bool AlwaysRedraw { get; set; }

    /// <summary>Whether the unchanged start of the frame is kept as a picture (tests compare frames drawn without it).</summary>
    internal bool CachesPrefix { get; set; } = true;

    /// <summary>
    /// Whether commands may be painted by their shortcuts: grouped by picture where they do not overlap, plain
    /// boxes only where no later cover hides them, the glow only in the blocks its light reaches. Each paints
    /// the same pixels as the commands one by one in full (tests compare the two).
    /// </summary>
    internal bool TakesShortcuts { get; set; } = true;

    /// <summary>Whether the unchanged end of the frame is kept as a picture of the area its covers hide.</summary>
    internal bool CachesSuffix { get; set; } = true;

    /// <summary>How many presented frames ended with the kept picture of their end.</summary>
    internal int SuffixServedFrames { get; private set; }

    /// <summary>How many times a picture of the frame's end was read back.</summary>
    internal int SuffixKeeps => _suffix.Keeps;

    /// <summary>How many times the kept picture of the frame's start was drawn again.</summary>
    internal int PrefixRedraws => _prefix.Redraws;

    /// <summary>How many commands the kept picture holds now.</summary>
    internal int PrefixLength => _prefix.Length;

    /// <summary>
    /// Told where each part of a drawn frame ends (the frame probe times the parts; null otherwise): "start",
    /// then for each glow run "world", "glow run on screen", "glow source", "glow first pass", "glow second pass" and "glow add",
    /// then "rest".
    /// </summary>
    internal Action<string>? Sections { get; set; }

    /// <summary>How many presented frames began with the kept picture rather than their own commands.</summary>
    internal int PrefixServedFrames { get; private set; }

    /// <summary>The next frame is drawn and presented even if nothing in it changed: the window lost some of its picture.</summary>
    internal void Invalidate() => _damaged = true;

    public void Render(World world)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FrameDrawer.Build(world, _list);
        _textures.FreeReleased();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // The main camera's background, as the game sets it; the fixed colour only when there is no camera.
        var background = Tessera.Engine.Drawing.Camera.MainOf(world)?.backgroundColor ?? Background;
        _occlusion.Cull(_list.Commands, _visible);
        var commands = _visible;

        // The screen still shows exactly this frame: nothing is drawn, and the window paces the frame itself.
        bool mustDraw = AlwaysRedraw || _damaged || _captureNow || _capture is { HasPending: true };
        if (!mustDraw && _presented.Matches(commands, background, width, height)) return;
        _covers.Find(commands, _occlusion);

        int from = CachesPrefix ? StartFromPrefix(commands, background, width, height) : 0;
        int end = CachesSuffix ? _suffix.Serves(commands, width, height) : -1;
        if (end < from) end = commands.Count;
        Raylib.BeginDrawing();
        Sections?.Invoke("start");
        if (from > 0) { DrawPrefix(commands, from, width, height); PrefixServedFrames++; }
        else from = Clear(commands, 0, background, width, height);
        Execute(commands, from, end, commands.Count, width, height);
        if (end < commands.Count) { DrawSuffix(commands, end); SuffixServedFrames++; }
        _screen.EndFrame();
        Sections?.Invoke("rest");
        if (CachesSuffix) KeepSuffix(commands, from, end, width, height);
        if (_captureNow) { _captured = ReadScreen(); _captureNow = false; }
        if (_capture is { HasPending: true }) _capture.Serve(ReadScreen);
        Raylib.EndDrawing();
        PresentedFrames++;
        _damaged = false;
        _presented.Take(commands, commands.Count, background, width, height);
    }

    /// <summary>
    /// Where this frame's drawing starts once the kept picture is on the screen: the picture is drawn again
    /// when it no longer begins the frame, or when a longer start has stayed as it was since the last frame.
    /// </summary>
    private int StartFromPrefix(IReadOnlyList<DrawCommand> commands, EngineColor background, int width, int height)
    {
        int served = _prefix.Serves(commands, background, width, height);
        int stable = PrefixCache.CutBefore(commands, _presented.CommonPrefix(commands, background, width, height));
        if (stable < PrefixCache.MinCommands || stable < served + PrefixCache.MinCommands) return served;
        _prefix.Redraw(commands, stable, background, width, height, (drawn, count) =>
        {
            _screen.ClearsOpaqueBoxes = false;
            Execute(drawn, Clear(drawn, 0, background, width, height), count, count, width, height);
            _screen.EndFrame();
            _screen.ClearsOpaqueBoxes = true;
        });
        return stable;
    }

    /// <summary>The kept picture, only where the commands after it leave the screen showing: it is opaque over the whole screen.</summary>
    private void DrawPrefix(IReadOnlyList<DrawCommand> commands, int from, int width, int height)
    {
        var screen = (0, 0, width - 1, height - 1);
        if (TakesShortcuts) _covers.Uncovered(screen, from - 1, commands.Count, _found, _parts);
        else { _parts.Clear(); _parts.Add(screen); }
        _prefix.Draw(_parts);
    }

    /// <summary>Draws the next frame of <paramref name="world"/> and returns a picture of it (tests read its pixels).</summary>
    internal EngineTexture? RenderAndCapture(World world, float deltaTime)
    {
        _captureNow = true;
        _captured = null;
        world.Step(deltaTime);
        _captureNow = false;
        return _captured;
    }

    /// <summary>Clears the target, to the colour of the first command when that one paints the whole screen; answers where drawing goes on.</summary>
    private int Clear(IReadOnlyList<DrawCommand> commands, int from, EngineColor background, int width, int height)
    {
        if (from < commands.Count && _occlusion.CoversScreen(commands[from], width, height))
        {
            Raylib.ClearBackground(commands[from].Color.ToRaylib());
            return from + 1;
        }
        Raylib.ClearBackground(background.ToRaylib());
        return from;
    }

    /// <summary>
    /// The frame's end, from <paramref name="start"/>: the kept picture where its covers hide the screen, and
    /// each command only where it reaches outside that area.
    /// </summary>
    private void DrawSuffix(IReadOnlyList<DrawCommand> commands, int start)
    {
        _screen.EndFrame();
        _suffix.Draw();
        for (int i = start; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (_suffix.PlanOf(i - start, _parts))
            {
                case SuffixCache.Mode.Whole: _screen.Paint(command); break;
                case SuffixCache.Mode.Parts: foreach (var part in _parts) _screen.PaintWithin(command, part); break;
            }
        }
    }

    /// <summary>
    /// Reads back the end of the frame just painted when it is as it was in the last frame and longer than the
    /// end kept now: the next frame that ends the same way copies it.
    /// </summary>
    private void KeepSuffix(IReadOnlyList<DrawCommand> commands, int from, int served, int width, int height)
    {
        int start = SuffixCache.StartOf(commands, _presented.CommonSuffix(commands, width, height), Math.Max(from, 1));
        if (start >= commands.Count) return;
        if (served < commands.Count && start >= served) return;
        if (served == commands.Count && _suffix.Serves(commands, width, height) >= 0 && start >= commands.Count - _suffix.Length) return;
        _suffix.Keep(commands, start, width, height, _covers, c => _text.Bounds(c));
    }

    private void Execute(IReadOnlyList<DrawCommand> commands, int from, int to, int coversTo, int width, int height)
    {
        var order = TakesShortcuts ? _order.Arrange(commands, from, to, _occlusion) : _order.AsGiven(from, to);
        for (int p = 0; p < order.Count; p++)
        {
            int i = order[p];
            var command = commands[i];
            if (command.Kind == DrawCommandKind.EndGlow) continue;
            if (command.Kind != DrawCommandKind.BeginGlow) { PaintOnScreen(commands, i, coversTo); continue; }

            // Brackets keep their places, and what lies between them stays between them.
            int end = p + 1;
            while (end < order.Count && commands[order[end]].Kind != DrawCommandKind.EndGlow) end++;
            // Glowing things are drawn as they are first; the glow adds light on top.
            Sections?.Invoke("world");
            for (int q = p + 1; q < end; q++) PaintOnScreen(commands, order[q], coversTo);
            Sections?.Invoke("glow run on screen");
            if (_glow is not null) DrawGlow(commands, i + 1, Math.Min(to, i + (end - p)), coversTo, command, width, height);
            p = end;
        }
    }

    /// <summary>Paints a command on the screen, a plain box only where no later cover among the commands drawn now hides it.</summary>
    private void PaintOnScreen(IReadOnlyList<DrawCommand> commands, int index, int to)
    {
        var command = commands[index];
        if (!TakesShortcuts || !_occlusion.IsPlainBox(command) || Occlusion.Outer(command) is not { } box) { _screen.Paint(command); return; }
        _covers.Uncovered(box, index, to, _found, _parts);
        if (_found.Count == 0) { _screen.PaintPlain(command); return; }
        foreach (var part in _parts) _screen.PaintPart(command, part);
    }

    /// <summary>
    /// Draws glow run <paramref name="from"/>..<paramref name="to"/> into the glow texture and adds its light
    /// over the screen, except where an opaque box among the commands before <paramref name="end"/> will hide it.
    /// </summary>
    private void DrawGlow(IReadOnlyList<DrawCommand> commands, int from, int to, int end, in DrawCommand begin, int width, int height)
    {
        _screen.SuspendClip();
        _glow!.Prepare(width, height, begin.GlowScattering, Bounds(commands, from, to, width, height));
        _glow.Begin();
        for (int j = from; j < to; j++)
        {
            var c = commands[j];
            if (c.Kind is DrawCommandKind.BeginGlow or DrawCommandKind.EndGlow) continue;
            // A plain box samples no picture: the same texels, without filtering a picture down to them.
            if (TakesShortcuts && _occlusion.IsPlainBox(c)) _glowPainter.PaintPlain(c);
            else _glowPainter.Paint(c);
        }
        _glowPainter.EndFrame();
        _glow.End();
        Sections?.Invoke("glow source");
        _screen.ResumeClip();
        if (TakesShortcuts) _covers.Covering(_glow.LitArea, to - 1, end, _found);
        else _found.Clear();
        _glow.Sections = Sections;
        _glow.Composite(begin.GlowIntensity, _found);
        Sections?.Invoke("glow add");
    }

    /// <summary>The screen area each command paints at most: its rectangle, turned as it is drawn (text anywhere on the screen).</summary>
    private IReadOnlyList<EngineRect> Bounds(IReadOnlyList<DrawCommand> commands, int from, int to, int width, int height)
    {
        _glowBounds.Clear();
        if (!TakesShortcuts)
        {
            _glowBounds.Add(new EngineRect(0, 0, width, height));
            return _glowBounds;
        }
        for (int i = from; i < to; i++)
        {
            var c = commands[i];
            if (c.Kind is not (DrawCommandKind.FillRect or DrawCommandKind.TexturedQuad or DrawCommandKind.Text)) continue;
            if (c.Kind == DrawCommandKind.Text)
            {
                _glowBounds.Clear();
                _glowBounds.Add(new EngineRect(0, 0, width, height));
                return _glowBounds;
            }
            float w = Math.Abs(c.Destination.width) / 2f, h = Math.Abs(c.Destination.height) / 2f;
            float turn = c.Rotation * MathF.PI / 180f, cos = MathF.Abs(MathF.Cos(turn)), sin = MathF.Abs(MathF.Sin(turn));
            float ex = w * cos + h * sin, ey = w * sin + h * cos;
            var centre = c.Destination.center;
            _glowBounds.Add(EngineRect.FromMinMax(centre.X - ex - 1, centre.Y - ey - 1, centre.X + ex + 1, centre.Y + ey + 1));
        }
        return _glowBounds;
    }

    /// <summary>Reads the frame drawn so far; only valid between BeginDrawing and EndDrawing.</summary>
    private static unsafe EngineTexture? ReadScreen()
    {
        // Whatever is still batched (text especially) would be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.IsImageValid(image)) return null;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            return new EngineTexture(image.Width, image.Height, bytes.ToArray(), "screen");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees every GPU resource of the renderer, once; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _glow?.Dispose();
        _prefix.Dispose();
        _suffix.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
