using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// Screen capture for the headless host. Like the window's, a request is served after the frame it was made in:
/// the draw list of that moment is kept (so a test can see what the picture shows) and the handler gets a
/// picture of the screen's size at the start of the next frame. A test can hold requests back (a capture that
/// never arrives) or make them fail (the handler gets null).
/// </summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    private readonly World _world;
    private readonly List<Action<Texture?>> _held = new();

    public RecordingScreenCapture(World world) => _world = world;

    public int Requests { get; private set; }

    /// <summary>Requests wait until <see cref="ReleaseHeld"/> instead of being served.</summary>
    public bool Hold { get; set; }

    /// <summary>Requests are answered with null, as a failed read-back is.</summary>
    public bool Fail { get; set; }

    /// <summary>What the screen showed when the last picture was taken.</summary>
    public DrawList? LastDrawn { get; private set; }

    public Texture? LastPicture { get; private set; }

    public int HeldCount => _held.Count;

    public void CaptureScreen(Action<Texture?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        Requests++;
        if (Hold) _held.Add(onCaptured);
        else _world.Dispatcher.Post(() => onCaptured(Take()));
    }

    /// <summary>Serves the held requests at the start of the next frame.</summary>
    public void ReleaseHeld()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var handler in held) _world.Dispatcher.Post(() => handler(Take()));
    }

    private Texture? Take()
    {
        // Posted work runs before the frame's updates, so the world still looks as it was drawn.
        var list = new DrawList();
        FrameDrawer.Build(_world, list);
        LastDrawn = list;
        if (Fail) return LastPicture = null;
        int width = Math.Max(1, _world.Screen.width), height = Math.Max(1, _world.Screen.height);
        var picture = new Texture(width, height, "capture");
        // A plain, known colour, so a test can tell a saved capture from any other picture.
        for (int i = 0; i < picture.pixels.Length; i += 4)
        {
            picture.pixels[i] = 40; picture.pixels[i + 1] = 90; picture.pixels[i + 2] = 160; picture.pixels[i + 3] = 255;
        }
        return LastPicture = picture;
    }
}
