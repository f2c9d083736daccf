using Tessera.Engine.Storage;

namespace Tessera.Game.Platform;

/// <summary>
/// The game's own files kept in memory: for a data folder that takes no files (each may start from what the
/// folder still holds, read once) and for tools. Nothing outlives the run.
/// </summary>
public sealed class MemoryDataFiles(Func<string, byte[]?>? startFrom = null) : IDataFiles
{
    private readonly Dictionary<string, MemoryPreferencesStorage> _files = new(StringComparer.Ordinal);

    public IPreferencesStorage Open(string fileName, string kind)
    {
        var name = FolderDataFiles.PlainName(fileName);
        if (!_files.TryGetValue(name, out var file)) _files[name] = file = new MemoryPreferencesStorage(startFrom?.Invoke(name));
        return file;
    }
}
