/*
 * Converts colours to linear light, where the simulation matrices and the Lab conversion both
 * work. A simulated colour is encoded back to an ordinary Color, so it can be passed to the
 * difference methods like any other. Nothing here changes after the static tables are set up.
 */
using Tessera.Engine.Mathematics;

namespace Tessera.Game.Tests.Hosting;

/// <summary>
/// How different colours look: CIE 1976 colour difference in CIELAB (about 2.3 is just noticeable, 20 plainly
/// different), and colours as seen with full protanopia, deuteranopia and tritanopia (Machado, Oliveira and
/// Fernandes 2009, severity 1).
/// </summary>
public static class ColourVision
{
    public enum Deficiency { Protanopia, Deuteranopia, Tritanopia }

    public static readonly Deficiency[] Deficiencies = Enum.GetValues<Deficiency>();

    /// <summary>
    /// Rows give the new red, green and blue, columns weigh the old ones, all in linear light. Each
    /// row sums to 1 within rounding, so greys stay grey.
    /// </summary>
    private static readonly Dictionary<Deficiency, double[,]> Simulation = new()
    {
        [Deficiency.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [Deficiency.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [Deficiency.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    public static Color AsSeenWith(Deficiency deficiency, Color c)
    {
        var m = Simulation[deficiency];
        double[] rgb = { Linear(c.r), Linear(c.g), Linear(c.b) };
        // The clamp is needed because weights can be negative or exceed 1: pure blue under
        // protanopia gives red -0.204868, which becomes 0.
        float Row(int i) => (float)Encoded(Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0.0, 1.0));
        return new Color(Row(0), Row(1), Row(2), c.a);
    }

    /// <summary>
    /// Alpha is ignored. Black against white gives about 100.
    /// </summary>
    public static double Difference(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>
    /// Compares each pair once; a repeated colour gives 0, and fewer than two colours give
    /// double.MaxValue, which passes any minimum.
    /// </summary>
    public static double SmallestDifference(IEnumerable<Color> colours)
    {
        var list = colours.ToList();
        double smallest = double.MaxValue;
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++) smallest = Math.Min(smallest, Difference(list[i], list[j]));
        return smallest;
    }

    private static (double L, double A, double B) Lab(Color c)
    {
        double r = Linear(c.r), g = Linear(c.g), b = Linear(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // The straight piece near zero makes black come out at L = 0: 116 × 16/116 - 16.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Encoded(double c) => c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
}
