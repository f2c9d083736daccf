using Raylib_cs;
using Tessera.Engine.Core;
using EngineTexture = Tessera.Engine.Drawing.Texture;

namespace Tessera.Desktop;

/// <summary>
/// The native window and everything tied to its lifetime: renderer, input, sound. One frame is input, then
/// the world's step (which draws through the renderer), then sound. Only one can be open at a time, since
/// Raylib keeps a single global window.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? _open;

    private readonly InputPump _input = new();
    private readonly AudioPlayer _audio;
    private bool _closed;

    private DesktopWindow(World world, DesktopScreenCapture? capture, string? fontPath)
    {
        World = world;
        Renderer = new RaylibRenderer(world.Log, capture, fontPath);
        _audio = new AudioPlayer(world.Log);
        world.Renderer = Renderer;
        world.Ui.textMeasurer = Renderer.TextMeasurer;
        SyncScreen();
    }

    public World World { get; }
    public RaylibRenderer Renderer { get; }

    public bool HasSound => _audio.IsReady;

    /// <summary>
    /// Opens the window for <paramref name="world"/>. Needs a display: without one Raylib kills the process,
    /// so this throws first. <paramref name="fontPath"/> replaces the shipped font (tests use it).
    /// </summary>
    public static DesktopWindow Open(World world, DesktopScreenCapture? capture = null,
        int width = DesktopSettings.WindowWidth, int height = DesktopSettings.WindowHeight, string? fontPath = null)
    {
        if (!DesktopPaths.HasDisplay()) throw new InvalidOperationException("No display: set DISPLAY (for example run under xvfb-run).");
        if (!X11Display.CanConnect())
            throw new InvalidOperationException($"The X display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not accept a connection.");
        if (_open is not null) throw new InvalidOperationException("A window is already open.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, DesktopSettings.WindowTitle);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
        // Esc belongs to the game (it opens the menu), not to Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(DesktopSettings.TargetFps);
        _open = new DesktopWindow(world, capture, fontPath);
        return _open;
    }

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Runs one frame: input, the world's step (drawing included), then its sound requests.</summary>
    public void RunFrame() => RunFrame(Math.Min(Raylib.GetFrameTime(), DesktopSettings.MaxFrameTime));

    /// <summary>Runs one frame of a chosen length (tests step a fixed time).</summary>
    public void RunFrame(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        BeforeStep();
        World.Step(deltaTime);
        _audio.Apply(World.Audio.Take());
    }

    /// <summary>Runs one frame and returns a picture of it, top row first; null when reading the screen failed.</summary>
    public EngineTexture? CaptureNow(float deltaTime = 0f)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        BeforeStep();
        var picture = Renderer.RenderAndCapture(World, deltaTime);
        _audio.Apply(World.Audio.Take());
        return picture;
    }

    private void BeforeStep()
    {
        _input.Pump(World.Input);
        EnforceMinimumSize();
        SyncScreen();
    }

    /// <summary>Without a window manager (Xvfb) nothing else holds the window to its minimum size.</summary>
    private static void EnforceMinimumSize()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width >= DesktopSettings.MinWindowWidth && height >= DesktopSettings.MinWindowHeight) return;
        Raylib.SetWindowSize(Math.Max(width, DesktopSettings.MinWindowWidth), Math.Max(height, DesktopSettings.MinWindowHeight));
    }

    private void SyncScreen() => World.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Frees GPU resources, then closes sound and the window, in that order and only once.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (World.Renderer == Renderer) World.Renderer = null;
        World.Ui.textMeasurer = null!;
        Renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        _open = null;
    }
}
