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
        var blocks = BlockSums(samples, sampleRate, loops: false);
        int span = BlocksIn(WindowSeconds);
        double best = 0;
        // Windows a step apart, from one that holds only the clip's first step to one with only its last.
        for (int last = 0; last < blocks.Length + span - 1; last++)
        {
            double sum = 0;
            for (int b = Math.Max(0, last - span + 1); b <= Math.Min(last, blocks.Length - 1); b++) sum += blocks[b];
            best = Math.Max(best, sum);
        }
        return Lufs(best / (span * Step(sampleRate)));
    }

    /// <summary>
    /// The mean square of each <paramref name="windowSeconds"/> stretch of a loop (a whole number of tenths of
    /// a second), a tenth of a second apart, the windows wrapping round its end.
    /// </summary>
    public static double[] LoopWindows(ReadOnlySpan<float> samples, int sampleRate, double windowSeconds)
    {
        var blocks = BlockSums(samples, sampleRate, loops: true);
        int span = BlocksIn(windowSeconds);
        var result = new double[blocks.Length];
        double sum = 0;
        for (int k = 0; k < span; k++) sum += blocks[k % blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
        {
            result[i] = sum / (span * Step(sampleRate));
            sum += blocks[(i + span) % blocks.Length] - blocks[i];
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

    private static int Step(int sampleRate) => (int)Math.Round(StepSeconds * sampleRate);

    private static int BlocksIn(double seconds) => Math.Max(1, (int)Math.Round(seconds / StepSeconds));

    // The sum of the K-weighted squares in each tenth of a second (the last one maybe shorter); windows are
    // whole numbers of these. A loop's filters first run over its last second, so they have settled by its
    // start as they would in play.
    private static double[] BlockSums(ReadOnlySpan<float> samples, int sampleRate, bool loops)
    {
        var shelf = Biquad.KShelf(sampleRate);
        var highPass = Biquad.KHighPass(sampleRate);
        if (loops)
            foreach (var s in samples[Math.Max(0, samples.Length - sampleRate)..]) highPass.Next(shelf.Next(s));
        int step = Step(sampleRate);
        var blocks = new double[(samples.Length + step - 1) / step];
        for (int i = 0; i < samples.Length; i++)
        {
            double y = highPass.Next(shelf.Next(samples[i]));
            blocks[i / step] += y * y;
        }
        return blocks;
    }
}
