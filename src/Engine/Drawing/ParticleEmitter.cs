using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Drawing;

/// <summary>
/// Emits particles from its object's position, in bursts and at a rate, and moves them each frame in world
/// space (they stay where they were emitted when the emitter moves). Each lives for its lifetime, its colour
/// going from <see cref="startColor"/> to <see cref="endColor"/>; drawn as squares, or as <see cref="sprite"/>.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    /// <summary>Start playing when the object wakes up.</summary>
    public bool playOnAwake = true;

    /// <summary>Keep emitting after <see cref="duration"/>, cycle after cycle (each cycle fires its burst again).</summary>
    public bool loop = true;

    /// <summary>Seconds of emission in one cycle.</summary>
    public float duration = 5f;

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int burstCount;

    /// <summary>Particles emitted per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Speed in world units per second, drawn uniformly between the two.</summary>
    public float startSpeedMin = 1f, startSpeedMax = 2f;

    /// <summary>Side of a particle in world units at birth; it ends at <see cref="endSizeFactor"/> times that.</summary>
    public float startSize = 0.1f;

    public float endSizeFactor = 1f;

    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in world units per second squared (y upward, so a fall is negative y).</summary>
    public Vector2 gravity;

    /// <summary>The middle of the emission directions, degrees counter-clockwise from +x.</summary>
    public float direction = 90f;

    /// <summary>Width of the cone of directions in degrees; 360 emits all round.</summary>
    public float spread = 360f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float shapeRadius;

    /// <summary>No more particles than this are alive at once; emission waits for room.</summary>
    public int maxParticles = 1000;

    /// <summary>The picture of one particle; plain squares when null.</summary>
    public Sprite? sprite;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;

    public bool isPlaying => _emitting || _count > 0;

    /// <summary>Whether new particles are still being made (false after Stop or at the end of a single cycle).</summary>
    public bool isEmitting => _emitting;

    public int particleCount => _count;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts a cycle from the beginning, firing its burst now.</summary>
    public void Play()
    {
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; the live particles play out.</summary>
    public void Stop() => Stop(clear: false);

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear)
    {
        _emitting = false;
        _emitDebt = 0f;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, as far as room allows.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || startLifetime <= 0f) return;
        count = Math.Min(count, Math.Max(0, maxParticles) - _count);
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        var random = world.Random;
        var origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            float angle = (direction + (random.Value() - 0.5f) * spread) * MathF.PI / 180f;
            float speed = startSpeedMin + (startSpeedMax - startSpeedMin) * random.Value();
            var offset = Vector2.Zero;
            if (shapeRadius > 0f)
            {
                // Square root keeps points even over the disc rather than bunched at the centre.
                float r = shapeRadius * MathF.Sqrt(random.Value()), a = random.Value() * 2f * MathF.PI;
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            _particles[_count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + offset,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = startLifetime,
            };
        }
    }

    protected internal override void Update() => Simulate(world.Time.deltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Age and move the living first, so particles born this frame start exactly at the emitter.
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[kept++] = p;
        }
        _count = kept;

        if (!_emitting) return;
        float emitTime = dt;
        if (_cycleTime + dt >= duration)
        {
            if (loop)
            {
                // A new cycle fires its burst; the rate carries on across the seam.
                _cycleTime = (_cycleTime + dt) % Math.Max(duration, 1e-3f);
                Emit(burstCount);
            }
            else
            {
                emitTime = Math.Max(0f, duration - _cycleTime);
                _emitting = false;
                _cycleTime = duration;
            }
        }
        else _cycleTime += dt;

        _emitDebt += Math.Max(0f, emissionRate) * emitTime;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        Array.Resize(ref _particles, Math.Max(needed, Math.Max(16, _particles.Length * 2)));
    }

    protected internal override void OnCloned(CloneMap map) => _particles = (Particle[])_particles.Clone();

    internal override bool PrepareDraw(in CameraView view) => _count > 0;

    internal override void Draw(DrawList list, in CameraView view)
    {
        float ppu = view.PixelsPerUnit;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            float t = p.Age / p.Lifetime;
            float side = startSize * (1f + (endSizeFactor - 1f) * t) * ppu;
            if (side <= 0f) continue;
            var destination = Rect.FromCenter(view.WorldToScreen(p.Position), new Vector2(side, side));
            if (!view.Reaches(destination, 0f)) continue;
            var colour = Color.Lerp(startColor, endColor, t);
            if (sprite is null) list.FillRect(destination, colour);
            else list.Quad(sprite.texture, sprite.rect, destination, colour);
        }
    }
}
