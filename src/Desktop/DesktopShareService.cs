using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Game.Platform;

namespace Tessera.Desktop;

/// <summary>
/// Sharing on the desktop, which has no share sheet: the picture is written as a PNG where the player finds it
/// (the pictures folder's "Tessera", else the data folder's "Pictures"), never over a file already there, and the
/// text is put on the system clipboard. Encoding and writing run on a worker thread; the answer comes back on the
/// game's thread.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    public const string FolderName = "Tessera";
    public const string FallbackFolderName = "Pictures";
    private const int MaxNamesTried = 100;

    private readonly World _world;
    private readonly IImageCodec _codec;
    private readonly IReadOnlyList<string> _folders;
    private readonly string? _home;
    private readonly Func<DateTime> _now;

    /// <param name="picturesFolder">The player's pictures folder, or null when none is known.</param>
    /// <param name="now">The local time a file is named after; tests pass their own.</param>
    public DesktopShareService(World world, IImageCodec codec, string dataFolder, string? picturesFolder, string? home,
        Func<DateTime>? now = null)
    {
        _world = world;
        _codec = codec;
        var folders = new List<string>();
        if (picturesFolder is not null) folders.Add(Path.Combine(picturesFolder, FolderName));
        folders.Add(Path.Combine(dataFolder, FallbackFolderName));
        _folders = folders;
        _home = string.IsNullOrEmpty(home) ? null : Path.TrimEndingDirectorySeparator(home);
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>The folders tried in turn for a picture.</summary>
    public IReadOnlyList<string> Folders => _folders;

    public void Share(Texture picture, string text, Action<ShareResult> onShared)
    {
        // On the game's thread: the clipboard belongs to the window.
        bool copied = CopyToClipboard(text);
        Keep(picture, copied, onShared);
    }

    public void OpenShareButton(Texture screenshot, Action<ShareResult> onShared) => Keep(screenshot, textCopied: false, onShared);

    /// <summary>The folder as the player reads it, the home folder written "~".</summary>
    public string Shown(string folder) =>
        _home is not null && (folder == _home || folder.StartsWith(_home + "/", StringComparison.Ordinal)) ? "~" + folder[_home.Length..] : folder;

    private bool CopyToClipboard(string text)
    {
        if (_world.Services.TryGet<IClipboard>() is not { } clipboard)
        {
            _world.Log.Error("There is no clipboard to put the share text on.");
            return false;
        }
        clipboard.SetText(text);
        // Read back: a window that is not up takes nothing.
        if (clipboard.GetText() == text) return true;
        _world.Log.Error("The share text could not be put on the clipboard.");
        return false;
    }

    private void Keep(Texture picture, bool textCopied, Action<ShareResult> onShared)
    {
        // A copy of its own: the caller may change or drop the picture while it is written.
        var copy = new Texture(picture.width, picture.height, picture.pixels, picture.name);
        var stamp = _now();
        var log = _world.Log;
        var dispatcher = _world.Dispatcher;
        Task.Run(() => Write(copy, stamp, textCopied, log)).ContinueWith(written =>
        {
            var result = written.IsCompletedSuccessfully ? written.Result : Unexpected(written.Exception, log);
            dispatcher.Post(() => onShared(result));
        }, TaskScheduler.Default);
    }

    private static ShareResult Unexpected(Exception? ex, Engine.Diagnostics.Logger log)
    {
        log.Error($"The shared picture could not be kept: {ex?.GetBaseException().Message}");
        return ShareResult.Failed("The picture could not be kept.");
    }

    private ShareResult Write(Texture picture, DateTime stamp, bool textCopied, Engine.Diagnostics.Logger log)
    {
        byte[] png;
        try
        {
            png = _codec.EncodePng(picture);
        }
        catch (Exception ex)
        {
            log.Error($"The shared picture could not be encoded: {ex.Message}");
            return ShareResult.Failed("The picture could not be made into a PNG file.");
        }
        var refusals = new List<(string Folder, string Problem)>();
        foreach (var folder in _folders)
        {
            if (TryWrite(folder, png, stamp, out var path, out var problem))
            {
                log.Info($"The shared picture is in {path}");
                return ShareResult.Kept(path, folder, Shown(folder), textCopied);
            }
            log.Error($"The shared picture could not be written in {folder}: {problem}");
            refusals.Add((folder, problem));
        }
        return ShareResult.Failed(Explain(refusals));
    }

    // Short enough for the notice's two lines; the log has each folder's whole story.
    private string Explain(List<(string Folder, string Problem)> refusals)
    {
        var (first, why) = refusals[0];
        if (refusals.Count == 1) return $"Nothing could be written in {Shown(first)}: {why}.";
        var (_, other) = refusals[^1];
        return why == other
            ? $"Nothing could be written in {Shown(first)} or the game's data folder: {why}."
            : $"Nothing could be written in {Shown(first)} ({why}) or the game's data folder ({other}).";
    }

    /// <summary>
    /// Written whole under a temporary name, flushed, then given its name only if nothing has that name yet: a
    /// crash leaves no half picture under a real name, and no file of the player's is ever replaced.
    /// </summary>
    private static bool TryWrite(string folder, byte[] png, DateTime stamp, out string path, out string problem)
    {
        path = "";
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(folder);
            var written = Path.Combine(folder, $".{FolderName}-{Guid.NewGuid():N}.png.tmp");
            temporary = written;
            using (var stream = new FileStream(written, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }
            var name = $"{FolderName}-{stamp:yyyy-MM-dd-HHmmss}";
            for (int i = 1; i <= MaxNamesTried; i++)
            {
                var candidate = Path.Combine(folder, (i == 1 ? name : $"{name}-{i}") + ".png");
                if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
                try
                {
                    File.Move(written, candidate, overwrite: false);
                    temporary = null;
                    path = candidate;
                    problem = "";
                    return true;
                }
                catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
                {
                    // Taken meanwhile by another share: the next name.
                }
            }
            problem = $"{MaxNamesTried} names for this second are taken";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The system's words for a file in the way name the file, not the trouble.
            problem = File.Exists(folder) ? "a file of that name is in the way"
                : ((ex.InnerException as IOException)?.Message ?? ex.Message).TrimEnd('.');
            return false;
        }
        finally
        {
            if (temporary is not null)
                try { File.Delete(temporary); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
