using System.Numerics;
using Tessera.Engine.Mathematics;

namespace Tessera.Engine.Tests.Physics;

public class TriggerBoundsTests
{
    [Theory]
    [InlineData(1f, 0f, false)]     // right edge on left edge
    [InlineData(0f, -1f, false)]    // bottom edge on top edge
    [InlineData(1f, 1f, false)]     // corner on corner
    [InlineData(0.99f, 0.5f, true)] // a sliver over the edge
    [InlineData(0f, 0f, true)]
    public void BoxesOverlapOnlyWhenTheirInteriorsMeet(float x, float y, bool pairs)
    {
        var s = new TriggerScene();
        var a = s.Box("a", 0f, 0f);
        var b = s.Box("b", x, y);
        s.Step();
        Assert.Equal(pairs, s.Physics.AreOverlapping(a, b));
        Assert.Equal(pairs, s.Physics.OverlapBox(b.bounds).Contains(a));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void NeighbouringCellsOfAScaledBoardOnlyTouch(float boardRotation)
    {
        // Cell edges computed through an offset, scaled, turned board differ from their neighbour's in the last
        // bits; they must still count as touching, or every tile would meet its neighbours.
        var s = new TriggerScene();
        var board = s.Object("board", 3.7f, -2.3f);
        board.transform.localScale = new Vector3(0.37f, 0.37f, 1f);
        board.transform.localRotation = boardRotation;
        var cells = new List<Tessera.Engine.Physics.BoxTrigger2D>();
        for (int row = 0; row < 7; row++)
            for (int col = 0; col < 7; col++)
                cells.Add(s.Box($"cell{row}.{col}", col * 1.1f - 3.3f, row * 1.1f - 3.3f, 1.1f, 1.1f, parent: board.transform));

        Assert.Empty(s.Step());
        // The case is real: some neighbours' edges do cross by a rounding error.
        Assert.Contains(cells, c => cells.Any(d => d != c && c.bounds.Overlaps(d.bounds)));
    }

    [Theory]
    [InlineData(0f, 2f, 0.5f)]
    [InlineData(90f, 0.5f, 2f)]
    [InlineData(180f, 2f, 0.5f)]
    [InlineData(270f, 0.5f, 2f)]
    [InlineData(-90f, 0.5f, 2f)]
    [InlineData(450f, 0.5f, 2f)]
    [InlineData(89.7f, 0.5f, 2f)]
    [InlineData(44f, 2f, 0.5f)]
    public void AQuarterTurnSwapsTheExtent(float rotation, float width, float height)
    {
        var s = new TriggerScene();
        var box = s.Box("box", 5f, 1f, 2f, 0.5f);
        box.transform.localRotation = rotation;
        var b = box.bounds;
        Assert.Equal(width, b.width, 4);
        Assert.Equal(height, b.height, 4);
        Assert.Equal(5f, b.center.X, 4);
        Assert.Equal(1f, b.center.Y, 4);
    }

    [Fact]
    public void OffsetAndSizeFollowTurnedAndScaledParents()
    {
        var s = new TriggerScene();
        var parent = s.Object("parent", 10f, 0f);
        parent.transform.localRotation = 90f;
        parent.transform.localScale = new Vector3(2f, -1f, 1f); // a mirrored axis still gives a positive extent
        var box = s.Box("box", 0f, 0f, 2f, 0.5f, parent: parent.transform);
        box.offset = new Vector2(1f, 0f);
        box.transform.localRotation = 90f;

        var b = box.bounds;
        // Offset (1,0) turned by the box to (0,1), mirrored to (0,-1), turned by the parent to (1,0). The extent
        // 2x0.5 turns to 0.5x2, scales to 1x2, turns to 2x1.
        Assert.Equal(new Vector2(11f, 0f), b.center, new Vec2Within(1e-4f));
        Assert.Equal(new Vector2(2f, 1f), b.size, new Vec2Within(1e-4f));

        // The probe lies beside the unturned box but inside the turned one.
        var probe = s.Box("probe", 11.5f, 0.2f, 0.2f, 0.2f);
        s.Step();
        Assert.True(s.Physics.AreOverlapping(box, probe));
        parent.transform.localRotation = 0f;
        s.Step();
        Assert.False(s.Physics.AreOverlapping(box, probe));
    }

    [Fact]
    public void ChangingSizeOrOffsetIsSeenAtTheNextStep()
    {
        var s = new TriggerScene();
        var a = s.Box("a", 0f, 0f);
        var b = s.Box("b", 2f, 0f);
        Assert.Empty(s.Step());
        a.size = new Vector2(3.5f, 1f);
        Assert.Equal(["a<b", "b<a"], s.Step());
        a.offset = new Vector2(-1f, 0f);
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(a, b));
        Assert.Equal(Rect.FromMinMax(-2.75f, -0.5f, 0.75f, 0.5f), a.bounds);
    }

    private sealed class Vec2Within(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
