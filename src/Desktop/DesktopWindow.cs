using Rectangle = System.Drawing.Rectangle;
using Raylib_cs;
using Tessera.Engine.Core;
using Tessera.Engine.Ui;
using EngineTexture = Tessera.Engine.Drawing.Texture;

namespace Tessera.Desktop;

/// <summary>
/// The native window and everything tied to its lifetime: renderer, input, sound. One frame is input, then
/// the world's step (which draws through the renderer), then sound. Only one can be open at a time, since
/// Raylib keeps a single global window.
/// </summary>
public sealed partial class DesktopWindow : IDisposable
{
    private static DesktopWindow? _open;

    private readonly InputPump _input = new();
    private readonly AudioPlayer _audio;
    private readonly FrameClock _clock = new(DesktopSettings.TargetFps);
    private ExposureWatch? _exposure;
    private (bool Focused, bool Minimized, bool Hidden) _windowState;
    private bool _closed;
    private CursorShape _cursor = CursorShape.Arrow;
    private SettledPlacement? _placementToKeep;

    private DesktopWindow(World world, DesktopScreenCapture? capture, string? fontPath)
    {
        World = world;
        _audio = AudioPlayer.OpenInBackground(world.Log);
        Renderer = new RaylibRenderer(world.Log, capture, fontPath);
        world.Renderer = Renderer;
        world.Ui.textMeasurer = Renderer.TextMeasurer;
        world.Services.Set<Tessera.Engine.Input.IClipboard>(new DesktopClipboard());
        world.Services.Set<Tessera.Game.Platform.IFullscreenWindow>(this);
        _exposure = ExposureWatch.Start();
        _windowState = WindowState();
        SyncScreen();
    }

    public World World { get; }
    public RaylibRenderer Renderer { get; }

    public bool HasSound => _audio.IsReady;

    /// <summary>
    /// Opens the window for <paramref name="world"/>. Needs a display that can make an OpenGL window: without
    /// one Raylib kills the process, so this throws <see cref="WindowUnavailableException"/> first, and a
    /// failure Raylib reports only while opening ends the process with the reason (see <see cref="WindowOpeningGuard"/>).
    /// <paramref name="fontPath"/> replaces the shipped font (tests use it).
    /// </summary>
    public static DesktopWindow Open(World world, DesktopScreenCapture? capture = null,
        int width = DesktopSettings.WindowWidth, int height = DesktopSettings.WindowHeight, string? fontPath = null) =>
        Open(world, capture, width, height, fontPath, hidden: false, opened: null);

