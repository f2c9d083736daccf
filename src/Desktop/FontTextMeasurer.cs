using System.Numerics;
using Tessera.Engine.Ui;

namespace Tessera.Desktop;

/// <summary>Measures text with the fonts the window draws with, so carets and preferred sizes are exact.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontSet _fonts;

    public FontTextMeasurer(FontSet fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float fontSize) => _fonts.Measure(text, fontSize);
}
