/*
 * Checks the draw list that a world with a camera produces: where sprite quads land, their order,
 * which are left out, how glow runs are bracketed and how snapping rounds to pixels. A test
 * typically builds a world and camera through DrawingWorld, adds sprites with AddSprite, draws,
 * and reads the commands back through Quads, Order or Describe. Several tests draw, change
 * something and draw the same world again, so a result kept from the previous frame must not
 * survive the change.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Drawing;

public class WorldViewTests
{
    // 1000x1000 pixels seeing 10 units: 100 pixels a unit, the world origin at (500, 500).
    private static readonly Texture Wide = new(200, 100, "wide");

    /// <summary>
    /// Positive rotation turns counter-clockwise in the world, so a quarter turn takes (x, y) to
    /// (-y, x): the top-right corner (2, 1) lands at (-1, 2). In the half turn the pivot is the
    /// middle of the left edge, so the top-left corner is (0, 0.5) from it, turns to (0, -0.5) and
    /// moves by (1, 1) to (1, 0.5). Scale and flip also act about the pivot, which is why the
    /// scaled upper-right case reaches left to -4.
    /// </summary>
    public static TheoryData<string, Vector2, Vector3, float, Vector3, bool, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, pivot, position, rotation, scale, flipX, then where the texture's top-left, top-right and
        // bottom-left corners must land in the world (a 2x1 unit sprite).
        { "lower-left pivot", new(0, 0), Vector3.Zero, 0f, Vector3.One, false, new(0, 1), new(2, 1), new(0, 0) },
        { "quarter turn about a corner pivot", new(0, 0), Vector3.Zero, 90f, Vector3.One, false, new(-1, 0), new(-1, 2), new(0, 0) },
        { "three-quarter turn", new(0, 0), Vector3.Zero, 270f, Vector3.One, false, new(1, 0), new(1, -2), new(0, 0) },
        { "upper-right pivot scaled", new(1, 1), Vector3.Zero, 0f, new(2, 0.5f, 1), false, new(-4, 0), new(0, 0), new(-4, -0.5f) },
        { "half turn moved", new(0, 0.5f), new(1, 1, 0), 180f, Vector3.One, false, new(1, 0.5f), new(-1, 0.5f), new(1, 1.5f) },
        { "flipped about its pivot", new(0, 0), Vector3.Zero, 0f, Vector3.One, true, new(0, 1), new(-2, 1), new(0, 0) },
        { "mirrored by negative scale", new(0, 0), Vector3.Zero, 0f, new(1, -1, 1), false, new(0, -1), new(2, -1), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void SpriteQuadLandsWhereTheTransformPutsIt(string name, Vector2 pivot, Vector3 position, float rotation, Vector3 scale,
        bool flipX, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft)
    {
        var world = DrawingWorld.Create();
        var camera = DrawingWorld.AddCamera(world);
        var renderer = AddSprite(world, new Sprite(Wide, 100f, pivot), position, rotation: rotation, scale: scale);
        renderer.flipX = flipX;

        // Single also fails if the sprite was culled or drawn twice, before any corner is
        // compared.
        var quad = Assert.Single(Quads(DrawingWorld.Draw(world)));
        var corners = DrawnTextureCorners(quad);

        AssertNear(camera, topLeft, corners.TopLeft, name);
        AssertNear(camera, topRight, corners.TopRight, name);
        AssertNear(camera, bottomLeft, corners.BottomLeft, name);
    }

    [Fact]
    public void ChildSpriteFollowsTheParentsRotationAndScale()
    {
        var world = DrawingWorld.Create();
        var camera = DrawingWorld.AddCamera(world);
        world.Build(() =>
        {
            var parent = new GameObject("parent");
            parent.transform.position = new Vector3(1, 0, 0);
            parent.transform.localRotation = 90f;
            parent.transform.localScale = new Vector3(2, 2, 1);
            var child = new GameObject("child");
            // The expected corners need the child's own rotation to stay 0 and its scale 1, so
            // that the quarter turn and doubled size come from the parent alone.
            child.transform.SetParent(parent.transform, worldPositionStays: false);
            child.transform.localPosition = new Vector3(1, 0, 0);
            child.AddComponent<SpriteRenderer>().sprite = new Sprite(Wide, 100f);
        });

        // The child's local (1, 0) is doubled to (2, 0), turned to (0, 2) and moved by the
        // parent's (1, 0), giving (1, 2). Its top-left corner is (-2, 1) from that centre once
        // scaled, which turns to (-1, -2) and so lands at (0, 0).
        var corners = DrawnTextureCorners(Assert.Single(Quads(DrawingWorld.Draw(world))));

        // The child sits at (1, 2), turned a quarter, 4x2 units.
        AssertNear(camera, new Vector2(0, 0), corners.TopLeft, "child");
        AssertNear(camera, new Vector2(0, 4), corners.TopRight, "child");
        AssertNear(camera, new Vector2(2, 0), corners.BottomLeft, "child");
    }

    [Fact]
    public void QuadCarriesTheSpritesTextureRegionAndTint()
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        var atlas = new Texture(64, 64);
        var renderer = AddSprite(world, new Sprite(atlas, 16f, rect: new Rect(16, 32, 16, 8)), new Vector3(1, 2, 0));
        renderer.color = new Color(1, 0, 0, 0.5f);

        var quad = Assert.Single(Quads(DrawingWorld.Draw(world)));

        Assert.Same(atlas, quad.Texture);
        Assert.Equal(new Rect(16, 32, 16, 8), quad.Source);
        Assert.Equal(new Color(1, 0, 0, 0.5f), quad.Color);
        // The 16 by 8 region at 16 pixels a unit is 1 by 0.5 units, or 100 by 50 on screen. World
        // (1, 2) is screen (600, 300), since screen y runs downwards, and half the size off each
        // gives (550, 275).
        Assert.Equal(new Rect(550, 275, 100, 50), quad.Destination);
        Assert.Equal(0f, quad.Rotation);
    }

    [Fact]
    public void SortsBySortingOrderThenCreation()
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        AddSprite(world, Tagged("a"), Vector3.Zero, order: 2);
        var b = AddSprite(world, Tagged("b"), Vector3.Zero, order: -1);
        AddSprite(world, Tagged("c"), Vector3.Zero, order: 2);
        var d = AddSprite(world, Tagged("d"), Vector3.Zero, order: 0);

        // a and c tie at order 2, so the one created first is drawn first.
        Assert.Equal("b d a c", Order(DrawingWorld.Draw(world)));

        // Re-enabling moves b within the registry; drawing order must not care.
        d.sortingOrder = 5;
        b.enabled = false;
        b.enabled = true;
        Assert.Equal("b a c d", Order(DrawingWorld.Draw(world)));
    }

    [Fact]
    public void CullsSpritesOutsideTheViewAndSkipsHiddenOnes()
    {
        var world = DrawingWorld.Create(1600, 1000);
        DrawingWorld.AddCamera(world);
        // The view spans x -8..8, y -5..5; the sprites are 2x1 centred on their positions.
        AddSprite(world, Tagged("inside"), new Vector3(0, 0, 0));
        // This one spans x 7.5 to 9.5. Its centre is outside the view but its left part is inside,
        // so culling by centre alone would lose it.
        AddSprite(world, Tagged("overhanging"), new Vector3(8.5f, 0, 0));
        AddSprite(world, Tagged("far"), new Vector3(200, 0, 0));
        // Its top edge is at -5.5, half a unit or 50 pixels below the view.
        AddSprite(world, Tagged("justOut"), new Vector3(0, -6, 0));
        // Turned on its side it is 2 units high and reaches down to 4.8, inside the view. Unturned
        // it would stop at 5.3 and be culled, so the test for visibility has to take rotation into
        // account.
        AddSprite(world, Tagged("turnedIn"), new Vector3(0, 5.8f, 0), rotation: 90f);
        AddSprite(world, Tagged("inactive"), Vector3.Zero).gameObject.SetActive(false);
        AddSprite(world, Tagged("disabled"), Vector3.Zero).enabled = false;
        AddSprite(world, Tagged("transparent"), Vector3.Zero).color = Color.Clear;
        // A renderer without a sprite must be passed over without failing the frame.
        AddSprite(world, null, Vector3.Zero);
        var destroyed = AddSprite(world, Tagged("destroyed"), Vector3.Zero);
        GameObject.Destroy(destroyed.gameObject);
        // The world is stepped after Destroy, so the drawing below is of a world that has run a
        // frame since the call.
        world.Step(0.016f);

        // The survivors all have sorting order 0, so they appear in creation order.
        Assert.Equal("inside overhanging turnedIn", Order(DrawingWorld.Draw(world)));
    }

    [Fact]
    public void GlowingRunsAreBracketedWhenTheCameraGlows()
    {
        var world = DrawingWorld.Create();
        var camera = DrawingWorld.AddCamera(world);
        camera.glowIntensity = 0.8f;
        camera.glowScattering = 0.4f;
        AddSprite(world, Tagged("plain"), Vector3.Zero, order: 0);
        AddSprite(world, Tagged("glowA"), Vector3.Zero, order: 1).glow = true;
        AddSprite(world, Tagged("glowB"), Vector3.Zero, order: 2).glow = true;
        AddSprite(world, Tagged("top"), Vector3.Zero, order: 3);
        AddSprite(world, Tagged("glowLast"), Vector3.Zero, order: 4).glow = true;

        // Three sprites ask for glow, but with the camera's glow off their flags add no markers to
        // the list.
        Assert.Equal("plain glowA glowB top glowLast", Describe(DrawingWorld.Draw(world)));

        camera.glowEnabled = true;
        var list = DrawingWorld.Draw(world);
        // Neighbours that glow share one pair of brackets. A plain sprite closes the run, and a
        // run still open after the last sprite is closed at the end.
        Assert.Equal("plain [ glowA glowB ] top [ glowLast ]", Describe(list));
        var begin = list.Commands.First(c => c.Kind == DrawCommandKind.BeginGlow);
        Assert.Equal((0.8f, 0.4f), (begin.GlowIntensity, begin.GlowScattering));
    }

    [Fact]
    public void NothingIsDrawnWithoutAnEnabledCamera()
    {
        var world = DrawingWorld.Create();
        var camera = DrawingWorld.AddCamera(world);
        AddSprite(world, Tagged("a"), Vector3.Zero);
        camera.enabled = false;

        // The whole command list must be empty, not just its quads, so stray glow markers would
        // fail here too.
        Assert.Empty(DrawingWorld.Draw(world).Commands);
    }

    [Fact]
    public void DrawsThroughTheMovedCamera()
    {
        var world = DrawingWorld.Create();
        var camera = DrawingWorld.AddCamera(world);
        AddSprite(world, Tagged("a"), new Vector3(100, 50, 0));
        // The view is 10 units wide and high around the origin, so (100, 50) lies far outside it.
        Assert.Empty(Quads(DrawingWorld.Draw(world)));

        // Only the camera moves between the two drawings. The sprite was culled a frame ago and
        // has not changed itself, yet it has to come back.
        camera.transform.position = new Vector3(100, 50, -10);
        var quad = Assert.Single(Quads(DrawingWorld.Draw(world)));
        Assert.Equal(new Vector2(500, 500), quad.Destination.center);
    }

    /// <summary>
    /// Unturned, the edges 412.3 and 612.3 round to 412 and 612, and 404.4 and 504.4 to 404 and
    /// 504. For a quarter turn the box seen on screen runs from (462.3, 354.4) to (562.3, 554.4)
    /// and rounds to (462, 354) and (562, 554). Its centre is then (512, 454), and the destination,
    /// which is stored as it was before turning, is again 200 by 100 from (412, 404).
    /// </summary>
    public static TheoryData<string, float, float, Rect> Snaps => new()
    {
        // A 2x1 unit sprite centred at (0.123, 0.456): on screen its centre is (512.3, 454.4).
        { "unturned: every edge to the nearest whole pixel", 0f, 1f, new Rect(412, 404, 200, 100) },
        { "quarter turn: the box on screen, 100 wide and 200 high, is snapped", 90f, 1f, new Rect(412, 404, 200, 100) },
        { "three quarters the other way", -270f, 1f, new Rect(412, 404, 200, 100) },
        { "not a quarter turn: left as it is", 30f, 1f, new Rect(412.3f, 404.4f, 200, 100) },
        { "too small to keep a pixel: left as it is", 0f, 0.002f, new Rect(512.1f, 454.3f, 0.4f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void ASnappedSpriteIsDrawnOnWholePixelsWithoutMovingTheObject(string name, float rotation, float scale, Rect expected)
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        var position = new Vector3(0.123f, 0.456f, 0);
        var renderer = AddSprite(world, new Sprite(Wide, 100f), position, rotation, new Vector3(scale, scale, 1));
        renderer.pixelSnap = true;

        var drawn = Assert.Single(Quads(DrawingWorld.Draw(world))).Destination;

        Assert.True(Math.Abs(drawn.x - expected.x) < 0.01f && Math.Abs(drawn.y - expected.y) < 0.01f
                    && Math.Abs(drawn.width - expected.width) < 0.01f && Math.Abs(drawn.height - expected.height) < 0.01f,
            $"{name}: drawn at {drawn}, expected {expected}");
        // The position is compared exactly: snapping may change the quad but must not write the
        // rounded place back to the transform.
        Assert.Equal(position, renderer.transform.position);
    }

    [Fact]
    public void SnappedSpritesLaidEdgeToEdgeShareTheirEdgePixelForPixel()
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        // Squares of 0.7371 units (73.71 pixels) in a row: every shared edge falls at another fraction of a pixel.
        const float side = 0.7371f;
        for (int i = 0; i < 9; i++)
        {
            // The 100 by 100 region at 100 pixels a unit is one unit square, so the scale alone
            // sets the side. The first edges fall at 163.145, 236.855, 310.565 and 384.275 and
            // round to 163, 237, 311 and 384: the squares come out 74, 74 and 73 pixels wide, yet
            // leave no gap. Turning each a further 90 degrees runs through two full circles.
            var square = AddSprite(world, new Sprite(Wide, 100f, rect: new Rect(0, 0, 100, 100)), new Vector3(-3f + i * side, 0.2f, 0),
                rotation: 90f * i, scale: new Vector3(side, side, 1));
            square.pixelSnap = true;
        }

        // The box each covers on screen: a quad on its side swaps its width and height about its centre. Five
        // quarter turns come out of the transform a hair short; drawn, the turn is exact.
        var quads = Quads(DrawingWorld.Draw(world)).ToList();
        Assert.All(quads, q => Assert.Equal(0f, q.Rotation % 90f));
        // The remainder keeps the sign of the rotation, so Abs is needed to recognise a negative
        // quarter turn: -270 % 180 is -90.
        var drawn = quads
            .Select(q => Math.Abs(q.Rotation % 180f) == 90f ? Rect.FromCenter(q.Destination.center, new Vector2(q.Destination.height, q.Destination.width)) : q.Destination)
            .OrderBy(d => d.x).ToList();

        // If a square were missing, the comparison of neighbours below would pair squares that
        // were never meant to touch.
        Assert.Equal(9, drawn.Count);
        Assert.All(drawn, d => Assert.True(d.xMin == MathF.Floor(d.xMin) && d.xMax == MathF.Floor(d.xMax)
                                           && d.yMin == MathF.Floor(d.yMin) && d.yMax == MathF.Floor(d.yMax), $"{d} is not on whole pixels"));
        // Exact equality is fair here because whole numbers of this size are exact in a float.
        // Sorting by x has put each square next to its neighbour.
        for (int i = 1; i < drawn.Count; i++) Assert.Equal(drawn[i - 1].xMax, drawn[i].xMin);
    }

    [Fact]
    public void SnappingSwitchedOnOrOffAtRestTakesEffectOnTheNextFrame()
    {
        var world = DrawingWorld.Create();
        DrawingWorld.AddCamera(world);
        var renderer = AddSprite(world, Tagged("a"), new Vector3(0.123f, 0.456f, 0));
        // The sprite's left edge is 100 pixels left of its centre at 512.3. Nothing but the flag
        // changes between the three drawings, so switching it must be enough to have the resting
        // sprite's quad worked out again.
        Assert.Equal(412.3f, Assert.Single(Quads(DrawingWorld.Draw(world))).Destination.x, 3);

        renderer.pixelSnap = true;
        Assert.Equal(412f, Assert.Single(Quads(DrawingWorld.Draw(world))).Destination.x, 3);

        renderer.pixelSnap = false;
        Assert.Equal(412.3f, Assert.Single(Quads(DrawingWorld.Draw(world))).Destination.x, 3);
    }

    /// <summary>
    /// Creates one object with a sprite renderer inside the given world and returns the renderer
    /// for further changes. Sorting ties follow creation, so the order of calls to this method
    /// matters to the tests that compare drawing order.
    /// </summary>
    private static SpriteRenderer AddSprite(World world, Sprite? sprite, Vector3 position, float rotation = 0f, Vector3? scale = null, int order = 0)
    {
        // Assigned inside the callback, so Build has to run it before returning. The null! only
        // quiets the compiler until then.
        SpriteRenderer renderer = null!;
        world.Build(() =>
        {
            var go = new GameObject(sprite?.name ?? "empty");
            go.transform.position = position;
            go.transform.localRotation = rotation;
            // The parameter is nullable because Vector3.One is not a constant and cannot be a
            // default value. Null means unscaled.
            go.transform.localScale = scale ?? Vector3.One;
            renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.sortingOrder = order;
        });
        return renderer;
    }

    // Each test sprite has its own texture so the draw list says which one was drawn.
    private static Sprite Tagged(string name) => new(new Texture(200, 100, name), 100f);

    /// <summary>
    /// Leaves out the glow markers. The query is lazy and runs over the list's commands each time
    /// it is enumerated.
    /// </summary>
    private static IEnumerable<DrawCommand> Quads(DrawList list) => list.Commands.Where(c => c.Kind == DrawCommandKind.TexturedQuad);

    private static string Order(DrawList list) => string.Join(" ", Quads(list).Select(c => c.Texture!.name));

    /// <summary>
    /// Unlike Order, keeps the glow markers, written as brackets in their place among the names. A
    /// command without a texture shows its kind, so an unexpected one makes the comparison fail
    /// readably.
    /// </summary>
    private static string Describe(DrawList list) => string.Join(" ", list.Commands.Select(c => c.Kind switch
    {
        DrawCommandKind.BeginGlow => "[",
        DrawCommandKind.EndGlow => "]",
        _ => c.Texture?.name ?? c.Kind.ToString(),
    }));

    /// <summary>Where the texture's corners end up on screen: mirrored by negative source sizes, turned clockwise about the centre.</summary>
    private static (Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft) DrawnTextureCorners(DrawCommand quad)
    {
        var d = quad.Destination;
        // Takes a corner of the texture, with u and v from 0 at its top left to 1 at its bottom
        // right, and gives its place on screen.
        Vector2 Corner(float u, float v)
        {
            // A negative source width draws the texture mirrored, so its left edge (u = 0) appears
            // on the right of the destination (u = 1). This has to come before the turn, which
            // acts on the mirrored picture.
            if (quad.Source.width < 0) u = 1 - u;
            if (quad.Source.height < 0) v = 1 - v;
            var offset = new Vector2(d.x + u * d.width, d.y + v * d.height) - d.center;
            // A quarter turn counter-clockwise in the world is -90 here. In that placement case
            // the centre is (450, 400) and the top-left offset (-100, -50) turns to (-50, 100),
            // giving (400, 500), which is world (-1, 0) as the table expects.
            float rad = quad.Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            // On a y-down screen this rotation turns clockwise for positive angles.
            return d.center + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        }
        return (Corner(0, 0), Corner(1, 0), Corner(0, 1));
    }

    private static void AssertNear(Camera camera, Vector2 expectedWorld, Vector2 actualScreen, string label)
    {
        // The expectation is converted to pixels by the camera, so the tolerance is a hundredth of
        // a pixel rather than of a unit.
        var expected = camera.WorldToScreenPoint(new Vector3(expectedWorld, 0));
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actualScreen) < 0.01f,
            $"{label}: expected {expected.X},{expected.Y} but got {actualScreen}");
    }
}
