namespace Tessera.Game.Audio;

/// <summary>
/// One second-order filter section (direct form I, double precision): the synthesiser's low-pass and the two
/// K-weighting stages of <see cref="Loudness"/>.
/// </summary>
public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
{
    private double _x1, _x2, _y1, _y2;

    /// <summary>A Butterworth-like low-pass (the audio cookbook's, Q = 1/√2 for the flattest pass band).</summary>
    public static Biquad LowPass(double cutoff, int sampleRate, double q = 0.7071067811865476)
    {
        double w = 2 * Math.PI * cutoff / sampleRate;
        double alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        double a0 = 1 + alpha;
        return new Biquad((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    /// <summary>The first K-weighting stage: the head's +4 dB lift of the highs.</summary>
    public static Biquad KShelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>The second K-weighting stage: a 38 Hz high-pass, the ear's deafness to the lowest notes.</summary>
    public static Biquad KHighPass(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    public double Next(double x)
    {
        double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
        (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
        return y;
    }

    /// <summary>Filters the samples in place.</summary>
    public void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)Next(samples[i]);
    }
}
