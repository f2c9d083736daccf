namespace Tessera.Engine.Storage;

/// <summary>The store's path names something other than a regular file, which the store neither reads nor replaces.</summary>
public sealed class NotARegularFileException : IOException
{
    internal NotARegularFileException(string path, FileKind kind)
        : this(path, $"{Describe(kind)}, not a regular file")
    {
    }

    internal NotARegularFileException(string path, string what)
        : base($"'{path}' is {what}; it is left as it is") => Path = path;

    public string Path { get; }

    internal static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.NamedPipe => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "something",
    };
}
