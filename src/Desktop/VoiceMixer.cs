using Tessera.Engine.Audio;

namespace Tessera.Desktop;

/// <summary>
/// Mixes the sounding voices into one mono stream, sample by sample, so that nothing ever jumps: a voice that is
/// stopped (or cut off by its source's next clip) fades out over <see cref="FadeSeconds"/>, a volume change
/// glides over the same time, and a loop fades in and wraps without a seam. Clips at another rate are read at
/// their own pace (linear interpolation between samples). The sound device's thread calls <see cref="Read"/>;
/// the voices are started and changed from the game's thread.
/// </summary>
internal sealed class VoiceMixer(int sampleRate) : AudioPlayer.IDevice
{
    /// <summary>How long a stopped voice takes to fall silent, and a volume change to be made.</summary>
    public const float FadeSeconds = 0.005f;

    private readonly Lock _gate = new();
    private readonly List<Voice> _voices = new();
    private readonly float _rampStep = 1f / (FadeSeconds * sampleRate);

    public int SampleRate { get; } = sampleRate;

    public bool IsReady => true;

    /// <summary>Voices still mixed, fading ones included.</summary>
    public int Sounding
    {
        get
        {
            lock (_gate) return _voices.Count;
        }
    }

    public AudioPlayer.IVoice? Start(AudioClip clip, bool loop, float volume)
    {
        if (clip.samples.Length == 0 || clip.sampleRate <= 0) return null;
        var voice = new Voice(this, clip, loop, volume);
        lock (_gate) _voices.Add(voice);
        return voice;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice, added and kept within ±1 (a damaged clip's NaN as silence).</summary>
    public void Read(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (!_voices[i].MixInto(output, _rampStep)) _voices.RemoveAt(i);
        }
        foreach (ref var s in output) s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
    }

    public void Dispose()
    {
        lock (_gate) _voices.Clear();
    }

    private sealed class Voice : AudioPlayer.IVoice
    {
        private readonly VoiceMixer _mixer;
        private readonly float[] _samples;
        private readonly bool _loop;
        private readonly double _step;
        private double _position;
        private float _gain, _target;
        private volatile bool _stopping, _finished;

        public Voice(VoiceMixer mixer, AudioClip clip, bool loop, float volume)
        {
            _mixer = mixer;
            _samples = clip.samples;
            _loop = loop;
            _step = clip.sampleRate / (double)mixer.SampleRate;
            _target = volume;
            // A one-shot's clip begins faded in already; a loop may start anywhere in its wave, so it fades in.
            _gain = loop ? 0f : volume;
        }

        public bool IsPlaying => !_finished && !_stopping;

        public void SetVolume(float volume)
        {
            lock (_mixer._gate)
                if (!_stopping) _target = volume;
        }

        public void Update() { }

        public void Stop()
        {
            lock (_mixer._gate)
            {
                _stopping = true;
                _target = 0f;
            }
        }

        // Adds this voice's next samples; false once it has nothing more to give.
        public bool MixInto(Span<float> output, float rampStep)
        {
            int n = _samples.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (_gain != _target)
                    _gain = _gain < _target ? MathF.Min(_target, _gain + rampStep) : MathF.Max(_target, _gain - rampStep);
                else if (_stopping && _gain == 0f) break;

                int at = (int)_position;
                float frac = (float)(_position - at);
                float next = at + 1 < n ? _samples[at + 1] : _loop ? _samples[0] : 0f;
                output[i] += _gain * (_samples[at] + frac * (next - _samples[at]));

                _position += _step;
                if (_position >= n)
                {
                    if (!_loop)
                    {
                        _finished = true;
                        return false;
                    }
                    // A clip shorter than one step of a faster rate wraps more than once.
                    _position %= n;
                }
            }
            if (_stopping && _gain == 0f)
            {
                _finished = true;
                return false;
            }
            return true;
        }
    }
}
