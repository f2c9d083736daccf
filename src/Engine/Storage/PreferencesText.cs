using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Engine.Storage;

/// <summary>
/// The stored form of the preferences: one JSON object whose entries are {"int": n}, {"float": x} or
/// {"string": s}. Reading keeps every entry that reads well and names the rest.
/// </summary>
internal static class PreferencesText
{
    /// <summary>What a stored text gave: the values that read well, the refused entries, and what spoilt the whole.</summary>
    internal sealed class Reading
    {
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

        private readonly Dictionary<string, int> _refusedAt = new(StringComparer.Ordinal);

        /// <summary>Each refused entry as its key and the reason, in the order the keys first appear.</summary>
        public List<(string Key, string Why)> Refused { get; } = new();

        public bool IsRefused(string key) => _refusedAt.ContainsKey(key);

        /// <summary>Refuses the key, or gives an already refused key its new reason, in its first place.</summary>
        public void Refuse(string key, string why)
        {
            if (_refusedAt.TryGetValue(key, out int at)) Refused[at] = (key, why);
            else
            {
                _refusedAt[key] = Refused.Count;
                Refused.Add((key, why));
            }
        }

        /// <summary>What kept the text from reading to its end as one object, or null.</summary>
        public string? Problem { get; set; }

        public bool IsWhole => Problem is null && Refused.Count == 0;

        public string Summary => Problem is null
            ? $"{Entries(Refused.Count)} refused"
            : Refused.Count == 0 ? Problem : $"{Problem}; {Entries(Refused.Count)} refused";
    }

    // One for every save: options made afresh would build their caches again each time.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Format(IEnumerable<KeyValuePair<string, object>> values)
    {
        var root = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                // JSON has no NaN or infinity; those are written by name, as .NET spells them.
                float f => new JsonObject { ["float"] = float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["string"] = (string)value },
            };
        }
        return root.ToJsonString(Indented);
    }

    public static Reading Parse(ReadOnlySpan<byte> text)
    {
        var reading = new Reading();
        var repeated = new HashSet<string>(StringComparer.Ordinal);
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = 64 });
        bool inObject = false;
        // Anything the text can make the reader do counts as damage; a bad file must never stop the game.
        try
        {
            if (text.Trim(" \t\r\n"u8).IsEmpty)
            {
                reading.Problem = "the file is empty";
                return reading;
            }
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                reading.Problem = "not a JSON object";
                return reading;
            }
            inObject = true;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                using var entry = JsonDocument.ParseValue(ref reader);
                if (repeated.Contains(key)) continue;
                if (reading.Values.Remove(key) || reading.IsRefused(key))
                {
                    // Which of two values was meant cannot be known: neither is used.
                    repeated.Add(key);
                    reading.Refuse(key, "it appears more than once");
                    continue;
                }
                if (ReadEntry(entry.RootElement, out var why) is { } value) reading.Values[key] = value;
                else reading.Refuse(key, why);
            }
            // Reading past the closing brace throws on anything but white space after it.
            while (reader.Read()) { }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            int entries = reading.Values.Count + reading.Refused.Count;
            reading.Problem = inObject ? $"the text breaks off after {Entries(entries)} ({Describe(ex)})" : Describe(ex);
        }
        return reading;
    }

    public static string Entries(int count) => count == 1 ? "1 entry" : $"{count.ToString("N0", CultureInfo.InvariantCulture)} entries";

    // The reader counts lines and bytes from 0 and puts them at the end of its message; a player's editor counts from 1.
    private static string Describe(Exception ex)
    {
        if (ex is not JsonException { LineNumber: { } line, BytePositionInLine: { } position } json) return ex.Message;
        int end = json.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string what = end < 0 ? json.Message : json.Message[..end];
        return $"not valid JSON at line {line + 1}, byte {position + 1}: {what}";
    }

    private static object? ReadEntry(JsonElement entry, out string why)
    {
        why = "it is not one typed value";
        if (entry.ValueKind != JsonValueKind.Object) return null;
        try
        {
            using var properties = entry.EnumerateObject();
            if (!properties.MoveNext()) return null;
            var (type, value) = (properties.Current.Name, properties.Current.Value);
            if (properties.MoveNext()) return null;
            why = $"it has a bad {type} value";
            return ReadValue(type, value);
        }
        catch (InvalidOperationException)
        {
            // The reader checks the UTF-8 of a text only when it is turned into a string.
            why = "its text is not valid UTF-8";
            return null;
        }
    }

    private static object? ReadValue(string type, JsonElement value)
    {
        switch (type)
        {
            case "int":
                return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : null;
            case "float":
                if (value.ValueKind == JsonValueKind.Number) return value.TryGetSingle(out float f) ? f : null;
                return value.ValueKind == JsonValueKind.String
                       && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named)
                       && !float.IsFinite(named) ? named : null;
            case "string":
                return value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            default:
                return null;
        }
    }
}
