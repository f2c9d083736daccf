namespace Tessera.Desktop.Tests;

/// <summary>A folder of the test's own under the temporary folder, to stand as XDG_DATA_HOME; removed afterwards, read-only parts too.</summary>
internal sealed class TempDataHome : IDisposable
{
    public TempDataHome(string label) => Root = Path.Combine(Path.GetTempPath(), $"tessera-{label}-{Guid.NewGuid():N}");

    public string Root { get; }

    /// <summary>Where the game keeps its preferences when XDG_DATA_HOME is <see cref="Root"/>.</summary>
    public string Preferences => Path.Combine(Root, "tessera", DesktopSettings.PreferencesFile);

    /// <summary>
    /// The preferences of a player who has chosen a nickname, as an earlier run left them, so the program's first
    /// start shows the board rather than the name screen; the game's own backend learns the name at its login.
    /// </summary>
    public TempDataHome WithNamedPlayer()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Preferences)!);
        var prefs = new Tessera.Engine.Storage.Preferences(new Tessera.Engine.Storage.FilePreferencesStorage(Preferences), new Tessera.Engine.Diagnostics.Logger(() => 0));
        prefs.SetString(Tessera.Game.Online.PlayerAccountMgr.UserNameKey, Tessera.Game.Tests.Hosting.GameHost.TestPlayerName);
        prefs.Save();
        return this;
    }

    public void Dispose()
    {
        if (!Directory.Exists(Root)) return;
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var folder in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root))
                    File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.UserRead);
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
