using System.Text;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Game.Platform;

/// <summary>
/// One file of the game's own read and written whole: what cannot be used (unreadable, not text, refused by its
/// reader) is moved aside under a new name with a line in the log, so nothing the player had is overwritten, and
/// the game starts afresh. Something other than a file in its place is left alone and nothing is written there.
/// </summary>
public sealed class StoredDocument
{
    private readonly IPreferencesStorage _storage;
    private readonly Logger _log;
    private string? _lastWriteFailure;
    // While set, what lies on the disk is the only copy of something that could not be used, or no file at all:
    // a write would replace it, so none is made this run.
    private string? _blocked;

    /// <param name="what">What the file holds, as the log names it ("The unfinished game").</param>
    /// <param name="instead">What happens instead when it cannot be used ("a new game starts").</param>
    public StoredDocument(IPreferencesStorage storage, Logger log, string what, string instead)
    {
        _storage = storage;
        _log = log;
        What = what;
        Instead = instead;
    }

    public string What { get; }
    public string Instead { get; }

    /// <summary>Where it lies, for the log: the file's name, or "memory".</summary>
    public string Name => _storage is FilePreferencesStorage file ? $"'{Path.GetFileName(file.Path)}'" : "memory";

    /// <summary>True while nothing may be written: see <see cref="Read"/>.</summary>
    public bool IsBlocked => _blocked is not null;

    /// <summary>The stored text, or null when nothing is stored or what is stored could not be read (then set aside and logged).</summary>
    public string? Read()
    {
        byte[]? bytes;
        try
        {
            bytes = _storage.Read();
        }
        catch (NotARegularFileException ex)
        {
            _blocked = ex.Message;
            _log.Error($"{What} is not read: {ex.Message}. {Capital(Instead)}, and nothing is saved there while that is in the way.");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({ex.Message})");
            return null;
        }
        finally
        {
            LogWarnings();
        }
        if (bytes is null) return null;
        if (bytes.Length == 0)
        {
            SetAside("is empty");
            return null;
        }
        try
        {
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            SetAside("is not text");
            return null;
        }
    }

    /// <summary>
    /// Moves what is stored aside, with one line that says why it was not used, where it went and what happens
    /// instead; <paramref name="why"/> completes "{What} in {Name} …" ("is truncated").
    /// </summary>
    public void SetAside(string why)
    {
        try
        {
            var aside = _storage.KeepAside();
            _log.Error($"{What} in {Name} {why}; it is kept aside as {aside}, and {Instead}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _blocked = ex.Message;
            _log.Error($"{What} in {Name} {why}; it could not be kept aside ({ex.Message}), so {Instead} and nothing is saved over it this time.");
        }
        finally
        {
            LogWarnings();
        }
    }

    /// <summary>Replaces what is stored; a failure is logged (the same failure once) and false.</summary>
    public bool Write(string text) => Write(Encoding.UTF8.GetBytes(text));

    /// <summary>The same, for text already encoded as UTF-8.</summary>
    public bool Write(ReadOnlySpan<byte> utf8)
    {
        if (_blocked is not null) return false;
        try
        {
            _storage.Write(utf8);
            _lastWriteFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex.Message != _lastWriteFailure) _log.Error($"{What} could not be saved: {ex.Message}");
            _lastWriteFailure = ex.Message;
            return false;
        }
        finally
        {
            LogWarnings();
        }
    }

    /// <summary>Removes what is stored, so that the next start finds nothing; a failure is logged and false.</summary>
    public bool Delete()
    {
        if (_blocked is not null) return false;
        try
        {
            _storage.Delete();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{What} could not be removed: {ex.Message}");
            return false;
        }
        finally
        {
            LogWarnings();
        }
    }

    private void LogWarnings()
    {
        foreach (var warning in _storage.TakeWarnings()) _log.Warning(warning);
    }

    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
