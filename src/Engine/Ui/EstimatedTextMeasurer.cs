/*
 * Estimates a text's size without any font data, from its longest line in characters and its
 * number of lines, both scaled by the font size.
 */
using System.Numerics;

namespace Tessera.Engine.Ui;

/// <summary>A headless guess at text size: every character a fixed fraction of the font size wide.</summary>
internal sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float AdvancePerEm = 0.55f;
    public const float LineHeightPerEm = 1.2f;

    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize)
    {
        // Null or empty text still takes one line's height.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeightPerEm);
        int lines = 1, longest = 0, current = 0;
        // Runes count a surrogate pair as one character.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { lines++; current = 0; continue; }
            longest = Math.Max(longest, ++current);
        }
        // "ab\nc" at size 10 gives 2 × 10 × 0.55 = 11 wide and 2 × 10 × 1.2 = 24 high.
        return new Vector2(longest * fontSize * AdvancePerEm, lines * fontSize * LineHeightPerEm);
    }
}
