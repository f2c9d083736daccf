using Tessera.Engine.Audio;
using Tessera.Game.Audio;
using Tessera.Game.Tests.Audio;

namespace Tessera.Game.Tests.Ui;

/// <summary>
/// The synthesised clips as a listener meets them: how loud each effect is against the others, that nothing
/// clips or clicks, that the swap does not hiss and the chord rings out, and that the music loop is long,
/// varied, seamless and not all bass.
/// </summary>
public class SoundClipTests
{
    private static readonly GameSounds Sounds = GameSounds.Shared;

    private static IEnumerable<AudioClip> Effects => Sounds.All.Where(c => c != Sounds.BackgroundMusicLoop);

    [Theory]
    [InlineData(997f, 44100)]
    [InlineData(997f, 22050)]
    [InlineData(4000f, 44100)]
    public void TheLoudnessMeterReadsTheStandardsReferenceTone(float frequency, int rate)
    {
        // A 1 kHz sine at 0 dBFS in one channel reads −3.01 LUFS; K-weighting lifts 4 kHz by about 3.6 dB more.
        var tone = Enumerable.Range(0, 2 * rate).Select(i => 0.1f * MathF.Sin(2 * MathF.PI * frequency * i / rate)).ToArray();
        double expected = frequency < 2000 ? -23.01 : -23.01 + 3.6;

        Assert.Equal(expected, Loudness.MaxMomentary(tone, rate), 0.35);
        Assert.Equal(expected, Loudness.IntegratedLoop(tone, rate), 0.35);
        Assert.Equal(expected - 6.02, Loudness.MaxMomentary(tone.Select(s => s / 2).ToArray(), rate), 0.35);
    }

    [Fact]
    public void EffectsAreMatchedByLoudnessWithAFailureALittleUnderASuccess()
    {
        double placement = LoudnessOf(Sounds.SuccessfullPlacement);
        double failure = LoudnessOf(Sounds.UnsuccessfullPlacement);

        Assert.InRange(failure, placement - 3, placement - 0.5);
        Assert.True(LoudnessOf(Sounds.ShapeMatch) >= placement, "a shape match sounds quieter than a plain placement");
        // No effect stands out: all within 3 LU of the placement, the sound heard most.
        Assert.All(Effects, c => Assert.InRange(LoudnessOf(c), placement - 3, placement + 3));
    }

    [Fact]
    public void NoClipClipsAndEveryEffectStartsAndEndsAtSilence()
    {
        foreach (var clip in Sounds.All)
        {
            Assert.All(clip.samples, s => Assert.True(float.IsFinite(s), $"{clip.name}: sample {s}"));
            Assert.True(ClipMeter.SamplePeakDb(clip.samples) <= -1, $"{clip.name} peaks at {ClipMeter.SamplePeakDb(clip.samples):0.0} dBFS");
        }
        foreach (var clip in Effects)
        {
            Assert.True(ClipMeter.TruePeakDb(clip.samples) <= -1, $"{clip.name}: true peak {ClipMeter.TruePeakDb(clip.samples):0.0} dBTP");
            Assert.InRange(clip.length, 0.05f, 3f);
            Assert.Equal(0f, clip.samples[0]);
            Assert.Equal(0f, clip.samples[^1]);
        }
    }

    [Fact]
    public void TheSwapRustlesWithoutHissing()
    {
        var swap = Sounds.SwapClick;

        // Under a hundred-thousandth of its energy above 12 kHz (the unfiltered burst had a third of a percent).
        Assert.True(ClipMeter.BandShare(swap.samples, swap.sampleRate, 12000, double.MaxValue) < 1e-5);
        Assert.True(ClipMeter.BandShare(swap.samples, swap.sampleRate, 300, 4000) > 0.9, "the swap lost its body");
    }

    [Fact]
    public void TheShapeMatchChordRingsOutInsteadOfBeingFaded()
    {
        var chord = Sounds.ShapeMatch;
        var levels = LevelsDb(chord.samples, chord.sampleRate, windowSeconds: 0.02);
        int loudest = Array.IndexOf(levels, levels.Max());
        int silent = Array.FindIndex(levels, loudest, l => l < levels[loudest] - 60);

        // It dies away by itself before the clip ends, at no point falling faster than a ringing bell does.
        Assert.True(silent > 0 && silent < levels.Length - 1, "the chord still sounds when the clip ends");
        for (int i = loudest + 1; i <= silent; i++)
            Assert.True(levels[i - 1] - levels[i] < 4, $"the chord drops {levels[i - 1] - levels[i]:0.0} dB at {i * 0.02:0.00} s: faded, not rung out");
        Assert.True((silent - loudest) * 0.02 > 0.8, "the chord is cut short");
    }

    [Fact]
    public void TheMusicLoopIsLongVariedSeamlessAndNotAllBass()
    {
        var music = Sounds.BackgroundMusicLoop;
        var x = music.samples;

        Assert.InRange(music.length, 60f, 180f);
        Assert.InRange(Loudness.IntegratedLoop(x, music.sampleRate), -26, -18);
        float largestStep = Enumerable.Range(1, x.Length - 1).Max(i => MathF.Abs(x[i] - x[i - 1]));
        Assert.True(MathF.Abs(x[0] - x[^1]) <= largestStep / 2, "the loop jumps where it wraps");
        // Quieter passages, yet no silent second, not even where it wraps.
        var (quietest, loudest) = ClipMeter.ShortTermRange(x, music.sampleRate);
        Assert.InRange(loudest - quietest, 5, 12);
        var seconds = LevelsDb(x, music.sampleRate, windowSeconds: 1);
        Assert.All(seconds, l => Assert.True(l > seconds.Max() - 20, $"a second of the music is nearly silent ({l:0.0} dB)"));
        // The bass speaks through its overtones: little is left below what a small speaker plays.
        Assert.True(ClipMeter.BandShare(x, music.sampleRate, 0, 150) < 0.25);
    }

    [Fact]
    public void NoTwoEffectsSoundAlike()
    {
        var effects = Effects.ToList();
        // Every pair differs in length or correlates weakly sample by sample.
        for (int a = 0; a < effects.Count; a++)
        for (int b = a + 1; b < effects.Count; b++)
            Assert.True(Similarity(effects[a].samples, effects[b].samples) < 0.6, $"{effects[a].name} sounds like {effects[b].name}");
    }

    // --- Fixtures ---

    private static double LoudnessOf(AudioClip clip) => Loudness.MaxMomentary(clip.samples, clip.sampleRate);

    // The RMS level (dB) of each window of the clip in turn.
    private static double[] LevelsDb(float[] x, int rate, double windowSeconds)
    {
        int window = (int)(windowSeconds * rate);
        return Enumerable.Range(0, x.Length / window).Select(w =>
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++) sum += x[i] * x[i];
            return 10 * Math.Log10(sum / window + 1e-20);
        }).ToArray();
    }

    private static double Similarity(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double dot = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            dot += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        // A big difference in length is a difference the ear hears at once.
        double lengthRatio = Math.Min(a.Length, b.Length) / (double)Math.Max(a.Length, b.Length);
        return Math.Abs(dot) / Math.Sqrt(aa * bb + 1e-12) * lengthRatio;
    }
}
