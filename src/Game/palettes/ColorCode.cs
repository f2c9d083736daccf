using System.Globalization;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Palettes;

/// <summary>
/// Reads a colour code as the player types it: CSS hexadecimal notation with or without its "#", of 3, 4, 6 or 8
/// digits (RGB, RGBA, RRGGBB, RRGGBBAA). Anything else (other characters, other lengths, blanks) is no colour.
/// </summary>
public static class ColorCode
{
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (text is null) return false;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (char c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        // The short forms repeat each digit: "f80" is "ff8800".
        if (hex.Length <= 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length == 6) hex += "FF";
        uint value = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }
}
