using System.Numerics;

namespace Tessera.Engine.Ui;

/// <summary>Measures text as the backend will draw it; the engine alone can only estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> at <paramref name="fontSize"/>, in the units of the font size, with no wrapping.</summary>
    Vector2 Measure(string text, float fontSize);
}
