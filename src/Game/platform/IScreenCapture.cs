using Tessera.Engine.Drawing;

namespace Tessera.Game.Platform;

/// <summary>Captures the screen as drawn at the end of the current frame and hands the picture to a handler.</summary>
public interface IScreenCapture
{
    /// <summary>The handler runs on the game's thread, in a later frame; it gets null when capture failed.</summary>
    void CaptureScreen(Action<Texture?> onCaptured);
}
