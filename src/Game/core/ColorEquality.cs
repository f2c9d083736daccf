using Tessera.Engine.Mathematics;

namespace Tessera.Game.Core;

/// <summary>
/// When two colours count as the same: the sum of the squared channel differences, in single precision,
/// below 0.00001 squared.
/// </summary>
public static class ColorEquality
{
    /// <summary>0.00001f * 0.00001f as single precision computes it.</summary>
    public const float Threshold = 9.99999944e-11f;

    public static bool AreEqual(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        float sum = dr * dr + dg * dg + db * db + da * da;
        return sum < Threshold;
    }
}
