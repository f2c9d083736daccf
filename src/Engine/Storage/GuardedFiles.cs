using System.Globalization;

namespace Tessera.Engine.Storage;

/// <summary>
/// Files in a folder that other hands may also put things into: a read that takes only a regular file of a bounded
/// size and can never wait on a pipe, and a write that makes a new file whole or not at all and never replaces
/// whatever already has the name.
/// </summary>
public static class GuardedFiles
{
    /// <summary>Whether anything (a file, a folder, a link even to nothing) has the name.</summary>
    public static bool IsTaken(string path) => NativeFiles.IsTaken(path);

    /// <summary>What the path names, following links.</summary>
    public static FileKind KindOf(string path) => NativeFiles.KindOf(path);

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>. Anything else is refused with an
    /// <see cref="IOException"/> whose message says why in words (a folder, a pipe, too large, not there); a file
    /// the user may not read throws <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[] ReadRegularFile(string path, long maxBytes)
    {
        var kind = NativeFiles.KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException("it is not there", path);
        if (kind != FileKind.RegularFile) throw new IOException($"it is {NotARegularFileException.Describe(kind)}, not a file");
        using var handle = NativeFiles.OpenToRead(path);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
            throw new IOException($"it holds {length.ToString("N0", CultureInfo.InvariantCulture)} bytes, more than the {maxBytes.ToString("N0", CultureInfo.InvariantCulture)} allowed");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>
    /// Writes <paramref name="data"/> as a new file at <paramref name="path"/>: into a temporary file beside it,
    /// flushed to the disk, then given the name in one step that refuses to replace anything, and the folder
    /// flushed. Answers false, leaving everything as it was, when the name is already taken; a failure to write
    /// (a full disk, a read-only folder) throws and leaves nothing behind.
    /// </summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> data)
    {
        if (NativeFiles.IsTaken(path)) return false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temporary = TemporaryName(path);
        try
        {
            using (var handle = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                RandomAccess.FlushToDisk(handle);
            }
            if (!NativeFiles.MoveNoReplace(temporary, path))
            {
                TryDelete(temporary);
                return false;
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        // The file is whole whatever this answers; the flush only makes its name survive a power cut.
        NativeFiles.FlushFolder(folder);
        return true;
    }

    // Hidden and with a name no pattern of the caller's matches (".tmp" at the end), unique per write.
    private static string TemporaryName(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
