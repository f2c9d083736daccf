using System.Globalization;
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Core;

/// <summary>Colour as RRGGBBAA text: each channel times 255, rounded half to even, two uppercase hex digits.</summary>
public static class ColorHex
{
    public static string ToHex(Color c) =>
        string.Concat(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>Reads "#RRGGBBAA", "RRGGBBAA", "#RRGGBB" or "RRGGBB" (alpha then 1); false for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (text is null) return false;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        if (hex.Length == 6) value = (value << 8) | 0xFF;
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static string Channel(float v)
    {
        var scaled = Math.Round(Math.Clamp(v, 0f, 1f) * 255.0, MidpointRounding.ToEven);
        return ((int)scaled).ToString("X2", CultureInfo.InvariantCulture);
    }
}
