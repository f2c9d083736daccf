using Tessera.Engine.Mathematics;

namespace Tessera.Game.Tests.Hosting;

/// <summary>How far two colours stand apart to the eye: relative luminance and the contrast ratio, as for text.</summary>
public static class ColourContrast
{
    public static double Luminance(Color colour)
    {
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(colour.r) + 0.7152 * Linear(colour.g) + 0.0722 * Linear(colour.b);
    }

    /// <summary>From 1 (the same) to 21 (black on white), whichever of the two is lighter.</summary>
    public static double Ratio(double luminanceA, double luminanceB) =>
        (Math.Max(luminanceA, luminanceB) + 0.05) / (Math.Min(luminanceA, luminanceB) + 0.05);

    public static double Ratio(Color a, Color b) => Ratio(Luminance(a), Luminance(b));
}
