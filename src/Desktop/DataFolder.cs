using Tessera.Engine.Storage;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>
/// The folder the game keeps its files in for this run, tried once at start: when it cannot be made or takes
/// no files (a file in its place, a read-only disk, no permission) the game keeps its preferences in memory
/// and says once that nothing will be kept, rather than fail at its first save or not start at all.
/// </summary>
internal sealed class DataFolder
{
    private DataFolder(string path, string? problem)
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why the folder cannot be used; null when it can.</summary>
    public string? Problem { get; }

    public bool IsUsable => Problem is null;

    /// <summary>The one line that tells the player their progress will not be kept, or null when it will.</summary>
    public string? Warning => Problem is null ? null
        : $"the data folder {Path} cannot be used ({Problem}). The game runs, but nothing will be kept: what changes in settings and progress is lost when it closes.";

    public static DataFolder Open(string path) => new(path, ProblemWith(path));

    /// <summary>
    /// The preferences file; without a usable folder, memory that starts from the file when it can still be
    /// read (a read-only disk), so the player keeps playing where they were even though nothing new is kept.
    /// </summary>
    public IPreferencesStorage Preferences()
    {
        var file = new FilePreferencesStorage(System.IO.Path.Combine(Path, DesktopSettings.PreferencesFile));
        if (IsUsable) return file;
        try { return new MemoryPreferencesStorage(file.Read()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new MemoryPreferencesStorage(); }
    }

    /// <summary>
    /// The game's other files (the unfinished game, the statistics); without a usable folder, memory that starts
    /// from each file when it can still be read, as the preferences do.
    /// </summary>
    public IDataFiles Files()
    {
        if (IsUsable) return new FolderDataFiles(Path);
        return new MemoryDataFiles(name =>
        {
            try { return new FilePreferencesStorage(System.IO.Path.Combine(Path, name)).Read(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        });
    }

    /// <summary>The log file, appended to; null (console only) without a usable folder or when it cannot be opened.</summary>
    public LogFile? OpenLog() => IsUsable ? LogFile.Open(System.IO.Path.Combine(Path, DesktopSettings.LogFile)) : null;

    private static string? ProblemWith(string path)
    {
        if (!System.IO.Path.IsPathRooted(path)) return "it is not an absolute path: neither XDG_DATA_HOME nor HOME names a folder";
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var nearest = NearestExisting(path);
            // The system's own words for a file in the way are vague.
            if (nearest is not null && File.Exists(nearest)) return $"{nearest} is a file, not a folder";
            // The system's "could not find" would blame a folder the player never asked for (under /proc, say).
            if (ex is FileNotFoundException or DirectoryNotFoundException && nearest is not null) return $"no folder can be made in {nearest}";
            return SystemWords(ex);
        }
        try
        {
            // Found out now rather than at the first save: a folder that exists but takes no file.
            using (new FileStream(System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write,
                       FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "no file can be written in it: " + SystemWords(ex);
        }
    }

    /// <summary>The system's reason ("Permission denied", "Read-only file system") rather than .NET's sentence around it.</summary>
    private static string SystemWords(Exception ex) => ((ex.InnerException as IOException)?.Message ?? ex.Message).TrimEnd('.');

    /// <summary>The path itself or the nearest of its parents that exists, file or folder.</summary>
    private static string? NearestExisting(string path)
    {
        for (var at = path; !string.IsNullOrEmpty(at); at = System.IO.Path.GetDirectoryName(at))
            if (File.Exists(at) || Directory.Exists(at)) return at;
        return null;
    }
}
