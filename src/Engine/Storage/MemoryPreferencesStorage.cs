using System.Text;

namespace Tessera.Engine.Storage;

/// <summary>Preferences kept in memory only: for tests, tools and a data folder that takes no files.</summary>
public sealed class MemoryPreferencesStorage : IPreferencesStorage
{
    // Written into one growing buffer, as a file is written from the writer's own: a game saved after every move
    // would otherwise copy its whole text at each save, which a file never does.
    private byte[] _buffer = [];
    private int _length = -1;
    private byte[]? _read;

    public MemoryPreferencesStorage(string? initial = null)
    {
        if (initial is not null) Write(initial);
        Writes = 0;
    }

    /// <summary>Starts from stored bytes as they were read from a file, bad bytes and all.</summary>
    public MemoryPreferencesStorage(byte[]? stored)
    {
        if (stored is not null) Write(stored);
        Writes = 0;
    }

    public string? Text => _length < 0 ? null : Encoding.UTF8.GetString(_buffer, 0, _length);
    public List<string> KeptAside { get; } = new();
    public int Writes { get; private set; }

    public byte[]? Read() => _length < 0 ? null : _read ??= _buffer[.._length];

    public void Write(string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        Encoding.UTF8.GetBytes(text, Room(length));
        Stored(length);
    }

    public void Write(ReadOnlySpan<byte> utf8)
    {
        utf8.CopyTo(Room(utf8.Length));
        Stored(utf8.Length);
    }

    public void Delete()
    {
        _length = -1;
        _read = null;
    }

    public string KeepAside()
    {
        if (Text is { } text) KeptAside.Add(text);
        Delete();
        return "memory";
    }

    private Span<byte> Room(int length)
    {
        if (_buffer.Length < length) _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
        return _buffer.AsSpan(0, length);
    }

    private void Stored(int length)
    {
        _length = length;
        _read = null;
        Writes++;
    }
}
