using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine.Audio;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Audio;

namespace Tessera.Desktop;

/// <summary>
/// Plays the world's audio requests on the sound device, one voice per source: playing a source again cuts
/// off what it played (faded out over a few milliseconds, so without a click) and starts from the beginning,
/// stopping it fades its voice out and frees it, a finished one-shot is let go. Loops wrap without a gap.
/// Without a sound device it says so once and only drains the requests.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    public const string NoDeviceMessage = "No sound device: the game runs silently.";

    // Requests kept while the device is still opening; beyond this many the oldest are dropped.
    private const int MaxPending = 256;

    private readonly Logger? _log;
    private readonly Task<IDevice> _opening;
    private readonly List<AudioCommand> _pending = new();
    private IDevice? _device;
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

    /// <summary>
    /// Opens the sound device on a worker thread: without a card the sound system spends a good part of the
    /// start trying one device after another, which the window and the first frame need not wait for. What the
    /// world asks meanwhile is kept and played once the device is open.
    /// </summary>
    public static AudioPlayer OpenInBackground(Logger? log) => new(log, Task.Run<IDevice>(() => new RaylibDevice()));

    internal AudioPlayer(Logger? log, IDevice device) : this(log, Task.FromResult(device)) { }

    /// <summary>A player whose device is still opening until <paramref name="opening"/> completes (tests hold it open).</summary>
    internal AudioPlayer(Logger? log, Task<IDevice> opening)
    {
        _log = log;
        _opening = opening;
        Opened();
    }

    /// <summary>Whether sound plays; waits for the device to finish opening.</summary>
    public bool IsReady
    {
        get
        {
            _opening.Wait();
            return Opened() is { IsReady: true };
        }
    }

    public int PlayingVoices => _voices.Count;

    /// <summary>The device once it has opened (saying once when there is none), else null.</summary>
    private IDevice? Opened()
    {
        if (_device is not null) return _device;
        if (!_opening.IsCompleted) return null;
        _device = _opening.Result;
        if (!_device.IsReady) _log?.Info(NoDeviceMessage);
        else if (_pending.Count > 0 && !_disposed) Run(_pending);
        _pending.Clear();
        return _device;
    }

    public void Apply(List<AudioCommand> commands)
    {
        if (_disposed) return;
        if (Opened() is not { } device)
        {
            _pending.AddRange(commands);
            if (_pending.Count > MaxPending) _pending.RemoveRange(0, _pending.Count - MaxPending);
            return;
        }
        if (device.IsReady) Run(commands);
    }

    private void Run(List<AudioCommand> commands)
    {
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
        var voice = _device!.Start(clip, command.Loop, Math.Clamp(command.Volume, 0f, 1f));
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
        if (!_disposed && Opened() is { IsReady: true }) UpdateVoices();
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
        // A device still opening is closed once it has opened.
        _opening.Wait();
        _opening.Result.Dispose();
    }

    /// <summary>
    /// Raylib's device: one stream that the device's thread fills from a <see cref="VoiceMixer"/>, so every voice
    /// (effects and the music alike) starts, fades and stops sample-exactly, and no slow frame can leave a gap.
    /// </summary>
    private sealed unsafe class RaylibDevice : IDevice
    {
        private const int SampleRate = GameSounds.EffectSampleRate;

        // The mixer the device's thread reads; one device is open at a time.
        private static VoiceMixer? s_mixer;

        private readonly VoiceMixer _mixer = new(SampleRate);
        private readonly AudioStream _stream;
        private bool _disposed;

        public RaylibDevice()
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
            if (!IsReady) return;
            _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            s_mixer = _mixer;
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib.PlayAudioStream(_stream);
        }

        public bool IsReady { get; }

        public IVoice? Start(AudioClip clip, bool loop, float volume) => _mixer.Start(clip, loop, volume);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Fill(void* buffer, uint frames)
        {
            var output = new Span<float>(buffer, (int)frames);
            if (s_mixer is { } mixer) mixer.Read(output);
            else output.Clear();
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (IsReady)
            {
                Raylib.StopAudioStream(_stream);
                Raylib.UnloadAudioStream(_stream);
                s_mixer = null;
            }
            _mixer.Dispose();
            // Closing a device that never opened only earns a warning line.
            if (IsReady) Raylib.CloseAudioDevice();
        }
    }
}
