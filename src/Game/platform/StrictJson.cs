using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Platform;

/// <summary>
/// Reading a file of the game's own where every member must be there with the right type and within its range:
/// the first thing that is not throws <see cref="Refused"/> with words that say what, for the log.
/// </summary>
public static class StrictJson
{
    /// <summary>What was wrong, completing "… in the file " ("holds no list 'pool'").</summary>
    public sealed class Refused(string why) : Exception(why);

    /// <summary>What <paramref name="read"/> makes of a kept file's text, or why it makes nothing: a refusal's reason, or what the JSON reader threw.</summary>
    public static (T? Value, string? Refusal) Attempt<T>(Func<T> read) where T : class
    {
        try
        {
            return (read(), null);
        }
        catch (Refused refused)
        {
            return (null, refused.Message);
        }
        // What the JSON reader throws for a value it cannot hand out as asked.
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            return (null, $"could not be read ({ex.Message})");
        }
    }

    /// <summary>The text's one object; text that is no whole JSON (a truncated or damaged file) is refused.</summary>
    public static JsonObject Object(string text, string what)
    {
        JsonNode? root;
        try
        {
            // A member given twice is refused here, rather than on first use deep inside the reading.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false });
        }
        catch (JsonException ex)
        {
            throw new Refused($"is not whole JSON text, as a damaged or truncated file is ({Shortened(ex.Message)})");
        }
        return root as JsonObject ?? throw new Refused($"holds {Describe(root)}, not {what}");
    }

    public static JsonObject Object(JsonObject parent, string name) =>
        Member(parent, name) as JsonObject ?? throw new Refused($"holds {Describe(parent[name])} as '{name}', not an object");

    public static JsonArray Array(JsonObject parent, string name, int maxCount)
    {
        var array = Member(parent, name) as JsonArray ?? throw new Refused($"holds {Describe(parent[name])} as '{name}', not a list");
        if (array.Count > maxCount) throw new Refused($"holds {array.Count} entries in '{name}', more than the {maxCount} there can be");
        return array;
    }

    public static int Int(JsonObject parent, string name, int min, int max) => Int(Member(parent, name), name, min, max);

    public static int Int(JsonNode? node, string name, int min, int max)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out int number))
            throw new Refused($"holds {Describe(node)} as '{name}', not a whole number");
        if (number < min || number > max)
            throw new Refused(string.Create(CultureInfo.InvariantCulture, $"holds {number} as '{name}', outside {min} to {max}"));
        return number;
    }

    public static uint UInt(JsonNode? node, string name)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out uint number))
            throw new Refused($"holds {Describe(node)} as '{name}', not a whole number from 0 to {uint.MaxValue}");
        return number;
    }

    public static float Float(JsonObject parent, string name, float min, float max) => (float)Double(parent, name, min, max);

    public static double Double(JsonObject parent, string name, double min, double max)
    {
        var node = Member(parent, name);
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out double number)
            || !double.IsFinite(number))
            throw new Refused($"holds {Describe(node)} as '{name}', not a number");
        if (number < min || number > max)
            throw new Refused(string.Create(CultureInfo.InvariantCulture, $"holds {number} as '{name}', outside {min} to {max}"));
        return number;
    }

    public static decimal Decimal(JsonObject parent, string name, decimal min, decimal max)
    {
        var node = Member(parent, name);
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String
            || !decimal.TryParse(value.GetValue<string>(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number))
            throw new Refused($"holds {Describe(node)} as '{name}', not a number written as text");
        if (number < min || number > max) throw new Refused($"holds {number.ToString(CultureInfo.InvariantCulture)} as '{name}', outside {min} to {max}");
        return number;
    }

    public static bool Bool(JsonObject parent, string name)
    {
        var node = Member(parent, name);
        return node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? value.GetValue<bool>()
            : throw new Refused($"holds {Describe(node)} as '{name}', not true or false");
    }

    public static string String(JsonObject parent, string name, int maxLength)
    {
        var node = Member(parent, name);
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String) throw new Refused($"holds {Describe(node)} as '{name}', not a text");
        var text = value.GetValue<string>();
        return text.Length <= maxLength ? text : throw new Refused($"holds a text of {text.Length} characters as '{name}', more than {maxLength}");
    }

    /// <summary>Whether the member is there and holds null (for members that may be "none yet").</summary>
    public static bool IsNull(JsonObject parent, string name) => Member(parent, name) is null;

    /// <summary>A list of whole numbers within a range.</summary>
    public static List<int> Ints(JsonObject parent, string name, int maxCount, int min, int max) =>
        Array(parent, name, maxCount).Select((node, i) => Int(node, $"{name}[{i}]", min, max)).ToList();

    private static JsonNode? Member(JsonObject parent, string name) =>
        parent.TryGetPropertyValue(name, out var node) ? node : throw new Refused($"has no '{name}'");

    private static string Describe(JsonNode? node) => node switch
    {
        null => "nothing (null)",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => $"the text \"{Shortened(v.GetValue<string>())}\"",
            JsonValueKind.Number => "the number " + Shortened(v.ToJsonString()),
            JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
            _ => "a value",
        },
        _ => "a value",
    };

    private static string Shortened(string text) => text.Length > 60 ? text[..60] + "…" : text;
}
