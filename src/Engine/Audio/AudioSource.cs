using Tessera.Engine.Core;

namespace Tessera.Engine.Audio;

/// <summary>
/// Plays a clip, once or looping, at a volume; it knows from game time whether it is still playing and where.
/// A disabled source (or one on an inactive object) is silent: disabling stops it, and it refuses to play
/// until it is enabled again.
/// </summary>
public sealed class AudioSource : Component
{
    public const string DisabledPlayMessage = "Can not play a disabled audio source";

    private int _id;
    private bool _playing;
    private double _startedAt;
    private float _volume = 1f;
    private bool _mute;
    // One-shots play on voices of their own, so they overlap; kept until they end so Stop can reach them.
    private List<(int Id, double EndsAt, float Scale)> _oneShots = new();

    public AudioClip? clip;
    public bool loop;

    /// <summary>Starts playing whenever the source becomes enabled.</summary>
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            SendVolume();
        }
    }

    /// <summary>A muted source keeps playing (its position runs on) but is heard at volume zero.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            SendVolume();
        }
    }

    public bool isPlaying => _playing && clip is not null && (loop || Elapsed < clip.length);

    /// <summary>Seconds into the clip; zero when not playing.</summary>
    public float time => isPlaying ? (float)(loop && clip!.length > 0f ? Elapsed % clip.length : Elapsed) : 0f;

    private double Elapsed => world.Time.timeAsDouble - _startedAt;

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Plays the clip from its beginning; whatever this source played before is cut off.</summary>
    public void Play()
    {
        if (clip is null || !CanPlay()) return;
        if (_id == 0) _id = world.Audio.NewSourceId();
        _startedAt = world.Time.timeAsDouble;
        _playing = true;
        world.Audio.Add(new AudioCommand(AudioCommandKind.Play, _id, clip, loop, EffectiveVolume));
    }

    /// <summary>Plays a clip once on this source without replacing its own clip or cutting off what plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float scale = 1f)
    {
        if (!CanPlay()) return;
        double now = world.Time.timeAsDouble;
        _oneShots.RemoveAll(s => s.EndsAt <= now);
        var id = world.Audio.NewSourceId();
        scale = Math.Clamp(scale, 0f, 1f);
        _oneShots.Add((id, now + oneShot.length, scale));
        world.Audio.Add(new AudioCommand(AudioCommandKind.Play, id, oneShot, false, EffectiveVolume * scale));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_playing) world.Audio.Add(new AudioCommand(AudioCommandKind.Stop, _id, clip, loop, 0f));
        _playing = false;
        double now = world.Time.timeAsDouble;
        foreach (var (id, endsAt, _) in _oneShots)
            if (endsAt > now) world.Audio.Add(new AudioCommand(AudioCommandKind.Stop, id, null, false, 0f));
        _oneShots.Clear();
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        world.Log.Info(DisabledPlayMessage, about: $"the sound on '{gameObject.name}' is not played");
        return false;
    }

    private void SendVolume()
    {
        if (IsDestroyed || !isActiveAndEnabled) return;
        if (_playing) world.Audio.Add(new AudioCommand(AudioCommandKind.SetVolume, _id, clip, loop, EffectiveVolume));
        foreach (var (id, _, scale) in _oneShots) world.Audio.Add(new AudioCommand(AudioCommandKind.SetVolume, id, null, false, EffectiveVolume * scale));
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // A copy is a new speaker: it must not share the original's voices.
        _id = 0;
        _playing = false;
        _oneShots = new();
    }

    internal override void EngineEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void EngineDisable() => Stop();
}