    /// <summary>
    /// Opens the window where it was last time: the placement kept in <paramref name="world"/>'s preferences,
    /// fitted to the monitors there are now (see <see cref="WindowPlacement"/>), and fullscreen when it was left
    /// so. It is shown once placed, and a new placement is saved as soon as a move or resize has settled, so
    /// that no crash can lose it.
    /// <paramref name="opened"/> is told the OpenGL renderer as soon as the window exists, before sound starts.
    /// </summary>
    public static DesktopWindow OpenRemembered(World world, DesktopScreenCapture? capture = null, string? fontPath = null,
        Action<string>? opened = null)
    {
        // Monitors are known only once the window exists: open it hidden, place it, then show it.
        var window = Open(world, capture, DesktopSettings.WindowWidth, DesktopSettings.WindowHeight, fontPath, hidden: true, opened);
        var stored = WindowPlacementStore.Read(world.Prefs);
        if (stored is null && world.Prefs.HasKey(WindowPlacementStore.WidthKey))
            world.Log.Info("The stored window placement is incomplete; the window opens at its default place.");
        else if (stored is { } s && !WindowPlacement.IsSensible(s))
            world.Log.Info($"The stored window placement {s} cannot be right; the window opens at its default place.");
        var placement = WindowPlacement.Resolve(stored, Monitors());
        window.Place(placement);
        var fullscreen = window.EnterStoredFullscreen(placement);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen is { } size)
        {
            window.AwaitSize(size);
            window.LogMode();
        }
        window.SyncScreen();
        window._placementToKeep = new SettledPlacement(placement);
        return window;
    }

    private static DesktopWindow Open(World world, DesktopScreenCapture? capture, int width, int height, string? fontPath, bool hidden,
        Action<string>? opened)
    {
        if (!DesktopPaths.HasDisplay()) throw new WindowUnavailableException("no display found (DISPLAY and WAYLAND_DISPLAY are unset).");
        if (_open is not null) throw new InvalidOperationException("A window is already open.");
        // Held until the window's own connection is up, so the server cannot reset in between.
        using var display = X11Display.Hold()
            ?? throw new WindowUnavailableException(X11Display.Unreachable);
        if (!display.HasOpenGl)
            throw new WindowUnavailableException($"the X display '{X11Display.Name}' cannot open the game's window: it offers no OpenGL (the GLX extension is missing).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        WindowOpeningGuard.Run(() => Raylib.InitWindow(width, height, DesktopSettings.WindowTitle));
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException($"the X display '{X11Display.Name}' cannot open the game's window: the window did not come up.");
        opened?.Invoke(OpenGlInfo.Describe());
        Raylib.SetWindowMinSize(DesktopSettings.MinWindowWidth, DesktopSettings.MinWindowHeight);
        // Esc belongs to the game (it opens the menu), not to Raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(DesktopSettings.TargetFps);
        _open = new DesktopWindow(world, capture, fontPath);
        return _open;
    }

    /// <summary>The window's client area on the desktop, in screen pixels.</summary>
    public Rectangle Placement
    {
        get
        {
            var position = Raylib.GetWindowPosition();
            return new Rectangle((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Moves and sizes the window to <paramref name="placement"/>.</summary>
    public void Place(Rectangle placement)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        SyncScreen();
    }

    /// <summary>
    /// Keeps the current placement in the preferences, for the next start; the game's save writes it. While
    /// fullscreen that is the window's place before it went fullscreen, never the monitor's size.
    /// </summary>
    public void RememberPlacement()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        // A minimised window reports nothing worth keeping; the last placement stays.
        if (Raylib.IsWindowMinimized()) return;
        WindowPlacementStore.Write(World.Prefs, WindowedPlacement);
    }

    /// <summary>The monitors' areas on the desktop, in the order the system lists them (the first is the primary).</summary>
    public static IReadOnlyList<Rectangle> Monitors()
    {
        var monitors = new List<Rectangle>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new Rectangle((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>The pointer shape the interface asked for after the last frame.</summary>
    public CursorShape Cursor => _cursor;

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Runs one frame as long as the time since the last: input, the world's step (drawing included), then its
    /// sound requests. When the frame changed nothing on screen the game rests: it steps again after a calm
    /// pause (<see cref="DesktopSettings.RestingStep"/>), or at once when input or damage to the window comes.
    /// </summary>
    public void RunFrame() => RunFrame(Math.Min(_clock.NextStep(), DesktopSettings.MaxFrameTime), calm: true);

    /// <summary>Runs one frame of a chosen length (tests step a fixed time); a frame that rests lasts one sixtieth.</summary>
    public void RunFrame(float deltaTime)
    {
        _clock.NextStep();
        RunFrame(deltaTime, calm: false);
    }

    private void RunFrame(float deltaTime, bool calm)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        BeforeStep();
        int presented = Renderer.PresentedFrames;
        World.Step(deltaTime);
        AfterStep(deltaTime);
        if (Renderer.PresentedFrames == presented) Rest(calm);
        _clock.FrameEnded();
    }

    /// <summary>
    /// What presenting would have done: wait out the frame, then poll input. Resting calmly, it goes on
    /// waiting frame by frame, the music fed meanwhile, until something asks for a step.
    /// </summary>
    private void Rest(bool calm)
    {
        while (true)
        {
            _clock.WaitForFrameEnd();
            Raylib.PollInputEvents();
            if (!calm || _clock.SinceLastStep >= DesktopSettings.RestingStep || _input.HasNews() || NoticeDamage() || Raylib.WindowShouldClose()
                || FullscreenPending) return;
            _audio.Update();
        }
    }

    /// <summary>True (and the next frame drawn whatever it holds) when the window may have lost its picture.</summary>
    private bool NoticeDamage()
    {
        var state = WindowState();
        bool damaged = Raylib.IsWindowResized() | state != _windowState | (_exposure?.TakeDamage() ?? false);
        _windowState = state;
        if (damaged) Renderer.Invalidate();
        return damaged;
    }

    private static (bool, bool, bool) WindowState() =>
        (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden());

    /// <summary>Runs one frame and returns a picture of it, top row first; null when reading the screen failed.</summary>
    public EngineTexture? CaptureNow(float deltaTime = 0f)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        BeforeStep();
        var picture = Renderer.RenderAndCapture(World, deltaTime);
        AfterStep(deltaTime);
        return picture;
    }

    private void AfterStep(float deltaTime)
    {
        _audio.Apply(World.Audio.Take());
        UpdateCursor();
        KeepSettledPlacement(deltaTime);
    }

    private void KeepSettledPlacement(float deltaTime)
    {
        // A minimised window reports nothing worth keeping, a fullscreen one only its monitor.
        if (_placementToKeep is null || Raylib.IsWindowMinimized() || InFullscreen) return;
        var now = Placement;
        if (!_placementToKeep.Settled(now, deltaTime)) return;
        WindowPlacementStore.Write(World.Prefs, now);
        World.Prefs.Save();
    }

    /// <summary>The system cursor shows what a press would do: a hand over a control, an I-beam over a text field.</summary>
    private void UpdateCursor()
    {
        var shape = World.Ui.cursor;
        if (shape == _cursor) return;
        _cursor = shape;
        Raylib.SetMouseCursor(shape.ToRaylib());
    }

    private void BeforeStep()
    {
        NoticeDamage();
        _input.Pump(World.Input);
        ApplyFullscreen();
        EnforceMinimumSize();
        SyncScreen();
    }

    /// <summary>Without a window manager (Xvfb) nothing else holds the window to its minimum size; fullscreen, the monitor's size stands.</summary>
    private void EnforceMinimumSize()
    {
        if (InFullscreen) return;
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
        _exposure?.Dispose();
        _exposure = null;
        Raylib.CloseWindow();
        _open = null;
    }
}
