using Tessera.Game.Flow;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>Runs frames until the window is closed, the game asks to quit, or the process is told to stop (see <see cref="StopSignals"/>).</summary>
internal static class GameLoop
{
    /// <summary>Logged once, after the first frame that drew the game scene has been presented (start-up is timed to it).</summary>
    public const string FirstGameFrameLine = "The first frame of the game is on screen.";

    public static void Run(DesktopWindow window, ISystemActions actions, StopSignals stop)
    {
        bool shown = false;
        // Checked before the first frame too: a signal during start-up ends the game as soon as it is up.
        while (!stop.Requested && !window.CloseRequested && !actions.QuitRequested)
        {
            // The game scene is built at the end of a frame, so the first frame that draws it is the next one.
            bool drawsTheGame = !shown && window.World.Instances.Get<GameMgr>() is not null;
            window.RunFrame();
            if (!drawsTheGame) continue;
            shown = true;
            window.World.Log.Info(FirstGameFrameLine);
        }
    }
}
