using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tessera.Engine.Storage;

/// <summary>
/// Preferences in one JSON file. Writes go to a temporary file beside it, are flushed to the disk and then
/// renamed over the old file, and the folder is flushed after the rename, so neither an interrupted write nor a
/// power cut leaves a damaged or lost store behind. Only a regular file is ever read or replaced; a link to one
/// is followed. The game keeps its other whole files (an unfinished game, the statistics) the same way.
/// </summary>
public sealed class FilePreferencesStorage : IPreferencesStorage
{
    /// <summary>Far above what the game stores; a bigger file is junk, and reading it could exhaust memory.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const int MaxTries = 100;

    private readonly string _path;
    private readonly List<string> _warnings = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private readonly string _kind;

    /// <param name="kind">What the file is, for the words of a refusal ("a preferences file").</param>
    public FilePreferencesStorage(string path, string kind = "a preferences file")
    {
        _path = path;
        _kind = kind;
    }

    public string Path => _path;

    /// <summary>Runs after half of a write has reached the temporary file: lets tests break a write half-way.</summary>
    internal Action? AfterPartialWrite { get; set; }

    /// <summary>Flushes the written temporary file to the disk; tests replace it to make the flush fail.</summary>
    internal Action<SafeFileHandle> FlushFile { get; set; } = RandomAccess.FlushToDisk;

    /// <summary>Flushes the folder after the rename, answering why it could not (or null); tests watch it.</summary>
    internal Func<string, string?> FlushFolder { get; set; } = NativeFiles.FlushFolder;

    public byte[]? Read()
    {
        var kind = NativeFiles.KindOf(_path);
        if (kind == FileKind.Missing) return NativeFiles.IsTaken(_path) ? throw LinkToNothing() : null;
        if (kind != FileKind.RegularFile) throw new NotARegularFileException(_path, kind);
        using var handle = NativeFiles.OpenToRead(_path);
        long length = RandomAccess.GetLength(handle);
        if (length > MaxFileBytes) throw TooLarge(length);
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

    public void Write(string text) => Write(Encoding.UTF8.GetBytes(text));

    public void Write(ReadOnlySpan<byte> bytes)
    {
        var target = FileToReplace();
        var kind = NativeFiles.KindOf(target);
        if (kind is not (FileKind.Missing or FileKind.RegularFile)) throw new NotARegularFileException(_path, kind);
        if (bytes.Length > MaxFileBytes) throw TooLarge(bytes.Length);
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(target))!;
        Directory.CreateDirectory(directory);

        var (temporary, handle) = CreateTemporary(target);
        try
        {
            using (handle)
            {
                int half = bytes.Length / 2;
                RandomAccess.Write(handle, bytes[..half], 0);
                AfterPartialWrite?.Invoke();
                RandomAccess.Write(handle, bytes[half..], half);
                FlushFile(handle);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        if (FlushFolder(directory) is { } why)
            Warn($"'{System.IO.Path.GetFileName(target)}' was saved, but the folder '{directory}' could not be flushed ({why}); a power cut may still lose the save.");
    }

    /// <summary>
    /// Removes the file (a link itself, not what it names, so the next write makes a plain file again) and flushes
    /// the folder, so a power cut cannot bring it back. Something other than a file in its place is left alone.
    /// </summary>
    public void Delete()
    {
        if (!NativeFiles.IsTaken(_path)) return;
        bool link = new FileInfo(_path).LinkTarget is not null;
        var kind = link ? FileKind.RegularFile : NativeFiles.KindOf(_path);
        if (kind != FileKind.RegularFile) throw new NotARegularFileException(_path, kind);
        File.Delete(_path);
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!;
        if (FlushFolder(directory) is { } why)
            Warn($"'{System.IO.Path.GetFileName(_path)}' was removed, but the folder '{directory}' could not be flushed ({why}); a power cut may bring it back.");
    }

    public string KeepAside()
    {
        if (!NativeFiles.IsTaken(_path)) throw new FileNotFoundException($"'{_path}' is not there to keep aside", _path);
        for (int n = 0; n < MaxTries; n++)
        {
            var aside = n == 0 ? _path + ".corrupt" : $"{_path}.corrupt-{n}";
            if (NativeFiles.IsTaken(aside)) continue;
            try
            {
                File.Move(_path, aside);
                return aside;
            }
            // Taken between the look and the move: try the next name.
            catch (IOException) when (NativeFiles.IsTaken(aside) && NativeFiles.IsTaken(_path)) { }
        }
        throw new IOException($"no free name to keep '{_path}' aside under (tried {MaxTries})");
    }

    public IReadOnlyList<string> TakeWarnings()
    {
        var taken = _warnings.ToArray();
        _warnings.Clear();
        return taken;
    }

    // A link is followed to the file it names, so a store the player keeps elsewhere on purpose stays there. A link
    // to nothing is refused rather than replaced: what it should reach may only be out of reach for now.
    private string FileToReplace()
    {
        if (new FileInfo(_path).LinkTarget is null) return _path;
        if (NativeFiles.KindOf(_path) == FileKind.Missing) throw LinkToNothing();
        return File.ResolveLinkTarget(_path, returnFinalTarget: true)!.FullName;
    }

    private NotARegularFileException LinkToNothing() =>
        new(_path, $"a link to '{new FileInfo(_path).LinkTarget}', which is not there");

    // The usual name, or the next free one when the usual name is taken by something other than a file left over
    // from an earlier write. Creating anew never opens what is already there, so nothing is written through.
    private (string Path, SafeFileHandle Handle) CreateTemporary(string target)
    {
        for (int n = 0; n < MaxTries; n++)
        {
            var temporary = n == 0 ? target + ".tmp" : $"{target}.tmp-{n}";
            RemoveIfLeftOver(temporary);
            if (NativeFiles.IsTaken(temporary))
            {
                Warn($"'{temporary}' is {Describe(temporary)}, not a temporary file this store can use; it is left as it is and another name is used.");
                continue;
            }
            try
            {
                return (temporary, File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None));
            }
            catch (IOException) when (NativeFiles.IsTaken(temporary)) { }
        }
        throw new IOException($"no free name for a temporary file beside '{target}' (tried {MaxTries})");
    }

    // A save in flight holds its temporary file locked (as this store's own writes do), so a file of the name that
    // can be locked is left over from a crash, and one that cannot belongs to another running copy of the game.
    // It is removed while locked, so that copy cannot start writing to it in between.
    private static void RemoveIfLeftOver(string path)
    {
        if (NativeFiles.KindOf(path) != FileKind.RegularFile || new FileInfo(path).LinkTarget is not null) return;
        try
        {
            using var held = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.None);
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string Describe(string path)
    {
        if (new FileInfo(path).LinkTarget is not null) return "a link";
        var kind = NativeFiles.KindOf(path);
        return kind == FileKind.RegularFile ? "a file in use by another running copy or that could not be removed" : NotARegularFileException.Describe(kind);
    }

    private void Warn(string text)
    {
        if (_warned.Add(text)) _warnings.Add(text);
    }

    private IOException TooLarge(long length) =>
        new($"'{_path}' holds {length.ToString("N0", CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes.ToString("N0", CultureInfo.InvariantCulture)} {_kind} may hold");

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
