using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>A window for the headless host that only remembers what the game asked of it.</summary>
public sealed class RecordingFullscreenWindow : IFullscreenWindow
{
    /// <summary>Every request, in order: true for fullscreen, false for a window.</summary>
    public List<bool> Requests { get; } = new();

    public bool IsFullscreen { get; private set; }

    public void SetFullscreen(bool fullscreen)
    {
        Requests.Add(fullscreen);
        IsFullscreen = fullscreen;
    }
}
