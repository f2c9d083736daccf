using System.Runtime.InteropServices;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>Runs frames until the window is closed, the game asks to quit, or the process is told to stop (SIGTERM, SIGINT).</summary>
internal static class GameLoop
{
    public static void Run(DesktopWindow window, ISystemActions actions)
    {
        // A signal only raises a flag: the loop ends at a frame boundary and shuts down as on a normal close.
        var stop = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; Volatile.Write(ref stop, true); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; Volatile.Write(ref stop, true); });

        while (!Volatile.Read(ref stop) && !window.CloseRequested && !actions.QuitRequested)
            window.RunFrame();
    }
}
