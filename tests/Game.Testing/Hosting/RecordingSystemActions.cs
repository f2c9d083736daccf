using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Hosting;

/// <summary>System actions that only remember what was asked: addresses opened, programs started, quitting.</summary>
public sealed class RecordingSystemActions : ISystemActions
{
    public const string DefaultDeviceId = "test-device";

    public RecordingSystemActions(string dataFolder, string deviceId = DefaultDeviceId)
    {
        DataFolder = dataFolder;
        DeviceIdentifier = deviceId;
    }

    public List<string> OpenedUrls { get; } = new();

    /// <summary>Each program asked for, with its arguments as they were handed over.</summary>
    public List<(string Program, IReadOnlyList<string> Arguments)> StartedPrograms { get; } = new();

    /// <summary>Nothing opens or starts, as on a machine without a browser or a file browser.</summary>
    public bool RefuseAll { get; set; }

    public bool OpenUrl(string url)
    {
        if (RefuseAll) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return false;
        OpenedUrls.Add(url);
        return true;
    }

    public bool StartProgram(string program, IReadOnlyList<string> arguments)
    {
        if (RefuseAll) return false;
        StartedPrograms.Add((program, arguments.ToArray()));
        return true;
    }

    public void Quit() => QuitRequested = true;

    public bool QuitRequested { get; private set; }

    public string DeviceIdentifier { get; }

    public string DataFolder { get; }

    /// <summary>The system's description, as the game reads it to choose a file browser.</summary>
    public string OperatingSystem { get; set; } = "Linux (test host)";
}
