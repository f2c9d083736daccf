/*
 * Tests an animation that moves an object between two local points and can pulse its sprite's
 * alpha. AddMarker builds the object inside the world's Build, and each test then advances time
 * with World.Step and reads the transform or colour.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;

namespace Tessera.Engine.Tests.Drawing;

public class LoopingAnimationTests
{
    /// <summary>
    /// Defaults to 2 units in a 2-second period. The setup runs after these defaults, so it can
    /// replace them, and still inside Build, so playOnAwake is settled before the animation would
    /// start.
    /// </summary>
    private static LoopingAnimation AddMarker(World world, Action<LoopingAnimation> setup)
    {
        LoopingAnimation animation = null!;
        world.Build(() =>
        {
            var go = new GameObject("marker");
            go.AddComponent<SpriteRenderer>();
            animation = go.AddComponent<LoopingAnimation>();
            animation.from = Vector3.Zero;
            animation.to = new Vector3(2, 0, 0);
            animation.period = 2f;
            setup(animation);
        });
        return animation;
    }

    /// <summary>
    /// Ping-pong covers the way there and back in one period, so x gains 1 per half second and
    /// turns at 2. One-way moves at half that speed, 0.5 per half second, and jumps back to 0 at 2
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 1f, 2f, 1f, 0f })]
    [InlineData(false, new[] { 0f, 0.5f, 1f, 1.5f, 0f })]
    public void MovesBetweenItsPointsOncePerPeriod(bool pingPong, float[] xEveryHalfSecond)
    {
        var world = DrawingWorld.Create();
        var animation = AddMarker(world, a => a.pingPong = pingPong);

        Assert.Equal(xEveryHalfSecond[0], animation.transform.localPosition.X, 4);
        for (int i = 1; i < xEveryHalfSecond.Length; i++)
        {
            world.Step(0.5f);
            Assert.Equal(xEveryHalfSecond[i], animation.transform.localPosition.X, 4);
        }
    }

    [Fact]
    public void PulsesAlphaAndStopRestoresTheStart()
    {
        var world = DrawingWorld.Create();
        var animation = AddMarker(world, a => { a.pulseAlpha = true; a.alphaMin = 0.2f; a.alphaMax = 1f; });
        var renderer = animation.GetComponent<SpriteRenderer>()!;

        // Alpha starts at its maximum and reaches its minimum half a period later, together with
        // the far point.
        Assert.Equal(1f, renderer.color.a, 4);
        world.Step(1f);
        Assert.Equal(0.2f, renderer.color.a, 4);
        Assert.Equal(2f, animation.transform.localPosition.X, 4);

        animation.Stop();
        // Stepping after Stop shows that the restored start also holds once time passes.
        world.Step(0.5f);
        Assert.False(animation.isPlaying);
        Assert.Equal(1f, renderer.color.a, 4);
        Assert.Equal(Vector3.Zero, animation.transform.localPosition);
    }

    [Fact]
    public void WaitsForPlayWhenNotPlayingOnAwake()
    {
        var world = DrawingWorld.Create();
        var animation = AddMarker(world, a => a.playOnAwake = false);
        // Lies off the line between the two points, so any write by the waiting animation would
        // show.
        animation.transform.localPosition = new Vector3(5, 5, 0);

        world.Step(0.5f);
        Assert.Equal(new Vector3(5, 5, 0), animation.transform.localPosition);

        animation.Play();
        world.Step(0.5f);
        // Time counts from Play: half a second gives x 1, whereas counting the earlier wait too
        // would give 2.
        Assert.Equal(1f, animation.transform.localPosition.X, 4);
    }
}
