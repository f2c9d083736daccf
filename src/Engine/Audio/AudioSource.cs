using Tessera.Engine.Core;

namespace Tessera.Engine.Audio;

/// <summary>Plays a clip, once or looping, at a volume; it knows from game time whether it is still playing.</summary>
public sealed class AudioSource : Component
{
    private int _id;
    private double _endsAt;
    private float _volume = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_id != 0) world.Audio.Add(new AudioCommand(AudioCommandKind.SetVolume, _id, clip, loop, EffectiveVolume));
        }
    }

    public bool isPlaying => _id != 0 && clip is not null && (loop || world.Time.timeAsDouble < _endsAt);

    private float EffectiveVolume => mute ? 0f : _volume;

    protected internal override void Awake()
    {
        _id = 0;
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        if (_id == 0) _id = world.Audio.NewSourceId();
        _endsAt = world.Time.timeAsDouble + clip.length;
        world.Audio.Add(new AudioCommand(AudioCommandKind.Play, _id, clip, loop, EffectiveVolume));
    }

    /// <summary>Plays a clip once on this source without replacing its own clip.</summary>
    public void PlayOneShot(AudioClip oneShot, float scale = 1f)
    {
        var id = world.Audio.NewSourceId();
        world.Audio.Add(new AudioCommand(AudioCommandKind.Play, id, oneShot, false, mute ? 0f : _volume * scale));
    }

    public void Stop()
    {
        if (_id == 0) return;
        world.Audio.Add(new AudioCommand(AudioCommandKind.Stop, _id, clip, loop, 0f));
        _endsAt = 0;
    }

    internal override void EngineDisable() => Stop();
}
