using System.Numerics;
using MathNet.Numerics.IntegralTransforms;
using Tessera.Game.Audio;

namespace Tessera.Game.Tests.Audio;

/// <summary>
/// What the game's clips are checked and reported on beside their loudness (<see cref="Loudness"/>): sample
/// and true peak, the quietest and loudest stretches of a loop, and how the energy spreads over the spectrum.
/// The Fourier transforms are Math.NET's.
/// </summary>
public static class ClipMeter
{
    /// <summary>The largest sample, in dBFS.</summary>
    public static double SamplePeakDb(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        return Db(max);
    }

    /// <summary>
    /// The largest value of the band-limited signal between the samples, in dBTP: the clip upsampled four times
    /// by zero-padding its spectrum. A one-shot gets silence around it so that its ends do not wrap into each other.
    /// </summary>
    public static double TruePeakDb(ReadOnlySpan<float> samples, bool loops = false)
    {
        const int factor = 4;
        int pad = loops ? 0 : 1024;
        int n = samples.Length + 2 * pad;
        var spectrum = new Complex[n];
        for (int i = 0; i < samples.Length; i++) spectrum[pad + i] = samples[i];
        Fourier.Forward(spectrum, FourierOptions.AsymmetricScaling);
        var wide = new Complex[n * factor];
        int half = n / 2;
        for (int k = 0; k < half; k++) wide[k] = spectrum[k];
        for (int k = 1; k < n - half; k++) wide[^k] = spectrum[n - k];
        Fourier.Inverse(wide, FourierOptions.AsymmetricScaling);
        double max = 0;
        foreach (var c in wide) max = Math.Max(max, Math.Abs(c.Real) * factor);
        return Db(max);
    }

    /// <summary>The quietest and loudest 3-second stretch (short-term loudness, LUFS) of a loop, wrapping at its end.</summary>
    public static (double Quietest, double Loudest) ShortTermRange(ReadOnlySpan<float> samples, int sampleRate)
    {
        var windows = Loudness.LoopWindows(samples, sampleRate, 3.0);
        return (Loudness.Lufs(windows.Min()), Loudness.Lufs(windows.Max()));
    }

    /// <summary>The share (0…1) of the clip's energy between <paramref name="low"/> and <paramref name="high"/> Hz.</summary>
    public static double BandShare(ReadOnlySpan<float> samples, int sampleRate, double low, double high)
    {
        var energy = Spectrum(samples);
        double inBand = 0, total = 0;
        for (int k = 1; k < energy.Length; k++)
        {
            double frequency = k * (double)sampleRate / samples.Length;
            total += energy[k];
            if (frequency >= low && frequency < high) inBand += energy[k];
        }
        return total > 0 ? inBand / total : 0;
    }

    // The energy in each bin from 0 Hz to half the rate.
    private static double[] Spectrum(ReadOnlySpan<float> samples)
    {
        var bins = new Complex[samples.Length];
        for (int i = 0; i < samples.Length; i++) bins[i] = samples[i];
        Fourier.Forward(bins, FourierOptions.NoScaling);
        var energy = new double[samples.Length / 2 + 1];
        for (int k = 0; k < energy.Length; k++) energy[k] = bins[k].Magnitude * bins[k].Magnitude;
        return energy;
    }

    private static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;
}
