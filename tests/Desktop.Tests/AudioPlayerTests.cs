/*
 * Checks how AudioPlayer turns the requests made on audio sources into voices on a device. A test
 * calls Play or Stop on a source, and Frame then takes what the world's audio has gathered and
 * applies it to the player. FakeDevice and FakeVoice record starts, volumes, updates and stops,
 * which the assertions read back. Two tests hand the player an unfinished task in place of a
 * device, to cover requests made while it is still opening.
 */
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>The player's voice keeping, over a recording device: no sound card is needed to check it.</summary>
public sealed class AudioPlayerTests
{
    private readonly MemoryLogSink _log = new();
    private readonly World _world;
    private readonly FakeDevice _device = new();
    private readonly AudioPlayer _player;
    private readonly AudioClip _beep = new("beep", new float[4410]);
    private readonly AudioClip _tune = new("tune", new float[44100]);

    public AudioPlayerTests()
    {
        _world = new World(new WorldOptions { LogSinks = { _log } });
        _world.MakeCurrent();
        _player = new AudioPlayer(_world.Log, _device);
    }

    /// <summary>
    /// Each source gets a GameObject of its own, so two sources in one test do not share a voice.
    /// </summary>
    private AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject(_world, clip.name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// Stands for one turn of the game loop. Take hands over the gathered requests, so nothing
    /// reaches the device until this is called.
    /// </summary>
    private void Frame() => _player.Apply(_world.Audio.Take());

    [Fact]
    public void PlayingASourceAgainCutsOffItsEffectAndStartsItAfresh()
    {
        var effects = Source(_beep);
        effects.Play();
        Frame();
        // The clip is changed between the plays, so the second voice shows that the restart uses
        // the new clip.
        effects.clip = _tune;
        effects.Play();
        Frame();

        Assert.Equal(2, _device.Voices.Count);
        Assert.True(_device.Voices[0].Stopped);
        Assert.Equal((_tune, false, true), (_device.Voices[1].Clip, _device.Voices[1].Loop, _device.Voices[1].IsPlaying));
        Assert.Equal(1, _player.PlayingVoices);
    }

    [Fact]
    public void LoopsStreamUntilStoppedAndFinishedEffectsAreLetGo()
    {
        var music = Source(_tune, loop: true);
        var effects = Source(_beep);
        music.Play();
        effects.Play();
        Frame();
        var (loop, effect) = (_device.Voices[0], _device.Voices[1]);
        Assert.True(loop.Loop);

        // Plays the part of an effect that reached its end by itself; the player has to notice
        // this and release the voice.
        effect.IsPlaying = false;
        Frame();
        Frame();
        Assert.True(effect.Stopped);
        Assert.Equal(1, _player.PlayingVoices);
        // Three frames have run, so the loop was updated in the frame that started it too.
        Assert.Equal(3, loop.Updates);

        music.Stop();
        Frame();
        Assert.True(loop.Stopped);
        Assert.Equal(0, _player.PlayingVoices);
    }

    [Fact]
    public void DisabledOrMutedSourcesAreSilent()
    {
        var music = Source(_tune, loop: true);
        music.volume = 0.6f;
        music.Play();
        Frame();
        music.mute = true;
        Frame();
        // The first entry is the starting volume and the second is the mute. A third would mean
        // that an unchanged volume was sent again. The muted voice is kept, not stopped.
        Assert.Equal(new[] { 0.6f, 0f }, _device.Voices[0].Volumes);

        music.enabled = false;
        // Play on a disabled source must not start a voice, so the list below still holds just the
        // first one.
        music.Play();
        Frame();
        Assert.True(_device.Voices[0].Stopped);
        Assert.Single(_device.Voices);
    }

    [Fact]
    public void AClipThatCannotLoadIsReportedOnceAndNotTriedAgain()
    {
        _device.Refuse = _beep;
        var effects = Source(_beep);
        effects.Play();
        Frame();
        effects.Play();
        Frame();

        // The device counts an attempt before refusing, so one attempt means the second Play was
        // turned away by the player itself.
        Assert.Equal(1, _device.Attempts);
        Assert.Equal(1, _log.Count("Sound 'beep' could not be loaded."));
    }

    [Fact]
    public void WithoutADeviceItSaysSoOnceAndOnlyDrains()
    {
        using var player = new AudioPlayer(_world.Log, new FakeDevice { IsReady = false });
        Source(_beep).Play();
        player.Apply(_world.Audio.Take());

        Assert.Equal(0, player.PlayingVoices);
        Assert.Equal(1, _log.Count(AudioPlayer.NoDeviceMessage));
    }

    [Fact]
    public void DisposingStopsEveryVoiceBeforeTheDeviceCloses()
    {
        Source(_tune, loop: true).Play();
        Source(_beep).Play();
        Frame();
        // The check runs inside the device's own Dispose, the one moment that can prove the voices
        // were stopped first.
        _device.OnDispose = () => Assert.All(_device.Voices, v => Assert.True(v.Stopped));

        _player.Dispose();
        // The second call must do nothing, or the disposal count would be two.
        _player.Dispose();

        Assert.Equal(1, _device.Disposals);
    }

    [Fact]
    public void WhatIsAskedWhileTheDeviceOpensPlaysOnceItIsOpen()
    {
        // An uncompleted task stands for a device that is still opening.
        var opening = new TaskCompletionSource<AudioPlayer.IDevice>();
        using var player = new AudioPlayer(_world.Log, opening.Task);
        var music = Source(_tune, loop: true);
        var effects = Source(_beep);
        music.Play();
        effects.Play();
        player.Apply(_world.Audio.Take());
        effects.Stop();
        player.Apply(_world.Audio.Take());
        Assert.Empty(_device.Voices);

        opening.SetResult(_device);
        // Update is enough to deliver the held requests once the task has finished; no new Apply
        // is needed.
        player.Update();

        // In the order asked: the music loops on, the effect was stopped again before it could be heard for long.
        Assert.Equal(new[] { (_tune, true), (_beep, false) }, _device.Voices.Select(v => (v.Clip, v.Loop)));
        // The effect's start and stop are both replayed in order, so a voice was made and then
        // stopped.
        Assert.True(_device.Voices[1].Stopped);
        Assert.Equal(1, player.PlayingVoices);
        Assert.Equal(0, _log.Count(AudioPlayer.NoDeviceMessage));
    }

    [Fact]
    public void ADeviceThatOpensWithoutSoundIsSaidOnceAndDropsWhatWasAsked()
    {
        var opening = new TaskCompletionSource<AudioPlayer.IDevice>();
        var silent = new FakeDevice { IsReady = false };
        using var player = new AudioPlayer(_world.Log, opening.Task);
        Source(_tune, loop: true).Play();
        player.Apply(_world.Audio.Take());

        opening.SetResult(silent);
        player.Update();
        // A further frame after the failure, to show that the message is not repeated.
        player.Apply(_world.Audio.Take());

        Assert.False(player.IsReady);
        Assert.Empty(silent.Voices);
        Assert.Equal(1, _log.Count(AudioPlayer.NoDeviceMessage));
    }

    private sealed class FakeDevice : AudioPlayer.IDevice
    {
        public bool IsReady { get; init; } = true;
        public List<FakeVoice> Voices { get; } = new();
        public AudioClip? Refuse;
        public int Attempts;
        public int Disposals;
        public Action? OnDispose;

        /// <summary>
        /// Counts the attempt before the refusal, and records the starting volume through SetVolume
        /// so that it becomes the first entry in Volumes.
        /// </summary>
        public AudioPlayer.IVoice? Start(AudioClip clip, bool loop, float volume)
        {
            Attempts++;
            if (clip == Refuse) return null;
            var voice = new FakeVoice(clip, loop);
            voice.SetVolume(volume);
            Voices.Add(voice);
            return voice;
        }

        public void Dispose()
        {
            // Runs before the count goes up, so a failed check in the callback leaves the disposal
            // uncounted.
            OnDispose?.Invoke();
            Disposals++;
        }
    }

    private sealed class FakeVoice(AudioClip clip, bool loop) : AudioPlayer.IVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        /// <summary>
        /// Settable, so a test can end an effect without calling Stop and tell the two cases apart.
        /// </summary>
        public bool IsPlaying { get; set; } = true;
        public bool Stopped;
        public int Updates;
        public List<float> Volumes { get; } = new();

        public void SetVolume(float volume) => Volumes.Add(volume);
        public void Update() => Updates++;

        public void Stop()
        {
            Stopped = true;
            IsPlaying = false;
        }
    }
}
