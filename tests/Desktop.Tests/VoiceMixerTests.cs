using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Audio;

namespace Tessera.Desktop.Tests;

/// <summary>
/// What the sound device is fed: the mixer read as the device's thread reads it, behind the real player, so no
/// sound card is needed to hear a cut-off fade, a loop wrap or a volume change.
/// </summary>
public sealed class VoiceMixerTests
{
    private const int Rate = 44100;
    private static readonly int FadeSamples = (int)(VoiceMixer.FadeSeconds * Rate);

    private readonly World _world;
    private readonly VoiceMixer _mixer = new(Rate);
    private readonly AudioPlayer _player;

    public VoiceMixerTests()
    {
        _world = new World(new WorldOptions { LogSinks = { new MemoryLogSink() } });
        _world.MakeCurrent();
        _player = new AudioPlayer(_world.Log, _mixer);
    }

    [Fact]
    public void AnEffectCutOffByTheNextFadesOutOverAFewMillisecondsWhileTheNextStartsAtOnce()
    {
        var source = Source(Steady("hum", 0.5f, seconds: 1f));
        source.Play();
        var before = Read(1000);
        Assert.All(before, s => Assert.Equal(0.5f, s, 5));

        source.clip = Steady("chime", 0.25f, seconds: 1f);
        source.Play();
        var after = Read(FadeSamples * 3);

        // The new clip is there from the first sample; the old one falls to nothing in a straight ramp.
        Assert.Equal(0.75f, after[0], 2);
        Assert.Equal(0.25f, after[FadeSamples + 2], 5);
        var old = after.Select(s => s - 0.25f).Prepend(before[^1]).ToArray();
        Assert.True(LargestStep(old) <= 0.5f / FadeSamples * 1.01f, "the cut-off jumps");
        Assert.Equal(1, _mixer.Sounding);
    }

    [Fact]
    public void StoppingAVoiceFadesItAndAVolumeChangeGlides()
    {
        var source = Source(Sine("tone", 440, 0.8f, seconds: 2f));
        source.Play();
        Read(500);
        source.volume = 0.2f;
        var quieter = Read(2000);
        source.Stop();
        var stopped = Read(2000);

        var all = quieter.Concat(stopped).ToArray();
        float sineStep = 0.8f * 2 * MathF.PI * 440 / Rate;
        Assert.True(LargestStep(all) <= sineStep * 1.05f, "a volume change or the stop jumps");
        Assert.InRange(stopped.Take(FadeSamples + 2).Max(MathF.Abs), 0.01f, 0.2f);
        Assert.All(stopped.Skip(FadeSamples + 2), s => Assert.Equal(0f, s));
        Assert.Equal(0, _mixer.Sounding);
    }

    [Fact]
    public void TheMusicLoopsAtItsOwnRateWithoutASeamAndFadesIn()
    {
        var music = GameSounds.Shared.BackgroundMusicLoop;
        var source = Source(music, loop: true);
        source.Play();

        // At twice the music's rate, a whole loop is twice its samples; read across the wrap.
        int loop = music.samples.Length * Rate / music.sampleRate;
        var start = Read(FadeSamples * 2);
        Assert.True(MathF.Abs(start[0]) <= MathF.Abs(music.samples[0]) / FadeSamples + 1e-6f, "the music starts at full level");
        Read(loop - FadeSamples * 2 - 200);
        var joint = Read(400);

        float largestInMusic = Enumerable.Range(1, music.samples.Length - 1).Max(i => MathF.Abs(music.samples[i] - music.samples[i - 1]));
        Assert.True(LargestStep(joint) <= largestInMusic, "the loop jumps where it wraps");
        Assert.True(joint.Max(MathF.Abs) > 0f);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void AFinishedOneShotIsLetGoAndLoudVoicesTogetherNeverPassFullScale()
    {
        var click = Source(Steady("click", 0.9f, seconds: 0.01f));
        var other = Source(Steady("other", 0.9f, seconds: 0.01f));
        click.Play();
        other.Play();
        var mixed = Read(Rate / 100 + 10);
        _player.Update();

        Assert.All(mixed, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(1f, mixed[10]);
        Assert.Equal(0, _mixer.Sounding);
        Assert.Equal(0, _player.PlayingVoices);

        // A loop shorter than one step at its faster rate, and a damaged clip, play on without harm.
        Source(new AudioClip("blip", [0.5f], sampleRate: 96000), loop: true).Play();
        Source(new AudioClip("damaged", [float.NaN, 0.1f], Rate)).Play();
        Assert.All(Read(1000), s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
    }

    // --- Fixtures ---

    private AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject(_world, clip.name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    // One frame of the game, then what the device's thread reads next.
    private float[] Read(int samples)
    {
        _player.Apply(_world.Audio.Take());
        var output = new float[samples];
        _mixer.Read(output);
        return output;
    }

    private static AudioClip Steady(string name, float level, float seconds) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), Rate);

    private static AudioClip Sine(string name, float frequency, float level, float seconds) =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => level * MathF.Sin(2 * MathF.PI * frequency * i / Rate)).ToArray(), Rate);

    private static float LargestStep(float[] x) => Enumerable.Range(1, x.Length - 1).Max(i => MathF.Abs(x[i] - x[i - 1]));
}
