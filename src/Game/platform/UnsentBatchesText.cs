/*
 * Turns analytics batches into one JSON text and back, working on strings and leaving the file
 * itself to the caller. Format writes an object whose "batches" array holds each batch's
 * identifier and events, passing each parameter value through WriteValue. Parse walks the same
 * shape with StrictJson, building events in Event and their values in ValueOf. A broken rule
 * throws StrictJson.Refused, which Parse turns into a refusal of the whole text, so the caller
 * gets a full list or a reason, not the batches read so far.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Platform;

/// <summary>
/// The file of analytics batches not yet taken by the game server: written whole, read back strictly. A value is
/// kept as written: a whole number stays one, any other number is read as a number with a fraction.
/// </summary>
public static class UnsentBatchesText
{
    /// <summary>
    /// Parse holds both event names and parameter names to this: 64 characters pass, 65 refuse the
    /// text.
    /// </summary>
    private const int MaxNameLength = 64;

    /// <summary>
    /// Keeps batches, events and parameters in the order given. A value that WriteValue cannot take
    /// throws and no text is returned, so values should pass IsSendable first.
    /// </summary>
    public static string Format(IReadOnlyList<AnalyticsBatch> batches)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("batches");
            foreach (var batch in batches)
            {
                json.WriteStartObject();
                json.WriteString("batchId", batch.BatchId);
                json.WriteStartArray("events");
                foreach (var e in batch.Events)
                {
                    json.WriteStartObject();
                    json.WriteString("name", e.Name);
                    json.WriteStartObject("parameters");
                    foreach (var (name, value) in e.Parameters)
                    {
                        json.WritePropertyName(name);
                        WriteValue(json, value);
                    }
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // Read only after the writer is disposed: disposing flushes what it still holds, and
        // without that the end of the text would be missing.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The batches in the text, oldest first, or why the text cannot be used (completing "… in the file ").</summary>
    public static (List<AnalyticsBatch>? Batches, string? Refusal) Parse(string text, int maxBatches, int maxEvents)
    {
        try
        {
            var root = StrictJson.Object(text, "a list of batches");
            var batches = new List<AnalyticsBatch>();
            // Batches are counted from 0 in the refusals, so "batch 0" is the oldest.
            foreach (var (node, i) in StrictJson.Array(root, "batches", maxBatches).Select((n, i) => (n, i)))
            {
                var batch = node as JsonObject ?? throw new StrictJson.Refused($"holds something other than a batch as batch {i}");
                var id = StrictJson.String(batch, "batchId", 64);
                if (!IsBatchId(id)) throw new StrictJson.Refused($"holds a malformed identifier for batch {i}");
                var events = StrictJson.Array(batch, "events", maxEvents);
                if (events.Count == 0) throw new StrictJson.Refused($"holds no events in batch {i}");
                // ToList builds the events here, inside the try; left lazy, a refusal thrown by
                // Event would escape to whoever read the list later.
                batches.Add(new AnalyticsBatch(id, events.Select(e => Event(e, i)).ToList()));
            }
            return (batches, null);
        }
        catch (StrictJson.Refused refused)
        {
            return (null, refused.Message);
        }
    }

    /// <summary>
    /// The lower bound on the length matters because All is true for an empty text. "run-7_a"
    /// passes, "run 7" does not.
    /// </summary>
    public static bool IsBatchId(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static AnalyticsEventRecord Event(JsonNode? node, int batch)
    {
        var e = node as JsonObject ?? throw new StrictJson.Refused($"holds something other than an event in batch {batch}");
        var name = StrictJson.String(e, "name", MaxNameLength);
        var parameters = new List<KeyValuePair<string, object>>();
        foreach (var (key, value) in StrictJson.Object(e, "parameters"))
        {
            if (key.Length > MaxNameLength) throw new StrictJson.Refused($"holds a parameter name too long in batch {batch}");
            parameters.Add(new(key, ValueOf(value) ?? throw new StrictJson.Refused($"holds a value that is no number and not true or false as '{key}' in batch {batch}")));
        }
        return new AnalyticsEventRecord(name, parameters);
    }

    /// <summary>
    /// Null means the value cannot be used, and Event refuses it. The int case comes first so that
    /// 3 stays an int; 3000000000 does not fit one and becomes a double, as does 0.5. The finite
    /// check stops a number such as 1e400, which reads as infinity.
    /// </summary>
    private static object? ValueOf(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        return value.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when value.TryGetValue(out int whole) => whole,
            JsonValueKind.Number when value.TryGetValue(out double number) && double.IsFinite(number) => number,
            _ => null,
        };
    }

    /// <summary>Whether a value can be kept and sent: a whole number, a finite number, or true/false.</summary>
    public static bool IsSendable(object value) => value switch
    {
        int or bool => true,
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        _ => false,
    };

    /// <summary>
    /// Takes the same types as IsSendable, so a new type has to be added to both, and to ValueOf to
    /// be read back. NaN and infinity make the writer itself throw, as JSON has no number for them.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case int whole: json.WriteNumberValue(whole); break;
            case float number: json.WriteNumberValue(number); break;
            case double number: json.WriteNumberValue(number); break;
            case bool flag: json.WriteBooleanValue(flag); break;
            default: throw new ArgumentException($"An analytics value of type {value.GetType().Name} cannot be kept.", nameof(value));
        }
    }
}
