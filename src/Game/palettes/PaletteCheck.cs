using Tessera.Game.Core;

namespace Tessera.Game.Palettes;

/// <summary>
/// Whether a palette can be played with: exactly one opaque colour, each channel from 0 to 1, for each of the
/// eight colour names, and no two names sharing a colour (edges compare colours, so two names with one colour
/// would let tiles of different colours match).
/// </summary>
public static class PaletteCheck
{
    public const int ColorCount = 8;

    /// <summary>Null when the palette can be used; else a sentence for the player saying what is wrong.</summary>
    public static string? WhyRefused(IReadOnlyList<ColorAndName>? palette)
    {
        if (palette is null || palette.Count == 0) return "The palette has no colours.";
        var seen = new HashSet<ConfigMgr.ColorNames>();
        foreach (var entry in palette)
        {
            var name = entry.ColorName;
            if (name is < ConfigMgr.ColorNames.Red or > ConfigMgr.ColorNames.White)
                return $"The palette has a colour named {name}, which is none of the eight colour names.";
            if (!seen.Add(name)) return $"The palette has {name} twice.";
            var c = entry.Color;
            if (!InRange(c.r) || !InRange(c.g) || !InRange(c.b) || !InRange(c.a))
                return $"{name} has a channel outside 0 to 1.";
            // The stored form keeps two hex digits: anything that would not be written FF lets the board show through.
            if (Math.Round(c.a * 255.0, MidpointRounding.ToEven) < 255)
                return $"{name} is see-through (alpha {ColorHex.ToHex(c)[6..]}); tile colours must be opaque (alpha FF).";
        }
        if (palette.Count != ColorCount || seen.Count != ColorCount)
        {
            var missing = Enumerable.Range(0, ColorCount).Select(i => (ConfigMgr.ColorNames)i).Where(n => !seen.Contains(n));
            return $"The palette lacks {string.Join(", ", missing)}.";
        }
        for (int i = 0; i < palette.Count; i++)
            for (int j = i + 1; j < palette.Count; j++)
                if (ColorEquality.AreEqual(palette[i].Color, palette[j].Color))
                    return $"{palette[i].ColorName} and {palette[j].ColorName} are the same colour (#{ColorHex.ToHex(palette[i].Color)}): "
                           + "tiles of the two would match each other. Give each its own colour.";
        return null;
    }

    private static bool InRange(float v) => v >= 0f && v <= 1f;
}
