using Raylib_cs;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// Plays the world's audio requests on the sound device. Each clip is loaded once; each source plays through
/// an alias of it, so sources sharing a clip overlap. Looping sources start again when they finish. Without
/// a sound device it says so once and only drains the requests.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    public const string NoDeviceMessage = "No sound device: the game runs silently.";

    private readonly Logger? _log;
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _disposed;

    private sealed class Voice(Sound alias, bool loop)
    {
        public Sound Alias { get; } = alias;
        public bool Loop { get; } = loop;
    }

    public AudioPlayer(Logger? log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log?.Info(NoDeviceMessage);
    }

    public bool IsReady { get; }

    public int PlayingVoices => _voices.Count;

    public void Apply(List<AudioCommand> commands)
    {
        if (!IsReady || _disposed) return;
        foreach (var command in commands)
        {
            switch (command.Kind)
            {
                case AudioCommandKind.Play: Play(command); break;
                case AudioCommandKind.Stop: StopVoice(command.SourceId); break;
                case AudioCommandKind.SetVolume:
                    if (_voices.TryGetValue(command.SourceId, out var voice)) Raylib.SetSoundVolume(voice.Alias, command.Volume);
                    break;
            }
        }
        KeepLoopsGoing();
    }

    private void Play(in AudioCommand command)
    {
        if (command.Clip is null) return;
        StopVoice(command.SourceId);
        var sound = Load(command.Clip);
        if (sound is null) return;
        var alias = Raylib.LoadSoundAlias(sound.Value);
        Raylib.SetSoundVolume(alias, command.Volume);
        Raylib.PlaySound(alias);
        _voices[command.SourceId] = new Voice(alias, command.Loop);
    }

    private void KeepLoopsGoing()
    {
        List<int>? finished = null;
        foreach (var (id, voice) in _voices)
        {
            if (Raylib.IsSoundPlaying(voice.Alias)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Alias);
            else (finished ??= new()).Add(id);
        }
        if (finished is not null) foreach (var id in finished) StopVoice(id);
    }

    private void StopVoice(int sourceId)
    {
        if (!_voices.Remove(sourceId, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    private Sound? Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cached)) return cached;
        if (_failed.Contains(clip) || clip.samples.Length == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        if (!Raylib.IsWaveValid(wave))
        {
            _failed.Add(clip);
            DesktopLog.Error(_log, $"Sound '{clip.name}' could not be loaded.");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>Stops and frees every sound, then closes the device if it opened.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.Keys.ToList()) StopVoice(id);
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        // Closing a device that never opened only earns a warning line.
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
