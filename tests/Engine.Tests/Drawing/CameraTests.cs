/*
 * Pins down how an orthographic camera maps between screen pixels and world units, which camera
 * counts as the main one, and when a world gets its drawing view. Each test builds a fresh world
 * through DrawingWorld, which also makes it current, so Camera.main answers for the world made
 * last. Expected values follow from an orthographic size of 5, half the visible height: 10 units
 * from top to bottom whatever the screen's shape.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

public class CameraTests
{
    [Theory]
    [InlineData(1280, 800, 0f, 0f)]
    [InlineData(800, 1280, 3f, -2f)]
    [InlineData(1000, 1000, -7.5f, 12f)]
    [InlineData(333, 777, 0.25f, 0.5f)]
    public void SeesTenUnitsVerticallyAroundItsPositionAndRoundTrips(int width, int height, float cx, float cy)
    {
        var world = DrawingWorld.Create(width, height);
        var camera = DrawingWorld.AddCamera(world, new Vector3(cx, cy, -10));

        var top = camera.ScreenToWorldPoint(new Vector2(0, 0));
        var bottom = camera.ScreenToWorldPoint(new Vector2(0, height));
        Assert.Equal(10f, top.Y - bottom.Y, 3);
        // Only the height sets the scale: 800 pixels give 10 / 800 = 0.0125 units per pixel
        // whatever the width.
        Assert.Equal(10f / height, camera.unitsPerPixel, 6);

        var centre = camera.ScreenToWorldPoint(new Vector2(width / 2f, height / 2f));
        Assert.Equal(cx, centre.X, 4);
        Assert.Equal(cy, centre.Y, 4);

        // Up in the world is up on the screen, right is right.
        var upRight = camera.WorldToScreenPoint(new Vector3(cx + 1, cy + 1, 0));
        Assert.True(upRight.X > width / 2f && upRight.Y < height / 2f);

        foreach (var p in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(17.5f, height - 3f), new Vector2(width * 0.3f, height * 0.9f) })
        {
            var w = camera.ScreenToWorldPoint(p);
            var back = camera.WorldToScreenPoint(w);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void ScreenToWorldWithDepthFollowsTheCameraPlane()
    {
        var world = DrawingWorld.Create(800, 600);
        var camera = DrawingWorld.AddCamera(world, new Vector3(1, 2, -10));

        var onPlane = camera.ScreenToWorldPoint(new Vector2(400, 300));
        Assert.Equal(new Vector3(1, 2, 0), onPlane);

        var withDepth = camera.ScreenToWorldPoint(new Vector3(400, 300, 10));
        Assert.Equal(new Vector3(1, 2, 0), withDepth);
        // The camera stands at z -10, so a point at z 0 has depth 10, the same depth passed in
        // above to reach that plane.
        Assert.Equal(10f, camera.WorldToScreenPoint(new Vector3(5, 5, 0)).Z);
    }

    [Fact]
    public void FollowsTheScreenWhenItIsResized()
    {
        var world = DrawingWorld.Create(1000, 1000);
        var camera = DrawingWorld.AddCamera(world);
        world.Screen.Resize(500, 250);

        // The new height gives 250 / 10 = 25 pixels per unit and puts the origin at the screen's
        // centre; the width then shows 500 / 25 = 20 units, from -10 to 10.
        Assert.Equal(new Vector3(250, 125, 10), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(25f, camera.pixelsPerUnit);
        Assert.Equal(new Rect(-10, -5, 20, 10), camera.viewRect);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraOfTheCurrentWorld()
    {
        var world = DrawingWorld.Create();
        Assert.Null(Camera.main);

        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);

        // An untagged camera serves only while no enabled camera has the tag, so the later tagged
        // one takes over at once.
        var tagged = new GameObject("tagged") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(plain, Camera.main);

        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);

        var other = DrawingWorld.Create();
        var otherCamera = DrawingWorld.AddCamera(other);
        Assert.Same(otherCamera, Camera.main);
        // This camera belongs to the first world, which is no longer current, so Camera.main must
        // ignore it while MainOf still finds it.
        tagged.enabled = true;
        Assert.Same(otherCamera, Camera.main);
        Assert.Same(tagged, Camera.MainOf(world));
    }

    [Fact]
    public void InstallsTheWorldViewWhileACameraIsEnabled()
    {
        var world = DrawingWorld.Create();
        Assert.Null(world.WorldView);

        var first = DrawingWorld.AddCamera(world);
        var view = Assert.IsType<WorldView>(world.WorldView);
        var second = DrawingWorld.AddCamera(world);
        Assert.Same(view, world.WorldView);

        first.enabled = false;
        Assert.Same(view, world.WorldView);
        // The disabled first camera does not count, so losing the second leaves none enabled. The
        // step comes before the check so that the destruction has been carried out.
        GameObject.Destroy(second.gameObject);
        world.Step(0.016f);
        Assert.Null(world.WorldView);

        first.enabled = true;
        // The same instance returns, so a new view made on re-enabling would fail here.
        Assert.Same(view, world.WorldView);
    }

    [Fact]
    public void LeavesAViewTheHostInstalledAlone()
    {
        var world = DrawingWorld.Create();
        var hostView = new HostView();
        world.WorldView = hostView;

        var camera = DrawingWorld.AddCamera(world);
        camera.enabled = false;

        Assert.Same(hostView, world.WorldView);
    }

    /// <summary>
    /// Draws nothing; the test compares only the instance.
    /// </summary>
    private sealed class HostView : IDrawLayer
    {
        public int SortOrder => 0;
        public bool IsVisible => true;
        public void Draw(DrawList list, World world) { }
    }
}
