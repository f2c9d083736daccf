using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Drawing;

/// <summary>
/// A looping movement for markers and highlights: the object's local position goes from <see cref="from"/>
/// to <see cref="to"/> and back (or along, starting over) once per <see cref="period"/> of game time, and the
/// alpha of a sprite renderer can pulse with it. Stopping puts the object back at the start.
/// </summary>
public sealed class LoopingAnimation : Component
{
    public bool playOnAwake = true;

    /// <summary>Move the local position between <see cref="from"/> and <see cref="to"/>.</summary>
    public bool animatePosition = true;

    public Vector3 from;
    public Vector3 to;

    /// <summary>Seconds of one whole loop.</summary>
    public float period = 1f;

    /// <summary>There and back, eased at the ends; otherwise along from start to end, then starting over.</summary>
    public bool pingPong = true;

    /// <summary>Pulse the alpha of <see cref="target"/> between <see cref="alphaMin"/> and <see cref="alphaMax"/>.</summary>
    public bool pulseAlpha;

    public float alphaMin = 0.35f;
    public float alphaMax = 1f;

    /// <summary>The renderer whose alpha pulses; this object's own when left empty.</summary>
    public SpriteRenderer? target;

    private float _elapsed;
    private bool _playing;

    public bool isPlaying => _playing;

    /// <summary>Where in the loop the animation is, 0 to 1.</summary>
    public float phase => period > 0f ? _elapsed / period % 1f : 0f;

    protected internal override void Awake()
    {
        target ??= GetComponent<SpriteRenderer>();
        if (playOnAwake) Play();
    }

    /// <summary>Starts the loop from its beginning.</summary>
    public void Play()
    {
        _playing = true;
        _elapsed = 0f;
        Apply();
    }

    /// <summary>Stops and puts the object back at the start of the loop, fully opaque at <see cref="alphaMax"/>.</summary>
    public void Stop()
    {
        _playing = false;
        _elapsed = 0f;
        Apply();
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        _elapsed += world.Time.deltaTime;
        // Keep the clock small so float precision never drifts over a long session.
        if (period > 0f && _elapsed >= period) _elapsed %= period;
        Apply();
    }

    private void Apply()
    {
        float p = phase;
        // Cosine easing slows at both ends, which reads as a bob rather than a bounce.
        float t = pingPong ? 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * p) : p;
        if (animatePosition) transform.localPosition = Vector3.Lerp(from, to, t);
        if (pulseAlpha && target is not null)
        {
            float pulse = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * p);
            float alpha = _playing ? alphaMin + (alphaMax - alphaMin) * pulse : alphaMax;
            target.color = target.color.WithAlpha(alpha);
        }
    }
}
