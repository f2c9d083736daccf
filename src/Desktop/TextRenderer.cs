/*
 * Draws text by breaking it into lines, measuring them and placing them through TextLayout, with
 * one font, size and spacing throughout so measured and drawn widths agree.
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
        // BreakLines returns only strings, so widths are measured again, index for index with the
        // lines.
        var widths = lines.Select(line => Raylib.MeasureTextEx(font, line, size, spacing).X).ToArray();
        var positions = TextLayout.Place(widths, size, command.Destination, command.Align);
        var color = command.Color.ToRaylib();
        // Empty lines draw nothing but keep their slot: at size 20, "a\n\nb" puts b 48 pixels
        // below a.
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Length > 0) Raylib.DrawTextEx(font, lines[i], positions[i], size, spacing, color);
    }
}
