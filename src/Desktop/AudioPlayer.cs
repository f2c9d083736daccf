using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;

namespace Tessera.Desktop;

/// <summary>
/// Plays the world's audio requests on the sound device, one voice per source: playing a source again cuts
/// off what it played and starts from the beginning, stopping it frees its voice, a finished one-shot is let
/// go. Looping sources stream, so a loop wraps without a gap. Without a sound device it says so once and
/// only drains the requests.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    public const string NoDeviceMessage = "No sound device: the game runs silently.";

    private readonly Logger? _log;
    private readonly IDevice _device;
    private readonly Dictionary<int, IVoice> _voices = new();
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    /// <summary>What the player needs of a sound device; the real one is Raylib's, tests give their own.</summary>
    internal interface IDevice : IDisposable
    {
        bool IsReady { get; }

        /// <summary>Starts a clip on a new voice; null when the clip cannot be loaded.</summary>
        IVoice? Start(AudioClip clip, bool loop, float volume);
    }

    /// <summary>One clip sounding on the device.</summary>
    internal interface IVoice
    {
        bool IsPlaying { get; }
        void SetVolume(float volume);

        /// <summary>Called every frame; a stream refills its buffers here.</summary>
        void Update();

        /// <summary>Stops and frees the voice.</summary>
        void Stop();
    }

    public AudioPlayer(Logger? log) : this(log, new RaylibDevice()) { }

    internal AudioPlayer(Logger? log, IDevice device)
    {
        _log = log;
        _device = device;
        if (!IsReady) log?.Info(NoDeviceMessage);
    }

    public bool IsReady => _device.IsReady;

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
                    if (_voices.TryGetValue(command.SourceId, out var voice)) voice.SetVolume(Math.Clamp(command.Volume, 0f, 1f));
                    break;
            }
        }
        UpdateVoices();
    }

    private void Play(in AudioCommand command)
    {
        StopVoice(command.SourceId);
        var clip = command.Clip;
        if (clip is null || clip.samples.Length == 0 || _failed.Contains(clip)) return;
        var voice = _device.Start(clip, command.Loop, Math.Clamp(command.Volume, 0f, 1f));
        if (voice is null)
        {
            _failed.Add(clip);
            DesktopLog.Error(_log, $"Sound '{clip.name}' could not be loaded.");
            return;
        }
        _voices[command.SourceId] = voice;
    }

    /// <summary>Feeds the streams and lets finished voices go, between frames that bring no requests.</summary>
    public void Update()
    {
        if (IsReady && !_disposed) UpdateVoices();
    }

    private void UpdateVoices()
    {
        List<int>? finished = null;
        foreach (var (id, voice) in _voices)
        {
            voice.Update();
            if (!voice.IsPlaying) (finished ??= new()).Add(id);
        }
        if (finished is not null) foreach (var id in finished) StopVoice(id);
    }

    private void StopVoice(int sourceId)
    {
        if (_voices.Remove(sourceId, out var voice)) voice.Stop();
    }

    /// <summary>Stops every voice and frees every sound, then closes the device if it opened.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.Keys.ToList()) StopVoice(id);
        _device.Dispose();
    }

    /// <summary>
    /// Raylib's device: a one-shot plays through an alias of a sound loaded once per clip, so sources sharing a
    /// clip overlap; a loop streams from a WAV copy of the clip kept in native memory (the stream reads it for
    /// as long as it plays, so it must not move or go).
    /// </summary>
    private sealed unsafe class RaylibDevice : IDevice
    {
        private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<AudioClip, (IntPtr Data, int Size)> _streamData = new(ReferenceEqualityComparer.Instance);
        private bool _disposed;

        // Frames in each of a stream's two buffers. Raylib's default holds about 33 ms, so one slow frame (a
        // scene load, a screenshot) would leave the music with a gap; latency does not matter for a loop.
        private const int StreamBufferFrames = 4096;

        public RaylibDevice()
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
            if (IsReady) Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        }

        public bool IsReady { get; }

        public IVoice? Start(AudioClip clip, bool loop, float volume)
        {
            IVoice? voice = loop ? StartStream(clip) : StartSound(clip);
            if (voice is null) return null;
            voice.SetVolume(volume);
            return voice;
        }

        private SoundVoice? StartSound(AudioClip clip)
        {
            if (!_sounds.TryGetValue(clip, out var sound))
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
                if (!Raylib.IsWaveValid(wave)) return null;
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (!Raylib.IsSoundValid(sound)) return null;
                _sounds[clip] = sound;
            }
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.PlaySound(alias);
            return new SoundVoice(alias);
        }

        private MusicVoice? StartStream(AudioClip clip)
        {
            if (!_streamData.TryGetValue(clip, out var data))
            {
                var bytes = WavEncoder.Encode(clip);
                var copy = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>((void*)copy, bytes.Length));
                data = (copy, bytes.Length);
                _streamData[clip] = data;
            }
            Music music;
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.Data, data.Size);
            if (!Raylib.IsMusicValid(music)) return null;
            music.Looping = true;
            Raylib.PlayMusicStream(music);
            return new MusicVoice(music);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
            _sounds.Clear();
            foreach (var (data, _) in _streamData.Values) NativeMemory.Free((void*)data);
            _streamData.Clear();
            // Closing a device that never opened only earns a warning line.
            if (IsReady) Raylib.CloseAudioDevice();
        }
    }

    private sealed class SoundVoice(Sound alias) : IVoice
    {
        public bool IsPlaying => Raylib.IsSoundPlaying(alias);
        public void SetVolume(float volume) => Raylib.SetSoundVolume(alias, volume);
        public void Update() { }

        public void Stop()
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    private sealed class MusicVoice(Music music) : IVoice
    {
        public bool IsPlaying => Raylib.IsMusicStreamPlaying(music);
        public void SetVolume(float volume) => Raylib.SetMusicVolume(music, volume);
        public void Update() => Raylib.UpdateMusicStream(music);

        public void Stop()
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
    }
}
