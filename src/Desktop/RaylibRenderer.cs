using Raylib_cs;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Drawing;
using EngineColor = Tessera.Engine.Mathematics.Color;
using EngineTexture = Tessera.Engine.Drawing.Texture;

namespace Tessera.Desktop;

/// <summary>
/// Draws the world's frame in the window: builds the draw list, executes it in painter's order with clips and
/// glow, serves screen captures from the finished frame, then presents it.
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
    private readonly DesktopScreenCapture? _capture;
    private bool _captureNow;
    private EngineTexture? _captured;
    private bool _disposed;

    internal RaylibRenderer(Logger? log, DesktopScreenCapture? capture, string? fontPath = null)
    {
        _capture = capture;
        _textures = new TextureCache(log);
        _fonts = FontSet.Load(fontPath ?? FontSet.DefaultPath, log);
        var text = new TextRenderer(_fonts);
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

    public void Render(World world)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FrameDrawer.Build(world, _list);
        _textures.FreeReleased();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();

        Raylib.BeginDrawing();
        // The main camera's background, as the game sets it; the fixed colour only when there is no camera.
        var background = Tessera.Engine.Drawing.Camera.MainOf(world)?.backgroundColor ?? Background;
        Raylib.ClearBackground(background.ToRaylib());
        Execute(_list.Commands, width, height);
        _screen.EndFrame();
        if (_captureNow) { _captured = ReadScreen(); _captureNow = false; }
        if (_capture is { HasPending: true }) _capture.Serve(ReadScreen);
        Raylib.EndDrawing();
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

    private void Execute(IReadOnlyList<DrawCommand> commands, int width, int height)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (command.Kind == DrawCommandKind.EndGlow) continue;
            if (command.Kind != DrawCommandKind.BeginGlow) { _screen.Paint(command); continue; }

            int end = i + 1;
            while (end < commands.Count && commands[end].Kind != DrawCommandKind.EndGlow) end++;
            // Glowing things are drawn as they are first; the glow adds light on top.
            for (int j = i + 1; j < end; j++) _screen.Paint(commands[j]);
            if (_glow is not null) DrawGlow(commands, i + 1, end, command, width, height);
            i = end;
        }
    }

    private void DrawGlow(IReadOnlyList<DrawCommand> commands, int from, int to, in DrawCommand begin, int width, int height)
    {
        _screen.SuspendClip();
        _glow!.Begin(width, height);
        for (int j = from; j < to; j++)
            if (commands[j].Kind is not (DrawCommandKind.BeginGlow or DrawCommandKind.EndGlow)) _glowPainter.Paint(commands[j]);
        _glowPainter.EndFrame();
        _glow.End();
        _screen.ResumeClip();
        _glow.Composite(begin.GlowIntensity, begin.GlowScattering, width, height);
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
        _textures.Dispose();
        _fonts.Dispose();
    }
}
