using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Storage;

/// <summary>
/// The persistent key-value store: string keys with int, float or string values. Reading an absent key (or one
/// of another type) gives 0, 0.0 or "". Writes stay in memory until <see cref="Save"/>. Damaged stored text is
/// kept aside, logged, and replaced by an empty store.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly IPreferencesStorage _storage;
    private readonly Logger _log;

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

    private void Set(string key, object value)
    {
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the whole store; a failed write is logged and the values stay in memory for the next try.</summary>
    public bool Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                // JSON has no NaN or infinity; those are written by name, as .NET spells them.
                float f => new JsonObject { ["float"] = float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }
        try
        {
            _storage.Write(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved: {ex.Message}");
            return false;
        }
    }

    private void Load()
    {
        string? text;
        try
        {
            text = _storage.Read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Move the unreadable file out of the way so the next save cannot overwrite the only copy.
            string aside;
            try { aside = _storage.KeepAside(); }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException) { aside = $"(could not be moved: {inner.Message})"; }
            _log.Error($"Preferences could not be read ({ex.Message}); kept aside as {aside}, starting with an empty store.");
            return;
        }
        if (text is null) return;

        if (!TryParse(text, out var problem))
        {
            _values.Clear();
            string aside;
            try { aside = _storage.KeepAside(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = $"(could not be moved: {ex.Message})"; }
            _log.Error($"Preferences were damaged ({problem}); kept aside as {aside}, starting with an empty store.");
        }
    }

    private bool TryParse(string text, out string problem)
    {
        // Anything the text can make the parser do counts as damage; a bad file must never stop the game.
        try
        {
            return TryRead(text, out problem);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            problem = ex is JsonException ? "not valid JSON: " + ex.Message : ex.Message;
            return false;
        }
    }

    private bool TryRead(string text, out string problem)
    {
        if (JsonNode.Parse(text) is not JsonObject obj)
        {
            problem = "not a JSON object";
            return false;
        }
        // Enumerating builds the key table, which is where repeated keys throw.
        foreach (var (key, node) in obj)
        {
            if (node is not JsonObject entry || entry.Count != 1)
            {
                problem = $"entry '{key}' is not a typed value";
                return false;
            }
            var (type, value) = entry.First();
            if (value is not JsonValue scalar || ReadValue(type, scalar) is not { } parsed)
            {
                problem = $"entry '{key}' has a bad {type} value";
                return false;
            }
            _values[key] = parsed;
        }
        problem = "";
        return true;
    }

    private static object? ReadValue(string type, JsonValue value)
    {
        switch (type)
        {
            case "int":
                return value.TryGetValue(out int i) ? i : null;
            case "float":
                if (value.TryGetValue(out float f)) return f;
                return value.TryGetValue(out string? named)
                       && float.TryParse(named, NumberStyles.Float, CultureInfo.InvariantCulture, out f)
                       && !float.IsFinite(f) ? f : null;
            case "string":
                return value.TryGetValue(out string? s) ? s : null;
            default:
                return null;
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(p => $"{p.Key}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}"));
}
