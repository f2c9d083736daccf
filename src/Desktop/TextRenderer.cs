/*
 * Lays out a text command, then either paints it or works out the box its glyphs would fill. Draw
 * and Bounds take the same path: a font and spacing picked for the size, lines broken by
 * TextLayout against Raylib's own measure, and their widths turned into corners. Change both
 * together, since the box holds only while its layout matches what is painted.
 */
using Raylib_cs;
using Tessera.Engine.Drawing;

namespace Tessera.Desktop;

/// <summary>Draws a text command: lines broken and wrapped to the rectangle, each placed by the alignment.</summary>
internal sealed class TextRenderer
{
    private readonly FontSet _fonts;

    public TextRenderer(FontSet fonts) => _fonts = fonts;

    public void Draw(in DrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0) return;
        float size = command.FontSize;
        var font = _fonts.Pick(size, out var spacing);
        var lines = TextLayout.BreakLines(command.Text, command.Destination.width, command.Wrap,
            line => Raylib.MeasureTextEx(font, line, size, spacing).X);
        var widths = lines.Select(line => Raylib.MeasureTextEx(font, line, size, spacing).X).ToArray();
        var positions = TextLayout.Place(widths, size, command.Destination, command.Align);
        var color = command.Color.ToRaylib();
        // An empty line paints nothing but keeps its index, so the lines below it stay one advance
        // lower.
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Length > 0) Raylib.DrawTextEx(font, lines[i], positions[i], size, spacing, color);
    }

    /// <summary>
    /// The pixels a text command may paint: each glyph's quad placed as Raylib places it when it draws the
    /// lines (offset, padding and advance, scaled to the size), grown by a pixel; null when it paints nothing.
    /// </summary>
    public unsafe (int X0, int Y0, int X1, int Y1)? Bounds(in DrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0) return null;
        float size = command.FontSize;
        var font = _fonts.Pick(size, out var spacing);
        var lines = TextLayout.BreakLines(command.Text, command.Destination.width, command.Wrap,
            line => Raylib.MeasureTextEx(font, line, size, spacing).X);
        var widths = lines.Select(line => Raylib.MeasureTextEx(font, line, size, spacing).X).ToArray();
        var positions = TextLayout.Place(widths, size, command.Destination, command.Align);
        // At size 24 with a base size of 48 and padding 4, scale is 0.5 and pad 2.
        float scale = size / font.BaseSize, pad = font.GlyphPadding * scale;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            float x = positions[i].X, y = positions[i].Y;
            foreach (var rune in lines[i].EnumerateRunes())
            {
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                float gx = x + glyph.OffsetX * scale - pad, gy = y + glyph.OffsetY * scale - pad;
                x0 = Math.Min(x0, gx);
                y0 = Math.Min(y0, gy);
                // Twice the pad, because gx already starts one pad to the left.
                x1 = Math.Max(x1, gx + rec.Width * scale + 2 * pad);
                y1 = Math.Max(y1, gy + rec.Height * scale + 2 * pad);
                // A glyph with no advance moves on by its width; spacing is added unscaled, as
                // Draw passes it.
                x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
            }
        }
        // Still at their starting extremes when no glyph was visited, as for a text of newlines
        // only.
        if (x0 > x1) return null;
        // Rounded outwards first: 10.3 to 20.2 becomes 9 to 22.
        return ((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);
    }
}
