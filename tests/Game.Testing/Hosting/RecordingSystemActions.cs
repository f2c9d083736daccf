/*
 * Answers the game's system requests from memory, so a test can check them without a browser
 * opening or the process ending.
 */
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>System actions that only remember what was asked: addresses opened, quitting.</summary>
public sealed class RecordingSystemActions : ISystemActions
{
    public RecordingSystemActions(string dataFolder) => DataFolder = dataFolder;

    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        // Relative or malformed text and other schemes are refused and not recorded; Uri
        // lower-cases the scheme, so HTTP in capitals passes.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return false;
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public bool QuitRequested { get; private set; }

    public string DeviceIdentifier => "test-device";

    public string DataFolder { get; }

    public string OperatingSystem => "test";
}
