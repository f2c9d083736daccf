using System.Text;
using System.Text.Json;
using Tessera.Game.Core;

namespace Tessera.Game.Palettes;

/// <summary>
/// The stored forms of a palette and of the purchase records: compact JSON arrays, members in a fixed order.
/// Reading never throws: damaged text answers false with what was wrong.
/// </summary>
public static class PaletteJson
{
    /// <summary>[{"ColorHex":"RRGGBBAA","ColorName":n},…] without whitespace.</summary>
    public static string Write(IEnumerable<ColorAndName> palette)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var entry in palette)
            {
                json.WriteStartObject();
                json.WriteString("ColorHex", ColorHex.ToHex(entry.Color));
                json.WriteNumber("ColorName", (int)entry.ColorName);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>[{"palletID":n,"isPurchased":true|false},…] without whitespace, in list order.</summary>
    public static string WritePurchases(IEnumerable<PremadeColorPalletPurchaseData> records)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var record in records)
            {
                json.WriteStartObject();
                json.WriteNumber("palletID", record.palletID);
                json.WriteBoolean("isPurchased", record.isPurchased);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Every entry in order, each a colour code of the stored form and a colour name of the eight; false at the first
    /// entry that is not (the palette as a whole is then unusable), with the reason.
    /// </summary>
    public static bool TryRead(string text, out List<ColorAndName> palette, out string reason)
    {
        palette = new List<ColorAndName>();
        reason = "";
        if (!TryParse(text, out var document, out reason)) return false;
        using (document)
        {
            int index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                index++;
                if (element.ValueKind != JsonValueKind.Object) return Refuse($"entry {index} is not an object", out reason);
                if (!element.TryGetProperty("ColorHex", out var hex) || hex.ValueKind != JsonValueKind.String)
                    return Refuse($"entry {index} has no ColorHex text", out reason);
                var code = hex.GetString()!;
                if (code.Length != 8 || !ColorHex.TryParse(code, out var color))
                    return Refuse($"entry {index} has the colour code '{Shortened(code)}', not eight hexadecimal digits", out reason);
                if (!element.TryGetProperty("ColorName", out var name) || name.ValueKind != JsonValueKind.Number || !name.TryGetInt32(out var number))
                    return Refuse($"entry {index} has no whole-number ColorName", out reason);
                if (number < (int)ConfigMgr.ColorNames.Red || number > (int)ConfigMgr.ColorNames.White)
                    return Refuse($"entry {index} has the colour name {number}, which is none of the eight", out reason);
                palette.Add(new ColorAndName(color, (ConfigMgr.ColorNames)number));
            }
        }
        return true;
    }

    /// <summary>
    /// The records that read well, in order; <paramref name="reason"/> is empty when all did, else says what was
    /// left out. False only when the text is not a JSON array at all.
    /// </summary>
    public static bool TryReadPurchases(string text, out List<PremadeColorPalletPurchaseData> records, out string reason)
    {
        records = new List<PremadeColorPalletPurchaseData>();
        if (!TryParse(text, out var document, out reason)) return false;
        var problems = new List<string>();
        using (document)
        {
            int index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                index++;
                if (element.ValueKind == JsonValueKind.Object
                    && element.TryGetProperty("palletID", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var palletID)
                    && element.TryGetProperty("isPurchased", out var bought)
                    && bought.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    records.Add(new PremadeColorPalletPurchaseData(palletID, bought.GetBoolean()));
                else problems.Add($"record {index} is not a palletID number with an isPurchased true or false");
            }
        }
        reason = string.Join("; ", problems);
        return true;
    }

    private static bool TryParse(string text, out JsonDocument document, out string reason)
    {
        document = null!;
        reason = "";
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            reason = "it is not JSON (" + e.Message + ")";
            return false;
        }
        if (document.RootElement.ValueKind == JsonValueKind.Array) return true;
        reason = "it is not a JSON array";
        document.Dispose();
        return false;
    }

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }

    private static string Shortened(string text) => text.Length <= 20 ? text : text[..20] + "…";
}
