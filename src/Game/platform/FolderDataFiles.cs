using Tessera.Engine.Storage;

namespace Tessera.Game.Platform;

/// <summary>The game's own files as files in one folder, each written through a temporary file and a rename.</summary>
public sealed class FolderDataFiles(string folder) : IDataFiles
{
    public string Folder { get; } = folder;

    public IPreferencesStorage Open(string fileName, string kind) => new FilePreferencesStorage(Path.Combine(Folder, PlainName(fileName)), kind);

    // The names are the game's own; one that reaches out of the folder is a fault in the game, not a file to write.
    internal static string PlainName(string fileName) =>
        fileName.Length > 0 && fileName == Path.GetFileName(fileName) && fileName is not ("." or "..")
            ? fileName
            : throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
}
