namespace Tessera.Desktop;

/// <summary>Fixed values of the desktop build: window size and title, file names, the device-identifier key.</summary>
internal static class DesktopSettings
{
    public const string WindowTitle = "Tessera";
    public const int WindowWidth = 1280;
    public const int WindowHeight = 800;
    public const int MinWindowWidth = 800;
    public const int MinWindowHeight = 560;
    public const int TargetFps = 60;

    /// <summary>A frame longer than this (a stall, a debugger pause) is stepped as this long, so the game never leaps.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// While nothing on screen changes the world is stepped this often (seconds), input and damage to the
    /// window are still looked for every sixtieth, and either steps it at once.
    /// </summary>
    public const double RestingStep = 0.08;

    public const string PreferencesFile = "preferences.json";
    public const string LogFile = "tessera.log";

    /// <summary>Where the random identifier lives on machines without /etc/machine-id.</summary>
    public const string DeviceIdFile = "device-id";

    public const string MachineIdPath = "/etc/machine-id";

    /// <summary>
    /// The key of the device identifier's HMAC. It is not a secret: it only makes our identifier differ from
    /// the machine id and from what any other program derives from it (the machine id must never leave the
    /// machine as it is). Changing it changes every player's identifier, so it stays as it is.
    /// </summary>
    public static ReadOnlySpan<byte> DeviceIdKey => "Tessera/desktop/device-identifier/v1"u8;
}
