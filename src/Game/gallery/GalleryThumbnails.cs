using System.Threading.Channels;
using Tessera.Engine.Drawing;
using Tessera.Game.Platform;

namespace Tessera.Game.Gallery;

/// <summary>
/// Small copies of the gallery's pictures, kept for the whole run (the game scene is built anew for every game,
/// this lives in the first scene). A picture is decoded once, on one of a few worker threads, when the gallery
/// screen first lists it, shrunk to at most <see cref="ThumbnailSide"/> pixels and its full size let go: memory grows by a
/// thumbnail a picture, never by the picture itself. A file that does not decode is remembered with its reason,
/// so it is said once and not read again until it changes.
/// </summary>
public sealed class GalleryThumbnails : PersistentController<GalleryThumbnails>
{
    /// <summary>The longer side of a thumbnail in pixels: sharp in the grid's cells of a large window, 160 KB for a 16:10 capture.</summary>
    public const int ThumbnailSide = 256;

    /// <summary>A decoded thumbnail, with the proportions and size of the picture it stands for.</summary>
    public sealed record Picture(Texture Thumbnail, float AspectRatio, int Width, int Height);

    // A file's version is its length and write time: a file replaced from outside is decoded again.
    private sealed record Known(long Length, long WriteTicks, Picture? Picture, string? Failure);

    private readonly Dictionary<string, Known> _known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<Picture?, string?>>> _waiting = new(StringComparer.Ordinal);

    /// <summary>Pictures decoded at once, each on a worker of its own: so many full-size pictures are in memory at most.</summary>
    public static readonly int Workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    private readonly Channel<(GalleryFolder.Entry Entry, IImageCodec Codec)> _queue =
        Channel.CreateUnbounded<(GalleryFolder.Entry, IImageCodec)>(new UnboundedChannelOptions { SingleWriter = true });

    private bool _workersStarted;

    /// <summary>Files asked for whose decode has not come back yet.</summary>
    public int Pending => _waiting.Count;

    /// <summary>How many thumbnails are kept.</summary>
    public int Count => _known.Values.Count(k => k.Picture is not null);

    /// <summary>
    /// What is known of this version of the file: true with the thumbnail or with the reason it does not decode,
    /// false when it has not been decoded yet.
    /// </summary>
    public bool TryGet(GalleryFolder.Entry entry, out Picture? picture, out string? failure)
    {
        picture = null;
        failure = null;
        if (!_known.TryGetValue(entry.Path, out var known) || known.Length != entry.Length || known.WriteTicks != entry.WriteTicks) return false;
        (picture, failure) = (known.Picture, known.Failure);
        return true;
    }

    /// <summary>
    /// Decodes the file on a worker thread and calls <paramref name="done"/> on the game's thread, in a later
    /// frame, with the thumbnail or the reason it could not be made. Asking again while one is on its way waits for it.
    /// </summary>
    public void Request(GalleryFolder.Entry entry, IImageCodec codec, Action<Picture?, string?> done)
    {
        if (_waiting.TryGetValue(entry.Path, out var listeners))
        {
            listeners.Add(done);
            return;
        }
        _waiting[entry.Path] = new List<Action<Picture?, string?>> { done };
        StartWorkers();
        _queue.Writer.TryWrite((entry, codec));
    }

    // Taken in the order asked, so the grid fills from the top.
    private void StartWorkers()
    {
        if (_workersStarted) return;
        _workersStarted = true;
        var reader = _queue.Reader;
        var dispatcher = world.Dispatcher;
        for (int i = 0; i < Workers; i++)
            Task.Run(async () =>
            {
                while (await reader.WaitToReadAsync().ConfigureAwait(false))
                    while (reader.TryRead(out var job))
                    {
                        var (picture, failure) = Decode(job.Entry.Path, job.Codec);
                        dispatcher.Post(() => Arrived(job.Entry, picture, failure));
                    }
            });
    }

    protected override void OnDestroy()
    {
        _queue.Writer.TryComplete();
        base.OnDestroy();
    }

    /// <summary>Keeps a thumbnail of a picture just written, from the picture in memory: nothing is read back.</summary>
    public Picture Add(string path, Texture full)
    {
        var picture = Shrink(full, path);
        var info = new FileInfo(path);
        Forget(path);
        _known[path] = new Known(info.Exists ? info.Length : 0, info.Exists ? info.LastWriteTimeUtc.Ticks : 0, picture, null);
        return picture;
    }

    /// <summary>Lets go of what is kept for a file deleted or gone.</summary>
    public void Forget(string path)
    {
        if (_known.Remove(path, out var known)) known.Picture?.Thumbnail.Release();
    }

    /// <summary>Lets go of every file not among <paramref name="paths"/> (what the folder holds now).</summary>
    public void KeepOnly(IEnumerable<string> paths)
    {
        var keep = new HashSet<string>(paths, StringComparer.Ordinal);
        foreach (var gone in _known.Keys.Where(p => !keep.Contains(p)).ToList()) Forget(gone);
    }

    private void Arrived(GalleryFolder.Entry entry, Picture? picture, string? failure)
    {
        if (_known.TryGetValue(entry.Path, out var old) && !ReferenceEquals(old.Picture, picture)) old.Picture?.Thumbnail.Release();
        _known[entry.Path] = new Known(entry.Length, entry.WriteTicks, picture, failure);
        if (!_waiting.Remove(entry.Path, out var listeners)) return;
        foreach (var listener in listeners) listener(picture, failure);
    }

    private static (Picture?, string?) Decode(string path, IImageCodec codec)
    {
        if (!GalleryFolder.TryReadPicture(path, codec, out var full, out var reason)) return (null, reason);
        return (Shrink(full!, path), null);
    }

    private static Picture Shrink(Texture full, string path) =>
        new(TextureScaling.ShrinkToFit(full, ThumbnailSide, "thumbnail " + Path.GetFileName(path)), (float)full.width / full.height, full.width, full.height);
}
