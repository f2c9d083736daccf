using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>
/// Screen capture from the window: requests wait for the renderer, which reads the frame back once it is
/// drawn; each handler then runs through the world's dispatcher at the start of the next frame.
/// </summary>
public sealed class DesktopScreenCapture : IScreenCapture
{
    private readonly World _world;
    private readonly List<Action<Texture?>> _pending = new();

    public DesktopScreenCapture(World world) => _world = world;

    public void CaptureScreen(Action<Texture?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        lock (_pending) _pending.Add(onCaptured);
    }

    internal bool HasPending
    {
        get { lock (_pending) return _pending.Count > 0; }
    }

    /// <summary>The renderer's call once the frame is drawn; <paramref name="capture"/> reads the screen (null on failure).</summary>
    internal void Serve(Func<Texture?> capture)
    {
        Action<Texture?>[] handlers;
        lock (_pending)
        {
            handlers = _pending.ToArray();
            _pending.Clear();
        }
        if (handlers.Length == 0) return;
        Texture? picture;
        try { picture = capture(); }
        catch (Exception ex)
        {
            _world.Log.Error($"Screen capture failed: {ex.Message}");
            picture = null;
        }
        for (int i = 0; i < handlers.Length; i++)
        {
            var handler = handlers[i];
            // Each handler gets a picture of its own, so one that edits it cannot spoil another's.
            var mine = i == 0 || picture is null ? picture : new Texture(picture.width, picture.height, picture.pixels, picture.name);
            _world.Dispatcher.Post(() => handler(mine));
        }
    }
}
