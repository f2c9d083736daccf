using System.Buffers;
using System.Runtime.InteropServices;
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Tessera.Game.Audio;

/// <summary>
/// Small additive synthesis kit the game's sounds are made with: enveloped tones with overtones, pitch
/// glides, low-passed noise bursts, a wrapped echo, and peak or loudness normalisation, all writing mono float samples in −1…1.
/// </summary>
public static class SoundSynth
{
    /// <summary>A pure sine.</summary>
    public static readonly Partial[] Sine = [new(1f, 1f)];

    /// <summary>A soft pluck or mallet: a strong fundamental with quickly thinning overtones.</summary>
    public static readonly Partial[] Pluck = [new(1f, 1f), new(2f, 0.35f), new(3f, 0.12f), new(4f, 0.05f)];

    /// <summary>A bell: inharmonic partials give the shimmer.</summary>
    public static readonly Partial[] Bell = [new(1f, 1f), new(2.01f, 0.45f), new(3.03f, 0.2f), new(4.2f, 0.12f), new(5.43f, 0.06f)];

    /// <summary>A hollow, woody tone (odd overtones only), gentler than a square wave.</summary>
    public static readonly Partial[] Hollow = [new(1f, 1f), new(3f, 0.22f), new(5f, 0.07f)];

    /// <summary>One overtone: a multiple of the fundamental frequency and its relative amplitude.</summary>
    public readonly record struct Partial(float Multiple, float Amplitude);

