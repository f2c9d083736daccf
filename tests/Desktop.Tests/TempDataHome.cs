namespace Tessera.Desktop.Tests;

/// <summary>A folder of the test's own under the temporary folder, to stand as XDG_DATA_HOME; removed afterwards, read-only parts too.</summary>
internal sealed class TempDataHome : IDisposable
{
    public TempDataHome(string label) => Root = Path.Combine(Path.GetTempPath(), $"tessera-{label}-{Guid.NewGuid():N}");

    public string Root { get; }

    /// <summary>Where the game keeps its preferences when XDG_DATA_HOME is <see cref="Root"/>.</summary>
    public string Preferences => Path.Combine(Root, "tessera", DesktopSettings.PreferencesFile);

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
