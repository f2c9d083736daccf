using System.Text;

namespace Tessera.Engine.Storage;

/// <summary>
/// Preferences in one JSON file. Writes go to a temporary file beside it, are flushed to the disk and then
/// renamed over the old file, so an interrupted write never leaves a damaged store behind.
/// </summary>
public sealed class FilePreferencesStorage : IPreferencesStorage
{
    private readonly string _path;

    public FilePreferencesStorage(string path) => _path = path;

    public string Path => _path;

    /// <summary>Runs after half of a write has reached the temporary file: lets tests break a write half-way.</summary>
    internal Action? AfterPartialWrite { get; set; }

    public string? Read() => File.Exists(_path) ? File.ReadAllText(_path, Encoding.UTF8) : null;

    public void Write(string text)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temporary = _path + ".tmp";
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                int half = bytes.Length / 2;
                stream.Write(bytes, 0, half);
                AfterPartialWrite?.Invoke();
                stream.Write(bytes, half, bytes.Length - half);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public string KeepAside()
    {
        var aside = _path + ".corrupt";
        for (int n = 1; File.Exists(aside); n++) aside = $"{_path}.corrupt-{n}";
        File.Move(_path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
