using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop;

/// <summary>Problems of the window itself (a missing font, a failed upload) go to the game's log and to stderr, so they are seen even when stdout is not.</summary>
internal static class DesktopLog
{
    public static void Error(Logger? log, string text)
    {
        log?.Error(text);
        Console.Error.WriteLine("tessera: " + text);
    }
}
