using System.Text;

namespace Tessera.Engine.Storage;

/// <summary>Preferences kept in memory only: for tests, tools and a data folder that takes no files.</summary>
public sealed class MemoryPreferencesStorage : IPreferencesStorage
{
    private byte[]? _stored;

    public MemoryPreferencesStorage(string? initial = null) => _stored = initial is null ? null : Encoding.UTF8.GetBytes(initial);

    /// <summary>Starts from stored bytes as they were read from a file, bad bytes and all.</summary>
    public MemoryPreferencesStorage(byte[]? stored) => _stored = stored;

    public string? Text => _stored is null ? null : Encoding.UTF8.GetString(_stored);
    public List<string> KeptAside { get; } = new();
    public int Writes { get; private set; }

    public byte[]? Read() => _stored;

    public void Write(string text)
    {
        _stored = Encoding.UTF8.GetBytes(text);
        Writes++;
    }

    public void Delete() => _stored = null;

    public string KeepAside()
    {
        if (Text is { } text) KeptAside.Add(text);
        _stored = null;
        return "memory";
    }
}
