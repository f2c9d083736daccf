using System.Text;

namespace Tessera.Engine.Storage;

/// <summary>Preferences kept in memory only: for tests and tools.</summary>
public sealed class MemoryPreferencesStorage : IPreferencesStorage
{
    public MemoryPreferencesStorage(string? initial = null) => Text = initial;

    public string? Text { get; private set; }
    public List<string> KeptAside { get; } = new();
    public int Writes { get; private set; }

    public byte[]? Read() => Text is null ? null : Encoding.UTF8.GetBytes(Text);

    public void Write(string text)
    {
        Text = text;
        Writes++;
    }

    public string KeepAside()
    {
        if (Text is not null) KeptAside.Add(Text);
        Text = null;
        return "memory";
    }
}
