using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>Runs frames until the window is closed, the game asks to quit, or the process is told to stop (see <see cref="StopSignals"/>).</summary>
internal static class GameLoop
{
    public static void Run(DesktopWindow window, ISystemActions actions, StopSignals stop)
    {
        // Checked before the first frame too: a signal during start-up ends the game as soon as it is up.
        while (!stop.Requested && !window.CloseRequested && !actions.QuitRequested)
            window.RunFrame();
    }
}
