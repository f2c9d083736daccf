using System.Text.RegularExpressions;
using Tessera.Engine.Drawing;
using Tessera.Engine.Storage;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>
/// What the gallery folder holds: every "*.png" entry, in the order the pictures were kept, and which of them are
/// the gallery's own ("Image" and a number from 1 to 99,999), the only files a delete-all may remove.
/// </summary>
public static partial class GalleryFolder
{
    /// <summary>One "*.png" entry of the folder: its path, its name without the extension, and what it is.</summary>
    public readonly record struct Entry(string Path, string ImageName, FileKind Kind, long Length, long WriteTicks);

    [GeneratedRegex(@"^Image([1-9][0-9]{0,4})\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();

    /// <summary>A name as it may be shown or logged: a control character (a line break in a file name) becomes "?".</summary>
    public static string Printable(string name) =>
        name.Any(char.IsControl) ? new string(name.Select(c => char.IsControl(c) ? '?' : c).ToArray()) : name;

    /// <summary>Whether a file name (without folder) is one the gallery writes itself.</summary>
    public static bool IsOwnPicture(string fileName) => OwnName().IsMatch(fileName);

    /// <summary>
    /// The folder's "*.png" entries, oldest first (by the time each was written, then by name), so a new picture
    /// comes last and the list keeps its order from one run to the next. Folders and other things that are not
    /// files are listed too, with their kind, for the caller to skip and say so.
    /// </summary>
    public static List<Entry> List(string folder)
    {
        var entries = new List<Entry>();
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*.png"))
        {
            var kind = GuardedFiles.KindOf(path);
            long length = 0, ticks = 0;
            if (kind == FileKind.RegularFile)
            {
                try
                {
                    var info = new FileInfo(path);
                    length = info.Length;
                    ticks = info.LastWriteTimeUtc.Ticks;
                }
                // Gone or out of reach since the listing: the read that follows says why.
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            entries.Add(new Entry(path, System.IO.Path.GetFileNameWithoutExtension(path), kind, length, ticks));
        }
        entries.Sort((a, b) => a.WriteTicks != b.WriteTicks ? a.WriteTicks.CompareTo(b.WriteTicks) : string.CompareOrdinal(a.ImageName, b.ImageName));
        return entries;
    }

    /// <summary>The gallery's own picture files in the folder (regular files only), in no particular order.</summary>
    public static List<string> OwnPictures(string folder) =>
        Directory.EnumerateFiles(folder, "Image*.png")
            .Where(path => IsOwnPicture(System.IO.Path.GetFileName(path)) && GuardedFiles.KindOf(path) == FileKind.RegularFile)
            .ToList();

    /// <summary>A gallery file above this is no picture the game made: it is not read, so it cannot exhaust memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The largest picture decoded: a capture of an 8K screen. A bigger size in a header is refused before any pixel memory is taken.</summary>
    public const long MaxPicturePixels = 7680L * 4320;

    /// <summary>
    /// Reads and decodes one picture file. Answers false with the reason in words (not there, a folder, too large,
    /// not readable, not a PNG, damaged, too many pixels) instead of throwing; safe on any thread.
    /// </summary>
    public static bool TryReadPicture(string path, IImageCodec codec, out Texture? picture, out string reason)
    {
        picture = null;
        byte[] bytes;
        try
        {
            bytes = GuardedFiles.ReadRegularFile(path, MaxFileBytes);
        }
        catch (UnauthorizedAccessException)
        {
            reason = "the game may not read it";
            return false;
        }
        catch (IOException ex)
        {
            reason = ex.Message;
            return false;
        }
        try
        {
            if (codec.TryDecodePng(bytes, MaxPicturePixels, out picture, out reason) && picture is not null) return true;
        }
        // The codec refuses without throwing; a fault of its own must still not end the listing.
        catch (Exception ex)
        {
            reason = ex.Message;
        }
        picture = null;
        if (string.IsNullOrEmpty(reason)) reason = "it does not decode as a PNG picture";
        return false;
    }
}
