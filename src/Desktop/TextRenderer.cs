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
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Length > 0) Raylib.DrawTextEx(font, lines[i], positions[i], size, spacing, color);
    }

    /// <summary>
    /// The pixels a text command may paint, generously: its lines as they are placed, each grown by a size's
    /// width on every side (a glyph's quad reaches past its advance by its padding and overhang); null when it paints nothing.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? Bounds(in DrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0) return null;
        float size = command.FontSize;
        var font = _fonts.Pick(size, out var spacing);
        var lines = TextLayout.BreakLines(command.Text, command.Destination.width, command.Wrap,
            line => Raylib.MeasureTextEx(font, line, size, spacing).X);
        var widths = lines.Select(line => Raylib.MeasureTextEx(font, line, size, spacing).X).ToArray();
        var positions = TextLayout.Place(widths, size, command.Destination, command.Align);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, margin = size + 4f;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            x0 = Math.Min(x0, positions[i].X - margin);
            y0 = Math.Min(y0, positions[i].Y - margin);
            x1 = Math.Max(x1, positions[i].X + widths[i] + margin);
            y1 = Math.Max(y1, positions[i].Y + size + margin);
        }
        if (x0 > x1) return null;
        return ((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }
}
