/*
 * Tests a particle emitter's bursts, steady rate, limits, stopping, cloning and drawn output.
 * AddEmitter configures the emitter inside the world's Build, so a burst is already out when it
 * returns; the tests then advance time in fixed steps and read particleCount or the frame's draw
 * commands. Tests that read commands add a camera first, because world objects are drawn only
 * through one. Expected counts and positions depend on the step sizes, so changing a step can
 * change the numbers.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

public class ParticleEmitterTests
{
    /// <summary>
    /// The setup must set everything the first burst depends on, since that burst is counted
    /// without any step in between.
    /// </summary>
    private static ParticleEmitter AddEmitter(World world, Action<ParticleEmitter> setup, Vector3? position = null)
    {
        ParticleEmitter emitter = null!;
        world.Build(() =>
        {
            var go = new GameObject("sparks");
            go.transform.position = position ?? Vector3.Zero;
            emitter = go.AddComponent<ParticleEmitter>();
            setup(emitter);
        });
        return emitter;
    }

    private static void Run(World world, float seconds, float dt = 0.05f)
    {
        // Rounds the step count, because 0.6 / 0.05 in floats may fall just under 12 and
        // truncation would lose a step.
        for (int i = 0, n = (int)MathF.Round(seconds / dt); i < n; i++) world.Step(dt);
    }

    [Fact]
    public void BurstLivesForItsLifetimeThenTheEmitterFinishes()
    {
        var world = DrawingWorld.Create();
        // Emission ends after 0.1 s but the particles live for 1 s. At 0.5 s the emitter therefore
        // still plays without emitting, and at 1.1 s it has finished.
        var emitter = AddEmitter(world, e => { e.burstCount = 20; e.emissionRate = 0; e.loop = false; e.duration = 0.1f; e.startLifetime = 1f; });

        Assert.Equal(20, emitter.particleCount);
        Run(world, 0.5f);
        Assert.Equal(20, emitter.particleCount);
        Assert.True(emitter.isPlaying);
        Assert.False(emitter.isEmitting);

        Run(world, 0.6f);
        Assert.Equal(0, emitter.particleCount);
        Assert.False(emitter.isPlaying);
    }

    [Fact]
    public void RateEmissionSettlesAtRateTimesLifetime()
    {
        var world = DrawingWorld.Create();
        // At 20 a second each 0.05 s step adds one particle, so five steps give 5, and a 0.5 s
        // lifetime levels off at 20 * 0.5 = 10.
        var emitter = AddEmitter(world, e => { e.emissionRate = 20; e.startLifetime = 0.5f; });

        var counts = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.05f);
            counts.Add(emitter.particleCount);
        }

        Assert.Equal(5, counts[4]);
        // The first 20 steps are 1 s, twice the lifetime, so filling up is over. Nine is allowed
        // as well as ten because a particle may expire in the step that adds its replacement.
        Assert.All(counts.Skip(20), c => Assert.InRange(c, 9, 10));
    }

    [Fact]
    public void StopLetsLiveParticlesPlayOutAndClearRemovesThem()
    {
        var world = DrawingWorld.Create();
        var emitter = AddEmitter(world, e => { e.emissionRate = 50; e.startLifetime = 1f; });
        Run(world, 0.5f);
        int before = emitter.particleCount;
        // About 50 * 0.5 = 25 have been emitted and none has reached 1 s, which leaves room below
        // 25 for rounding.
        Assert.True(before > 20);

        emitter.Stop();
        Run(world, 0.2f);
        // With no new particles the count can only fall, and the youngest are about 0.2 s old, so
        // some must remain.
        Assert.InRange(emitter.particleCount, 1, before);
        Run(world, 1f);
        Assert.Equal(0, emitter.particleCount);
        Assert.False(emitter.isPlaying);

        emitter.Play();
        Run(world, 0.5f);
        Assert.True(emitter.particleCount > 0);
        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.particleCount);
    }

    [Fact]
    public void NeverHoldsMoreThanMaxParticles()
    {
        var world = DrawingWorld.Create();
        // The long lifetime means none die within the second, so the rate keeps pressing against a
        // limit that the burst has already filled.
        var emitter = AddEmitter(world, e => { e.burstCount = 500; e.emissionRate = 1000; e.maxParticles = 64; e.startLifetime = 5f; });
        Assert.Equal(64, emitter.particleCount);
        Run(world, 1f);
        Assert.Equal(64, emitter.particleCount);
    }

    [Fact]
    public void LoopingCyclesFireTheirBurstAgain()
    {
        var world = DrawingWorld.Create();
        // The first burst is gone by 0.3 s. The second run ends at 1.05 s, just past the start of
        // the next 1 s cycle, when the new burst is still alive.
        var emitter = AddEmitter(world, e => { e.burstCount = 10; e.emissionRate = 0; e.duration = 1f; e.startLifetime = 0.3f; });
        Run(world, 0.5f);
        Assert.Equal(0, emitter.particleCount);
        Run(world, 0.55f);
        Assert.Equal(10, emitter.particleCount);
    }

    [Fact]
    public void GravityAndColourOverLifeShowInTheDrawnSquares()
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        // Zero speed and a single particle leave gravity as the only motion, so the square's place
        // can be worked out exactly.
        AddEmitter(world, e =>
        {
            e.burstCount = 1; e.emissionRate = 0; e.loop = false; e.duration = 0.01f;
            e.startSpeedMin = e.startSpeedMax = 0f; e.gravity = new Vector2(0, -10);
            e.startLifetime = 1f; e.startSize = 0.2f;
            e.startColor = new Color(1, 0, 0, 1); e.endColor = new Color(0, 0, 1, 0);
        }, new Vector3(1, 0, 0));

        Run(world, 0.5f, dt: 0.1f);
        // The screen shows 100 pixels per unit around (500, 500) with y downwards, so x 1 lands at
        // 600 and a fall of 1.5 at 650.
        var square = Assert.Single(DrawingWorld.Draw(world).Commands);

        Assert.Equal(DrawCommandKind.FillRect, square.Kind);
        // Five steps of 0.1 s: the velocity grows before each move, so the fall is 10 * 0.01 * (1+2+3+4+5).
        Assert.Equal(new Vector2(600, 650), square.Destination.center);
        Assert.Equal(20f, square.Destination.width, 3);
        // At 0.5 s of a 1 s life the colour is halfway from opaque red to transparent blue, so
        // red, blue and alpha are each 0.5.
        Assert.Equal(0.5f, square.Color.r, 3);
        Assert.Equal(0.5f, square.Color.b, 3);
        Assert.Equal(0.5f, square.Color.a, 3);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesAndAnotherSeedDoesNot()
    {
        // Builds a whole new world per call, so equal results can come only from the seed. This
        // local function hides the time-stepping helper of the same name inside the test.
        string Run(ulong seed)
        {
            var world = DrawingWorld.Create(seed: seed);
            DrawingWorld.AddCamera(world);
            AddEmitter(world, e => { e.burstCount = 8; e.emissionRate = 0; e.startSpeedMin = 1; e.startSpeedMax = 3; e.shapeRadius = 0.5f; });
            world.Step(0.1f);
            return string.Join(";", DrawingWorld.Draw(world).Commands.Select(c => c.Destination.center));
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void SpriteParticlesAreDrawnAsTintedQuadsAndCulledOffScreen()
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        var dot = new Sprite(new Texture(8, 8, "dot"), 8f);
        AddEmitter(world, e => { e.sprite = dot; e.burstCount = 5; e.emissionRate = 0; e.startSpeedMin = e.startSpeedMax = 0; });
        // Has no sprite and sits at x 500, far outside the 5 units in view. If it were not culled,
        // there would be ten commands, five of them without the dot's texture.
        AddEmitter(world, e => { e.burstCount = 5; e.emissionRate = 0; e.startSpeedMin = e.startSpeedMax = 0; }, new Vector3(500, 0, 0));

        var commands = DrawingWorld.Draw(world).Commands;

        Assert.Equal(5, commands.Count);
        Assert.All(commands, c => Assert.Same(dot.texture, c.Texture));
    }

    [Fact]
    public void ACloneKeepsItsOwnParticles()
    {
        var world = DrawingWorld.Create();
        var original = AddEmitter(world, e => { e.burstCount = 3; e.emissionRate = 0; e.startLifetime = 1f; });

        var copy = GameObject.Instantiate(original);
        copy.Emit(4);
        // Shared storage would age the first particles twice a frame and kill them early.
        world.Step(0.3f);
        // The steps add up to 0.6 s, under the 1 s lifetime, whereas ageing twice per step would
        // reach 1.2 s and empty both emitters.
        world.Step(0.3f);

        Assert.Equal(3, original.particleCount);
        // Three particles carried over from the original, three from the copy's own burst and the
        // four emitted by hand.
        Assert.Equal(3 + 3 + 4, copy.particleCount);
    }
}
