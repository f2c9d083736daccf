namespace Tessera.Game.Platform;

/// <summary>A window that can cover its monitor: the desktop's. Where none is registered the choice is only kept.</summary>
public interface IFullscreenWindow
{
    /// <summary>True while the window covers its monitor, or has been asked to and will before its next frame.</summary>
    bool IsFullscreen { get; }

    /// <summary>
    /// Asks for fullscreen on the monitor the window is on, or for the window back where it was before; the change
    /// is made before the next frame is drawn, so that frame is drawn at the new size.
    /// </summary>
    void SetFullscreen(bool fullscreen);
}
