using Tessera.Engine.Storage;

namespace Tessera.Game.Platform;

/// <summary>
/// The game's own files in the data folder beside the preferences (the unfinished game, the statistics), each
/// one whole text written atomically. A folder that takes no files gives stores kept in memory.
/// </summary>
public interface IDataFiles
{
    /// <param name="fileName">A plain file name in the data folder, never a path.</param>
    /// <param name="kind">What the file is, for the words of a refusal ("a statistics file").</param>
    IPreferencesStorage Open(string fileName, string kind);
}
