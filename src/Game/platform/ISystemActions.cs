namespace Tessera.Game.Platform;

/// <summary>What the game asks of the operating system: links, other programs, quitting, a device identifier, a data folder.</summary>
public interface ISystemActions
{
    /// <summary>Opens an http or https address in the user's browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Starts a program with these arguments, each handed over as it stands (never through a shell), and does not
    /// wait for it; false, with the reason logged, when it could not be started.
    /// </summary>
    bool StartProgram(string program, IReadOnlyList<string> arguments);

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
