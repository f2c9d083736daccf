using System.Numerics;
using System.Text;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Desktop;

/// <summary>
/// Breaks text into lines (explicit newlines, and word wrapping to a width when asked) and places the lines
/// inside a rectangle by alignment. Measuring is passed in, so the rules run without a window.
/// </summary>
internal static class TextLayout
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>A space a wrapped line never breaks at; it is measured and drawn as a plain space.</summary>
    public const char NoBreakSpace = '\u00A0';

    public static List<string> BreakLines(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        float Measure(string line) => measure(Plain(line));
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || Measure(paragraph) <= maxWidth) { lines.Add(paragraph); continue; }
            WrapParagraph(paragraph, maxWidth, Measure, lines);
        }
        for (int i = 0; i < lines.Count; i++) lines[i] = Plain(lines[i]);
        return lines;
    }

    /// <summary>The text with its no-break spaces as plain ones: not every font has a glyph with a width for them.</summary>
    public static string Plain(string text) => text.Replace(NoBreakSpace, ' ');

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= maxWidth) { line.Clear().Append(candidate); continue; }
            if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
            if (measure(word) <= maxWidth) { line.Append(word); continue; }
            // A word wider than the box is cut between characters rather than spilling out of it.
            var pieces = SplitLongWord(word, maxWidth, measure);
            lines.AddRange(pieces.Take(pieces.Count - 1));
            line.Append(pieces[^1]);
        }
        lines.Add(line.ToString());
    }

    private static List<string> SplitLongWord(string word, float maxWidth, Func<string, float> measure)
    {
        var pieces = new List<string>();
        var piece = new StringBuilder();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (piece.Length > 0 && measure(piece + element) > maxWidth) { pieces.Add(piece.ToString()); piece.Clear(); }
            piece.Append(element);
        }
        pieces.Add(piece.ToString());
        return pieces;
    }

    /// <summary>The top-left corner of each line, given each line's width, inside <paramref name="box"/>.</summary>
    public static Vector2[] Place(IReadOnlyList<float> lineWidths, float fontSize, Rect box, TextAlign align)
    {
        float advance = fontSize * LineSpacing;
        float blockHeight = lineWidths.Count == 0 ? 0 : (lineWidths.Count - 1) * advance + fontSize;
        int column = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => box.yMin,
            1 => box.yMin + (box.height - blockHeight) / 2f,
            _ => box.yMax - blockHeight,
        };
        var positions = new Vector2[lineWidths.Count];
        for (int i = 0; i < lineWidths.Count; i++)
        {
            float x = column switch
            {
                0 => box.xMin,
                1 => box.xMin + (box.width - lineWidths[i]) / 2f,
                _ => box.xMax - lineWidths[i],
            };
            // Whole pixels keep glyphs crisp.
            positions[i] = new Vector2(MathF.Round(x), MathF.Round(top + i * advance));
        }
        return positions;
    }
}