    /// <summary>
    /// Loudness over a note's life: a linear rise over <see cref="Attack"/>, then (when <see cref="Decay"/> is
    /// positive) an exponential fall with that time constant, then a linear fade over <see cref="Release"/>
    /// once the note's length is over.
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Release);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] Silence(float seconds, int sampleRate) => new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    /// <summary>
    /// Adds a note starting at <paramref name="start"/> seconds that lasts <paramref name="length"/> seconds plus
    /// its release. With <paramref name="wrap"/> the part past the end continues at the start, which is what
    /// makes a loop seamless.
    /// </summary>
    public static void AddTone(float[] buffer, int sampleRate, float start, float length, float frequency, float amplitude,
        Partial[] partials, Envelope envelope, bool wrap = false, float detune = 0f)
        => AddGlide(buffer, sampleRate, start, length, frequency, frequency, amplitude, partials, envelope, wrap, detune);

    /// <summary>
    /// Like <see cref="AddTone"/> with the pitch gliding exponentially from <paramref name="fromFrequency"/> to
    /// <paramref name="toFrequency"/> over the note's length. A non-zero <paramref name="detune"/> (a ratio,
    /// such as 0.003) adds a second, slightly sharp copy for a warmer chorus.
    /// </summary>
    public static void AddGlide(float[] buffer, int sampleRate, float start, float length, float fromFrequency, float toFrequency,
        float amplitude, Partial[] partials, Envelope envelope, bool wrap = false, float detune = 0f)
    {
        int total = (int)((length + envelope.Release) * sampleRate);
        if (total <= 0 || buffer.Length == 0) return;
        int first = (int)MathF.Round(start * sampleRate);
        var gains = ArrayPool<float>.Shared.Rent(total);
        try
        {
            FillEnvelope(gains.AsSpan(0, total), sampleRate, length, amplitude, envelope);
            int glideSamples = Math.Max(1, (int)(length * sampleRate));
            double ratio = fromFrequency == toFrequency ? 1.0 : Math.Pow(toFrequency / (double)fromFrequency, 1.0 / glideSamples);
            float nyquist = sampleRate * 0.5f;
            int copies = detune == 0f ? 1 : 2;
            for (int copy = 0; copy < copies; copy++)
            {
                double baseFrequency = fromFrequency * (copy == 0 ? 1.0 : 1.0 + detune);
                foreach (var partial in partials)
                {
                    // Overtones above the Nyquist limit would fold back as harsh tones.
                    if (partial.Multiple * MathF.Max(fromFrequency, toFrequency) * (copy == 0 ? 1f : 1f + detune) >= nyquist) continue;
                    double omega = 2 * Math.PI * baseFrequency * partial.Multiple / sampleRate;
                    var voice = new Voice(omega, ratio, glideSamples, partial.Amplitude / copies);
                    foreach (var (at, from, count) in Runs(buffer.Length, first, total, wrap))
                        voice.Render(buffer.AsSpan(at, count), gains.AsSpan(from, count));
                }
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(gains);
        }
    }

    // A sine oscillator as a rotating phasor: a few multiplies a sample instead of a sine. A steady pitch turns
    // eight phasors a sample apart at once in one vector, so a pad of long notes costs little. A glide changes
    // the rotation; it is re-derived every few samples, which no ear can tell from a smooth sweep.
    private struct Voice(double omega, double ratio, int glideSamples, float gain)
    {
        private const int Lanes = 8;
        private const int GlideRefresh = 32;
        private double _phase, _omega = omega;
        private int _sample;

        public void Render(Span<float> target, ReadOnlySpan<float> gains)
        {
            if (ratio == 1.0) RenderSteady(target, gains);
            else RenderGlide(target, gains);
        }

        private void RenderSteady(Span<float> target, ReadOnlySpan<float> gains)
        {
            int n = 0;
            int blocks = target.Length / Lanes * Lanes;
            if (blocks > 0)
            {
                Span<float> re = stackalloc float[Lanes], im = stackalloc float[Lanes];
                for (int k = 0; k < Lanes; k++)
                {
                    re[k] = (float)Math.Cos(_phase + k * _omega);
                    im[k] = (float)Math.Sin(_phase + k * _omega);
                }
                var vre = Vector256.Create<float>(re);
                var vim = Vector256.Create<float>(im);
                var c = Vector256.Create((float)Math.Cos(Lanes * _omega));
                var s = Vector256.Create((float)Math.Sin(Lanes * _omega));
                var g = Vector256.Create(gain);
                ref float targetRef = ref MemoryMarshal.GetReference(target);
                ref float gainsRef = ref MemoryMarshal.GetReference(gains);
                for (; n < blocks; n += Lanes)
                {
                    var sum = Vector256.LoadUnsafe(ref targetRef, (nuint)n) + g * Vector256.LoadUnsafe(ref gainsRef, (nuint)n) * vim;
                    sum.StoreUnsafe(ref targetRef, (nuint)n);
                    (vre, vim) = (vre * c - vim * s, vre * s + vim * c);
                }
            }
            // The few samples after the last whole block, directly.
            for (; n < target.Length; n++) target[n] += gain * gains[n] * (float)Math.Sin(_phase + n * _omega);
            _phase = (_phase + target.Length * _omega) % (2 * Math.PI);
        }

        private void RenderGlide(Span<float> target, ReadOnlySpan<float> gains)
        {
            double re = Math.Cos(_phase), im = Math.Sin(_phase), c = Math.Cos(_omega), s = Math.Sin(_omega);
            for (int n = 0; n < target.Length; n++)
            {
                target[n] += gain * gains[n] * (float)im;
                (re, im) = (re * c - im * s, re * s + im * c);
                if (++_sample % GlideRefresh == 0 && _sample <= glideSamples)
                {
                    _omega *= Math.Pow(ratio, GlideRefresh);
                    c = Math.Cos(_omega);
                    s = Math.Sin(_omega);
                }
            }
            _phase = Math.Atan2(im, re);
        }
    }

    // The stretches of the buffer a note of `total` samples starting at `first` covers, in the note's order:
    // (buffer index, note sample index, count). Past the end the note either stops or wraps to the start.
    private static IEnumerable<(int At, int From, int Count)> Runs(int length, int first, int total, bool wrap)
    {
        int from = 0, at = first;
        if (at < 0)
        {
            from = -at;
            at = 0;
        }
        while (from < total)
        {
            if (at >= length)
            {
                if (!wrap) yield break;
                at %= length;
            }
            int count = Math.Min(total - from, length - at);
            yield return (at, from, count);
            from += count;
            at += count;
        }
    }

    /// <summary>
    /// Adds a burst of noise under an envelope, low-passed at <paramref name="cutoff"/> Hz by two second-order
    /// sections (24 dB an octave), so it rustles rather than hisses. The noise is a fixed sequence from
    /// <paramref name="seed"/>, so a sound is the same every run.
    /// </summary>
    public static void AddNoise(float[] buffer, int sampleRate, float start, float length, float amplitude, float cutoff,
        Envelope envelope, uint seed = 0x9E3779B9u)
    {
        int total = (int)((length + envelope.Release) * sampleRate);
        int first = (int)MathF.Round(start * sampleRate);
        if (total <= 0) return;
        var gains = new float[total];
        FillEnvelope(gains, sampleRate, length, amplitude, envelope);
        var lowPass = Biquad.LowPass(cutoff, sampleRate);
        var lowPassAgain = Biquad.LowPass(cutoff, sampleRate);
        uint state = seed == 0 ? 1u : seed;
        for (int i = 0; i < total && first + i < buffer.Length; i++)
        {
            // xorshift32: cheap, deterministic white noise.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            // The envelope comes before the filter, so the burst's own edges are smoothed too.
            float smooth = (float)lowPassAgain.Next(lowPass.Next(gains[i] * white));
            if (first + i >= 0) buffer[first + i] += smooth;
        }
    }

    /// <summary>
    /// Mixes <paramref name="source"/> into <paramref name="target"/> with echoes every <paramref name="delay"/>
    /// seconds, each <paramref name="feedback"/> times the last; echoes past the end wrap to the start.
    /// </summary>
    public static void MixWithEcho(float[] target, float[] source, int sampleRate, float delay, float feedback, int echoes)
    {
        int n = Math.Min(target.Length, source.Length);
        if (n == 0) return;
        int shift = Math.Max(1, (int)(delay * sampleRate));
        float gain = 1f;
        for (int k = 0; k <= echoes; k++, gain *= feedback)
            AddWrapped(target.AsSpan(0, n), source.AsSpan(0, n), (int)((long)k * shift % n), gain);
    }

    /// <summary>
    /// Adds <paramref name="gain"/> times <paramref name="source"/> into the loop <paramref name="target"/> from
    /// <paramref name="offset"/> on; what runs past the loop's end continues at its start.
    /// </summary>
    public static void AddWrapped(Span<float> target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        int n = target.Length;
        offset %= n;
        while (source.Length > 0)
        {
            int count = Math.Min(source.Length, n - offset);
            AddScaled(target.Slice(offset, count), source[..count], gain);
            source = source[count..];
            offset = 0;
        }
    }

    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var to = MemoryMarshal.Cast<float, Vector<float>>(target);
            var from = MemoryMarshal.Cast<float, Vector<float>>(source);
            for (int v = 0; v < to.Length; v++) to[v] += g * from[v];
            i = to.Length * Vector<float>.Count;
        }
        for (; i < target.Length; i++) target[i] += gain * source[i];
    }

    /// <summary>Scales the samples so the loudest reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float scale = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>
    /// Scales the samples so that their loudest 400 ms reads <paramref name="lufs"/> (<see cref="Loudness"/>):
    /// sounds matched this way are heard as equally loud, whatever their peaks.
    /// </summary>
    public static void SetLoudness(float[] buffer, int sampleRate, double lufs)
    {
        double now = Loudness.MaxMomentary(buffer, sampleRate);
        if (now <= Loudness.Silent) return;
        float scale = (float)Math.Pow(10, (lufs - now) / 20);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>Short linear fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static void FadeEnds(float[] buffer, int sampleRate, float seconds = 0.004f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
    }

    private static void FillEnvelope(Span<float> gains, int sampleRate, float length, float amplitude, Envelope envelope)
    {
        int total = gains.Length;
        int attackEnd = Math.Min(total, Math.Max(1, (int)(envelope.Attack * sampleRate)));
        int noteEnd = Math.Min(total, (int)(length * sampleRate));
        float releaseStep = 1f / Math.Max(1, (int)(envelope.Release * sampleRate));
        // The exponential fall as a running product: one multiply a sample instead of an Exp.
        float fall = envelope.Decay > 0f ? MathF.Exp(-1f / (envelope.Decay * sampleRate)) : 1f;
        float rise = amplitude / Math.Max(1, (int)(envelope.Attack * sampleRate));
        int i = 0;
        for (; i < attackEnd; i++) gains[i] = i * rise;
        float level = amplitude;
        for (; i < total; i++)
        {
            level *= fall;
            gains[i] = level;
        }
        float fade = 1f;
        for (i = Math.Max(noteEnd, 0); i < total; i++)
        {
            fade = MathF.Max(0f, fade - releaseStep);
            gains[i] *= fade;
        }
    }
}
