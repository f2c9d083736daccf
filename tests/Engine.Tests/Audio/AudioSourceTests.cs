/*
 * Tests AudioSource through the commands it queues on the world's audio, so no sound device is
 * involved. Each test builds a source with Speaker, moves game time on with Run, and takes the
 * queued commands with Sent to compare their kind, voice and volume. The clip lasts one second,
 * which makes expected times easy to work out. The log sink is there to count the messages of
 * refused plays.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly MemoryLogSink _log = new();
    private readonly World _world;
    private readonly AudioClip _clip = new("tone", new float[44100], 44100); // one second

    public AudioSourceTests()
    {
        _world = new World(new WorldOptions { LogSinks = { _log } });
        _world.MakeCurrent();
    }

    /// <summary>
    /// Returns a source that is not yet playing, with its volume left at the default, which the
    /// first theory expects to be 1.
    /// </summary>
    private AudioSource Speaker(bool loop = false)
    {
        var source = new GameObject(_world, "speaker").AddComponent<AudioSource>();
        source.clip = _clip;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Advances in steps of 0.1 s: Run(0.5f) makes five. The small margin keeps rounding in the
    /// running sum from adding a step. A duration that is not a multiple of 0.1 overshoots, so 0.25
    /// would run 0.3 s.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.1f) _world.Step(0.1f);
    }

    /// <summary>
    /// Takes the commands off the queue, so a later call returns only what was sent since. Some
    /// tests call it just to discard the setup's commands.
    /// </summary>
    private List<AudioCommand> Sent() => _world.Audio.Take();

    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1.2f, false)]
    [InlineData(true, 3.3f, true)]
    public void PlayingLastsTheClipUnlessItLoops(bool loop, float after, bool playing)
    {
        var source = Speaker(loop);
        source.Play();
        Run(after);

        Assert.Equal(playing, source.isPlaying);
        // One Play is the whole traffic, whether the clip ran out or looped: neither its natural
        // end nor a wrap sends a command.
        var play = Assert.Single(Sent());
        Assert.Equal((AudioCommandKind.Play, _clip, loop, 1f), (play.Kind, play.Clip, play.Loop, play.Volume));
    }

    [Fact]
    public void TimeRunsFromTheStartAndWrapsWhenLooping()
    {
        var source = Speaker(loop: true);
        source.Play();
        Run(2.5f);
        // After 2.5 s a one-second loop is halfway through its third pass, so the time reads 0.5,
        // compared to three decimals.
        Assert.Equal(0.5f, source.time, 3);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        source.Play();
        Assert.Equal(0f, source.time);
        Run(0.3f);
        Assert.Equal(0.3f, source.time, 3);
    }

    [Fact]
    public void PlayingAgainRestartsOnTheSameVoiceAndStopReachesIt()
    {
        var source = Speaker();
        source.Play();
        Run(0.4f);
        source.Play();
        source.Stop();
        source.Stop();

        var sent = Sent();
        // The restart sends a second Play with no Stop before it, and the second Stop sends
        // nothing because the source is already silent.
        Assert.Equal(new[] { AudioCommandKind.Play, AudioCommandKind.Play, AudioCommandKind.Stop }, sent.Select(c => c.Kind));
        Assert.Single(sent.Select(c => c.SourceId).Distinct());
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void DisabledSourceIsSilentAndSaysSo()
    {
        var source = Speaker(loop: true);
        source.Play();
        Sent();

        source.enabled = false;
        var stop = Assert.Single(Sent());
        Assert.Equal(AudioCommandKind.Stop, stop.Kind);
        Assert.False(source.isPlaying);

        source.Play();
        source.PlayOneShot(_clip);
        Assert.Empty(Sent());
        Assert.False(source.isPlaying);
        // One message for the refused Play and one for the refused PlayOneShot.
        Assert.Equal(2, _log.Count(AudioSource.DisabledPlayMessage));

        source.enabled = true;
        // Enabling the source again does not resume what disabling stopped; it takes a new Play.
        Assert.Empty(Sent());
        source.Play();
        Assert.Equal(AudioCommandKind.Play, Assert.Single(Sent()).Kind);
    }

    [Fact]
    public void SourceOnAnInactiveObjectStopsAndPlaysOnAwakeWhenActiveAgain()
    {
        var source = Speaker(loop: true);
        // Set after the component was added, so it first takes effect when the object is switched
        // off and on again.
        source.playOnAwake = true;
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.False(source.isPlaying);
        // Only the reactivation and the second deactivation send commands; the Play on the
        // inactive object leaves no trace.
        Assert.Equal(new[] { AudioCommandKind.Play, AudioCommandKind.Stop }, Sent().Select(c => c.Kind));
    }

    [Fact]
    public void MutingKeepsPlayingAtVolumeZeroAndVolumeIsClamped()
    {
        var source = Speaker(loop: true);
        source.volume = 0.5f;
        source.Play();
        source.mute = true;
        source.mute = true;
        Run(0.2f);
        source.mute = false;
        source.volume = 3f;

        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.volume);
        // Muting twice sends one SetVolume to 0, unmuting restores 0.5, and the volume of 3 is
        // sent clamped to 1.
        Assert.Equal(new[] { (AudioCommandKind.Play, 0.5f), (AudioCommandKind.SetVolume, 0f), (AudioCommandKind.SetVolume, 0.5f), (AudioCommandKind.SetVolume, 1f) },
            Sent().Select(c => (c.Kind, c.Volume)));
    }

    [Fact]
    public void OneShotsOverlapOnTheirOwnVoicesAndStopEndsThose()
    {
        var source = Speaker();
        source.Play();
        source.PlayOneShot(_clip, 0.5f);
        source.PlayOneShot(_clip);
        source.Stop();

        var sent = Sent();
        var plays = sent.Where(c => c.Kind == AudioCommandKind.Play).ToList();
        Assert.Equal(3, plays.Select(c => c.SourceId).Distinct().Count());
        Assert.Equal(0.5f, plays[1].Volume);
        // Each of the three voices gets exactly one Stop. Both lists are sorted, so the order of
        // the stops does not matter.
        Assert.Equal(plays.Select(c => c.SourceId).Order(), sent.Where(c => c.Kind == AudioCommandKind.Stop).Select(c => c.SourceId).Order());
    }

    [Fact]
    public void CopyOfAPlayingSourceHasAVoiceOfItsOwn()
    {
        var source = Speaker(loop: true);
        source.Play();
        var copy = GameObject.Instantiate(source.gameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.isPlaying);
        copy.Play();
        copy.Stop();
        Assert.True(source.isPlaying);
        var sent = Sent();
        // The indices rely on copying having sent nothing: entry 0 is the source's Play, and
        // entries 1 and 2 are the copy's Play and Stop.
        Assert.NotEqual(sent[0].SourceId, sent[1].SourceId);
        Assert.Equal(sent[1].SourceId, sent[2].SourceId);
    }
}
