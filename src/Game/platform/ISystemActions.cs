namespace Tessera.Game.Platform;

/// <summary>What the game asks of the operating system: links, quitting, a device identifier, a data folder.</summary>
public interface ISystemActions
{
    /// <summary>Opens an http or https address in the user's browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the application to close at the end of the frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>A stable identifier of this device that never reveals the raw machine id.</summary>
    string DeviceIdentifier { get; }

    /// <summary>The folder where the game keeps its files (created on first use).</summary>
    string DataFolder { get; }

    /// <summary>A one-line description of the operating system.</summary>
    string OperatingSystem { get; }
}
