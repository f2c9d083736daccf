using System.Globalization;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Storage;

/// <summary>
/// The persistent key-value store: string keys with int, float or string values. Reading an absent key (or one
/// of another type) gives 0, 0.0 or "". Writes stay in memory until <see cref="Save"/>. Damaged stored text is
/// kept aside whole and logged; the entries that read well are kept (and written back at once), the rest are
/// logged by key. Stored text that could not be kept aside is never saved over.
/// </summary>
public sealed class Preferences
{
    // Enough to see what went wrong; a file of junk entries must not flood the log.
    private const int MaxRefusalsNamed = 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly IPreferencesStorage _storage;
    private readonly Logger _log;
    private string? _lastSaveFailure;
    // Set while damaged stored text could not be moved out of the way: it is the only copy, so no save may replace it.
    private bool _damagedInPlace;

    public Preferences(IPreferencesStorage storage, Logger log)
    {
        _storage = storage;
        _log = log;
        Load();
    }

    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>The value stored under the key, whatever its type (int, float or string).</summary>
    public bool TryGetValue(string key, out object value) => _values.TryGetValue(key, out value!);

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var stored) && stored.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// The int stored under the key if the rule allows it. Null when the key is absent, or when it holds another
    /// type or a value the rule refuses, which is logged naming the key: <paramref name="expected"/> says what
    /// belongs there ("an int 0 or 1").
    /// </summary>
    public int? ReadInt(string key, Func<int, bool>? allowed = null, string expected = "an int")
    {
        if (!_values.TryGetValue(key, out var stored)) return null;
        if (stored is int value && (allowed is null || allowed(value))) return value;
        Refuse(key, stored, expected);
        return null;
    }

    /// <summary>The string stored under the key if the rule allows it; otherwise as <see cref="ReadInt"/>.</summary>
    public string? ReadString(string key, Func<string, bool>? allowed = null, string expected = "a string")
    {
        if (!_values.TryGetValue(key, out var stored)) return null;
        if (stored is string value && (allowed is null || allowed(value))) return value;
        Refuse(key, stored, expected);
        return null;
    }

    private void Refuse(string key, object stored, string expected) =>
        _log.Warning($"The stored preference '{Shortened(key)}' is not used: it holds {Describe(stored)}, not {expected}.");

    /// <summary>
    /// Writes the whole store; a failed write is logged and the values stay in memory for the next try. A store
    /// that holds what it last read or wrote is not written again: many callers save after every change they
    /// make, also when the value set was the one stored, and each write is flushed to the disk.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty && !_damagedInPlace) return true;
        var text = PreferencesText.Format(_values);
        try
        {
            if (_damagedInPlace)
            {
                try
                {
                    _storage.KeepAside();
                }
                // Gone meanwhile (the player removed it): nothing is left to protect.
                catch (FileNotFoundException) { }
                _damagedInPlace = false;
            }
            _storage.Write(text);
            IsDirty = false;
            _lastSaveFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The same refusal at every save (a directory in the way) is told once, until a save succeeds.
            if (ex.Message != _lastSaveFailure)
                _log.Error(_damagedInPlace
                    ? $"Preferences are not saved: the stored file, which could not be used, could not be kept aside ({ex.Message}), and saving would overwrite it."
                    : $"Preferences could not be saved: {ex.Message}");
            _lastSaveFailure = ex.Message;
            return false;
        }
        finally
        {
            LogWarnings();
        }
    }

    private void Load()
    {
        byte[]? text;
        try
        {
            text = _storage.Read();
        }
        catch (NotARegularFileException ex)
        {
            _log.Error($"Preferences are not read: {ex.Message}. The game starts with an empty store kept in memory, and nothing is saved while that is in the way.");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Move the unreadable file out of the way so the next save cannot overwrite the only copy.
            _log.Error($"Preferences could not be read ({ex.Message}); {KeepAside()}, starting with an empty store.");
            return;
        }
        finally
        {
            LogWarnings();
        }
        if (text is null) return;

        var reading = PreferencesText.Parse(text);
        foreach (var (key, value) in reading.Values) _values[key] = value;
        if (reading.IsWhole) return;

        foreach (var (key, why) in reading.Refused.Take(MaxRefusalsNamed)) _log.Warning($"The stored preference '{Shortened(key)}' is refused: {why}.");
        if (reading.Refused.Count > MaxRefusalsNamed)
            _log.Warning($"{(reading.Refused.Count - MaxRefusalsNamed).ToString("N0", CultureInfo.InvariantCulture)} more stored preferences are refused; the file kept aside holds them all.");
        var aside = KeepAside();
        if (_values.Count == 0)
        {
            _log.Error($"Preferences were damaged ({reading.Summary}); {aside}, starting with an empty store.");
            return;
        }
        _log.Error($"Preferences were damaged ({reading.Summary}); {aside}, keeping the {PreferencesText.Entries(_values.Count)} that read well.");
        // What was kept goes back to disk at once, unless that would overwrite the only copy of the damaged file.
        IsDirty = true;
        if (!_damagedInPlace) Save();
    }

    /// <summary>Moves the stored text aside, answering what became of it, for the log.</summary>
    private string KeepAside()
    {
        try
        {
            return $"kept aside as {_storage.KeepAside()}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _damagedInPlace = true;
            return $"it could not be kept aside ({ex.Message}), so nothing is saved over it until it can be";
        }
    }

    private void LogWarnings()
    {
        foreach (var warning in _storage.TakeWarnings()) _log.Warning(warning);
    }

    private static string Describe(object value) => value switch
    {
        int i => $"the int {i}",
        float f => $"the float {f.ToString(CultureInfo.InvariantCulture)}",
        string s => $"the string \"{Shortened(s)}\"",
        _ => "a value",
    };

    // A stored key or text can be as long as the file: a log line shows its beginning.
    private static string Shortened(string text) => text.Length > 40 ? text[..40] + "…" : text;

    public override string ToString() => string.Join(", ", _values.Select(p => $"{p.Key}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}"));
}
