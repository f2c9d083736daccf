namespace Tessera.Engine.Audio;

/// <summary>Mono PCM samples in −1…1 at a sample rate; the game synthesises its own.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate <= 0 ? 44100 : sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;

    /// <summary>The backend's loaded copy of this clip.</summary>
    public object? BackendHandle { get; set; }
}
