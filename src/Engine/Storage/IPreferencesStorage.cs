namespace Tessera.Engine.Storage;

/// <summary>Where the preferences store (or another store of one whole text) keeps its text between runs.</summary>
public interface IPreferencesStorage
{
    /// <summary>
    /// The stored text as it lies on the disk (UTF-8), or null when nothing is stored yet. Bytes, not a string, so
    /// that bytes which are not UTF-8 reach the reader and are refused there instead of being replaced unseen.
    /// </summary>
    byte[]? Read();

    /// <summary>Replaces the stored text as a whole; a failure half-way leaves the old text in place.</summary>
    void Write(string text);

    /// <summary>The same as <see cref="Write(string)"/> for text already encoded as UTF-8, which a frequent writer keeps in one buffer.</summary>
    void Write(ReadOnlySpan<byte> utf8) => Write(System.Text.Encoding.UTF8.GetString(utf8));

    /// <summary>Moves damaged stored text out of the way, answering where it went (for the log).</summary>
    string KeepAside();

    /// <summary>Removes the stored text, so that the next read finds nothing stored; nothing stored is no fault.</summary>
    void Delete() => throw new NotSupportedException($"{GetType().Name} cannot remove what it stores");

    /// <summary>What went oddly but did not stop the last read or write, each told once, for the log.</summary>
    IReadOnlyList<string> TakeWarnings() => Array.Empty<string>();
}
