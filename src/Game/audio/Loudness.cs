namespace Tessera.Game.Audio;

/// <summary>
/// Loudness as ITU-R BS.1770 defines it, for mono clips: the signal is K-weighted (a +4 dB high shelf near
/// 1.7 kHz, then a 38 Hz high-pass: the standard's analogue prototypes turned digital for the clip's own rate),
/// and a stretch of it reads −0.691 + 10·log10 of its mean square, in LUFS. The effects are matched on it,
/// since peaks say little of how loud a sound is heard; no package on NuGet offers it.
/// </summary>
public static class Loudness
{
    /// <summary>What silence reads as: the standard's absolute gate.</summary>
    public const double Silent = -70.0;

    /// <summary>The momentary window: the standard's gating block.</summary>
    public const double WindowSeconds = 0.4;

    private const double StepSeconds = 0.1;

    /// <summary>
    /// The loudest 400 ms of a clip (its highest momentary loudness) with silence before and after it, in
    /// LUFS. Most effects are shorter than one window, so this is the figure that ranks them.
    /// </summary>
    public static double MaxMomentary(ReadOnlySpan<float> samples, int sampleRate)
    {
        var sums = RunningSums(samples, sampleRate, loops: false);
        int window = (int)Math.Round(WindowSeconds * sampleRate);
        int step = (int)Math.Round(StepSeconds * sampleRate);
        double best = 0;
        // Windows every tenth of a second, from one that holds only the clip's start to one with only its end.
        for (int start = step - window; start < samples.Length; start += step)
        {
            int from = Math.Max(0, start), to = Math.Min(samples.Length, start + window);
            best = Math.Max(best, (sums[to] - sums[from]) / window);
        }
        return Lufs(best);
    }

    /// <summary>
    /// The mean square of each <paramref name="windowSeconds"/> stretch of a loop, a tenth of a second apart,
    /// the windows wrapping round its end.
    /// </summary>
    public static double[] LoopWindows(ReadOnlySpan<float> samples, int sampleRate, double windowSeconds)
    {
        var sums = RunningSums(samples, sampleRate, loops: true);
        int n = samples.Length;
        int window = Math.Min(n, (int)Math.Round(windowSeconds * sampleRate));
        int step = (int)Math.Round(StepSeconds * sampleRate);
        var result = new double[(n + step - 1) / step];
        for (int i = 0; i < result.Length; i++)
        {
            int start = i * step, end = start + window;
            double sum = end <= n ? sums[end] - sums[start] : sums[n] - sums[start] + sums[end - n];
            result[i] = sum / window;
        }
        return result;
    }

    /// <summary>
    /// Integrated loudness of a loop: its 400 ms blocks gated at −70 LUFS and then 10 LU below the mean of
    /// those left, as the standard measures a programme.
    /// </summary>
    public static double IntegratedLoop(ReadOnlySpan<float> samples, int sampleRate)
    {
        var blocks = LoopWindows(samples, sampleRate, WindowSeconds).Where(p => Lufs(p) > Silent).ToList();
        if (blocks.Count == 0) return Silent;
        double relativeGate = Lufs(blocks.Average()) - 10.0;
        return Lufs(blocks.Where(p => Lufs(p) > relativeGate).Average());
    }

    /// <summary>LUFS of a K-weighted mean square.</summary>
    public static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : Silent;

    // sums[i]: the sum of the K-weighted squares before sample i, so any window's sum is one subtraction. A
    // loop's filters first run over its last second, so they have settled by its start as they would in play.
    private static double[] RunningSums(ReadOnlySpan<float> samples, int sampleRate, bool loops)
    {
        var shelf = Biquad.KShelf(sampleRate);
        var highPass = Biquad.KHighPass(sampleRate);
        if (loops)
            foreach (var s in samples[Math.Max(0, samples.Length - sampleRate)..]) highPass.Next(shelf.Next(s));
        var sums = new double[samples.Length + 1];
        for (int i = 0; i < samples.Length; i++)
        {
            double y = highPass.Next(shelf.Next(samples[i]));
            sums[i + 1] = sums[i] + y * y;
        }
        return sums;
    }
}
