/*
 * Checks how transforms turn local values into world values and back, how parents and siblings are
 * rearranged, and how cached world values and version numbers follow changes. Node builds the
 * trees in the world made current by the constructor. The later tests read world values first,
 * change something, and compare the result with an independent reference: Fresh and FreshMatrix, a
 * newly made transform, or a twin tree that stayed active. Most trees use quarter turns, which
 * keep axes aligned under uneven scales.
 */
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

public sealed class TransformTests
{
    private readonly World _world = new();

    /// <summary>
    /// New objects join the current world, so this must run before any Node call. xUnit makes a new
    /// instance of the class for each test case, so each one starts with its own world.
    /// </summary>
    public TransformTests() => _world.MakeCurrent();

    /// <summary>
    /// The position, rotation in degrees and scale are local to the parent. With a null parent the
    /// object is a root, and they are its world values as well.
    /// </summary>
    private static GameObject Node(string name, Transform? parent, Vector3 position, float rotation = 0, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = scale ?? Vector3.One;
        return go;
    }

    /// <summary>
    /// Composed values carry float rounding, so points are compared by distance, not bit by bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // parent at (10, 0) turned 90° and scaled 2: a child's local (1, 0) lies 2 units up from the parent.
    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 2f, 90f)]
    [InlineData(0f, 1f, 0f, 8f, 0f, 90f)]
    [InlineData(1f, 1f, 45f, 8f, 2f, 135f)]
    [InlineData(0f, 0f, -90f, 10f, 0f, 0f)]
    public void WorldValuesComposeThroughARotatedScaledParent(float lx, float ly, float localRot, float wx, float wy, float worldRot)
    {
        // Third row: local (1, 1) scaled by 2 is (2, 2), turned 90° is (-2, 2), moved by (10, 0)
        // is (8, 2); the rotations add up to 45 + 90 = 135.
        var parent = Node("parent", null, new Vector3(10, 0, 1), rotation: 90, scale: new Vector3(2, 2, 1));
        var child = Node("child", parent.transform, new Vector3(lx, ly, 2), rotation: localRot, scale: new Vector3(0.5f, 0.5f, 1));

        // Depth is added without being scaled or turned: 1 + 2 = 3.
        Near(new Vector3(wx, wy, 3), child.transform.position);
        Assert.Equal(worldRot, child.transform.rotation, 3);
        Near(Vector3.One, child.transform.lossyScale);
        // The point methods work in the plane and carry no depth, so z is filled with 0 on both
        // sides. The child's own origin must land on its world position, and the parent's inverse
        // must lead back to the local one.
        var p = child.transform.TransformPoint(Vector2.Zero);
        Near(new Vector3(wx, wy, 0), new Vector3(p, 0));
        Near(new Vector3(lx, ly, 0), new Vector3(parent.transform.InverseTransformPoint(new Vector2(wx, wy)), 0));
    }

    [Fact]
    public void LossyScaleFollowsQuarterTurnsUnderAStretchedParent()
    {
        var parent = Node("parent", null, Vector3.Zero, scale: new Vector3(2, 3, 1));
        var upright = Node("upright", parent.transform, Vector3.Zero);
        var turned = Node("turned", parent.transform, Vector3.Zero, rotation: 90);

        Near(new Vector3(2, 3, 1), upright.transform.lossyScale);
        // The turned child's own x axis lies along the parent's y axis.
        Near(new Vector3(3, 2, 1), turned.transform.lossyScale);
    }

    [Fact]
    public void SettingTheWorldPositionUnderAParentLandsThere()
    {
        var parent = Node("parent", null, new Vector3(10, 0, 1), rotation: 90, scale: new Vector3(2, 2, 1));
        var child = Node("child", parent.transform, Vector3.Zero);
        child.transform.position = new Vector3(4, 6, 5);
        Near(new Vector3(4, 6, 5), child.transform.position);
        // Undoing the parent step by step: (4, 6) - (10, 0) = (-6, 6), turned back 90° is (6, 6),
        // halved is (3, 3). Depth is 5 - 1 = 4.
        Near(new Vector3(3, 3, 4), child.transform.localPosition);
        child.transform.rotation = 30;
        // The local rotation is what remains after the parent's turn: 30 - 90 = -60.
        Assert.Equal(-60f, child.transform.localRotation, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPlaceUnlessAskedNotTo(bool worldPositionStays)
    {
        var a = Node("a", null, new Vector3(5, 5, 0), rotation: 90, scale: new Vector3(2, 2, 1));
        var item = Node("item", null, new Vector3(7, 1, 0), rotation: 30, scale: new Vector3(4, 4, 1));

        // With true the local values are recomputed so the world ones hold, for example a local
        // scale of 4 / 2 = 2. With false the local numbers are kept and the object moves in the
        // world.
        item.transform.SetParent(a.transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(7, 1, 0), item.transform.position);
            Assert.Equal(30f, item.transform.rotation, 3);
            Near(new Vector3(4, 4, 1), item.transform.lossyScale);
        }
        else
        {
            Near(new Vector3(7, 1, 0), item.transform.localPosition);
            Assert.Equal(30f, item.transform.localRotation, 3);
            Near(new Vector3(4, 4, 1), item.transform.localScale);
        }
        // Either way the object leaves the list of roots when it gains a parent and joins it again
        // when the parent is null.
        Assert.Same(a.transform, item.transform.parent);
        Assert.DoesNotContain(item, _world.Roots);
        item.transform.SetParent(null);
        Assert.Contains(item, _world.Roots);
    }

    [Fact]
    public void SiblingOrderFollowsSetAsLastSibling()
    {
        var parent = Node("parent", null, Vector3.Zero);
        var a = Node("a", parent.transform, Vector3.Zero);
        Node("b", parent.transform, Vector3.Zero);
        Node("c", parent.transform, Vector3.Zero);

        // Moving a child closes the gap it leaves, so b and c each step forward and a takes index
        // 2.
        a.transform.SetAsLastSibling();

        Assert.Equal(new[] { "b", "c", "a" }, parent.transform.children.Select(c => c.gameObject.name));
        Assert.Equal(2, a.transform.GetSiblingIndex());
        Assert.Equal("b", parent.transform.GetChild(0).gameObject.name);

        a.transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "a", "b", "c" }, parent.transform.children.Select(c => c.gameObject.name));

        var firstRoot = _world.Roots[0];
        firstRoot.transform.SetAsLastSibling();
        Assert.Same(firstRoot, _world.Roots[^1]);
        firstRoot.transform.SetSiblingIndex(0);
        Assert.Same(firstRoot, _world.Roots[0]);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendant()
    {
        var top = Node("top", null, Vector3.Zero);
        var middle = Node("middle", top.transform, Vector3.Zero);
        var bottom = Node("bottom", middle.transform, Vector3.Zero);

        // Both a descendant and the object itself are refused, since either would make the parent
        // chain a loop. The asserts after it check that the refused calls left the tree as it was.
        Assert.Throws<InvalidOperationException>(() => top.transform.SetParent(bottom.transform));
        Assert.Throws<InvalidOperationException>(() => top.transform.SetParent(top.transform));
        Assert.Same(top.transform, middle.transform.parent);
        Assert.Null(top.transform.parent);
        Assert.True(bottom.transform.IsChildOf(top.transform));
    }

    [Fact]
    public void VersionNeverComesBackToAnEarlierValue()
    {
        // A parent with one change more than the other: the case where counting changes per transform repeats.
        var busy = Node("busy", null, Vector3.Zero);
        busy.transform.localPosition = Vector3.UnitX;
        var calm = Node("calm", null, Vector3.Zero);
        var item = Node("item", busy.transform, Vector3.Zero);

        // Add answers false for a number already in the set, so Change fails as soon as item
        // repeats any version it has shown.
        var seen = new HashSet<int> { item.transform.version };
        void Change(Action change)
        {
            change();
            Assert.True(seen.Add(item.transform.version), "a changed transform answered an old version");
        }

        Change(() => item.transform.SetParent(calm.transform));
        for (int i = 0; i < 40; i++) Change(() => item.transform.localPosition = new Vector3(i, 1, 0));
        // A change to the parent has to renew the child's version too, because it moves the child
        // in the world.
        Change(() => calm.transform.localRotation = 90);
        Change(() => item.transform.SetParent(busy.transform));
        Change(() => busy.transform.localScale = new Vector3(2, 2, 1));
        // Reading a world value may fill a cache but must not count as a change.
        int before = item.transform.version;
        _ = item.transform.position;
        Assert.Equal(before, item.transform.version);
    }

    [Fact]
    public void EveryChangeReachesTheWholeSubtreeAndNothingElse()
    {
        // A tree five levels deep; each change, at any level, must give the changed transform and everything
        // below it a version never seen before, leave the rest alone, and move the world values below it.
        var rng = new Random(99);
        // The fixed seed of the generator above repeats the same tree and the same operations on
        // every run, so a failing op number can be reproduced.
        var nodes = new List<GameObject> { Node("n0", null, Vector3.Zero) };
        // Each node hangs from one made earlier, with an index from i / 2 to i - 1, so no loop can
        // form. For i = 10 the parent is one of n5 to n9.
        for (int i = 1; i < 40; i++)
            nodes.Add(Node($"n{i}", nodes[rng.Next(i / 2, i)].transform, new Vector3(rng.Next(-3, 4), rng.Next(-3, 4), 1),
                rotation: 90 * rng.Next(4), scale: new Vector3(1 + rng.Next(3), 1 + rng.Next(3), 1)));
        // A second root gives the changes something outside the main tree that must stay untouched
        // until it is moved or joined.
        nodes.Add(Node("apart", null, Vector3.Zero));
        var seen = new HashSet<int>(nodes.Select(n => n.transform.version));

        for (int op = 0; op < 300; op++)
        {
            // World values read before the change fill the caches the change must clear.
            foreach (var n in nodes) _ = (n.transform.position, n.transform.rotation, n.transform.lossyScale);
            var before = nodes.ToDictionary(n => n, n => n.transform.version);
            var changed = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(6))
            {
                case 0: changed.transform.localPosition += new Vector3(rng.Next(-2, 3), 1, 0.5f); break;
                case 1: changed.transform.localRotation += 90; break;
                case 2: changed.transform.localScale = new Vector3(rng.Next(1, 4), rng.Next(1, 4), rng.Next(1, 3)); break;
                case 3:
                    var target = nodes[rng.Next(nodes.Count)].transform;
                    // A target inside the changed subtree, the changed transform included, would
                    // be refused as a loop, and the present parent would be no change. Here
                    // continue leaves the whole operation, not just the switch, so nothing is
                    // checked for it.
                    if (target.IsChildOf(changed.transform) || target == changed.transform.parent) continue;
                    changed.transform.SetParent(target, worldPositionStays: rng.Next(2) == 0);
                    break;
                case 4:
                    if (changed.transform.parent is null) continue;
                    // From here on changed names the parent, so the checks below expect new
                    // versions for the parent's whole subtree, and the child moved is its first
                    // one, not necessarily the one drawn.
                    changed = changed.transform.parent.gameObject; // a sibling move counts as the parent's change
                    changed.transform.GetChild(0).SetAsLastSibling();
                    break;
                case 5:
                    if (changed.transform.parent is null) continue;
                    changed.transform.SetParent(null);
                    break;
            }

            foreach (var n in nodes)
            {
                var t = n.transform;
                // IsChildOf also answers true for the transform itself, so the changed one is held
                // to the same rule as those below it. The set grows only after the loop, so
                // transforms renewed by one operation may share a number.
                if (t.IsChildOf(changed.transform)) Assert.False(seen.Contains(t.version), $"op {op}: {n} answered an old version");
                else Assert.Equal(before[n], t.version);
                // These comparisons are exact, without a tolerance, so the reference has to
                // compute in a way that rounds just as the transform does.
                var (position, rotation, scale) = Fresh(t);
                Assert.Equal(position, t.position);
                Assert.Equal(rotation, t.rotation);
                Assert.Equal(scale, t.lossyScale);
                Assert.Equal(FreshMatrix(t), t.localToWorldMatrix);
            }
            seen.UnionWith(nodes.Select(n => n.transform.version));
        }
    }

    // The world values composed from the local ones up the chain, with no cached value on the way.
    private static Matrix3x2 FreshMatrix(Transform t) =>
        Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
        * Matrix3x2.CreateRotation(t.localRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y)
        * (t.parent is null ? Matrix3x2.Identity : FreshMatrix(t.parent));

    /// <summary>
    /// Recomputes the world values by recursion up to the root, reading only local values and
    /// parents. Matrix3x2 works with row vectors, so in FreshMatrix the leftmost factor acts first:
    /// scale, turn, move, then the parent's matrix.
    /// </summary>
    private static (Vector3 Position, float Rotation, Vector3 Scale) Fresh(Transform t)
    {
        if (t.parent is null) return (t.localPosition, t.localRotation + 0f, t.localScale);
        var (parentPosition, parentRotation, parentScale) = Fresh(t.parent);
        var m = FreshMatrix(t);
        // The scale is measured below as the length of each matrix row, which is never negative.
        // The signs are therefore gathered separately along the chain, and two mirrored ancestors
        // cancel out: -1 * -1 = 1.
        var signs = Vector2.One;
        for (var a = t; a is not null; a = a.parent)
            signs *= new Vector2(a.localScale.X < 0 ? -1 : 1, a.localScale.Y < 0 ? -1 : 1);
        // The local position lies in the parent's space, so it goes through the parent's matrix
        // and not through the transform's own.
        var xy = Vector2.Transform(new Vector2(t.localPosition.X, t.localPosition.Y), FreshMatrix(t.parent));
        return (new Vector3(xy, parentPosition.Z + t.localPosition.Z), t.localRotation + parentRotation,
            new Vector3(signs.X * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), signs.Y * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22),
                t.localScale.Z * parentScale.Z));
    }

    [Fact]
    public void EachLocalChangeAfterAReadGivesWhatAFreshTransformGives()
    {
        var parent = Node("parent", null, new Vector3(3, 1, 0), rotation: 90, scale: new Vector3(2, 0.5f, 1));
        var child = Node("child", parent.transform, new Vector3(1, 0, 0));
        // The trigger box depends on the world matrix as well, so its bounds show whether a change
        // reaches values derived outside the transform.
        var box = child.AddComponent<Tessera.Engine.Physics.BoxTrigger2D>();
        box.size = new Vector2(1f, 0.25f);

        // Each call differs from the state the one before it left in a single property: position,
        // rotation, the size of the scale, its sign, then rotation again under a mirrored scale.
        Check(new Vector3(0, 2, 0), 0f, Vector3.One);
        Check(new Vector3(0, 2, 0), 90f, Vector3.One);
        Check(new Vector3(0, 2, 0), 90f, new Vector3(1, 3, 1));
        Check(new Vector3(0, 2, 0), 90f, new Vector3(-1, 3, 1));
        Check(new Vector3(0, 2, 0), 180f, new Vector3(-1, 3, 1));

        // The world values, the scale and the trigger box read before each change must not linger.
        void Check(Vector3 position, float rotation, Vector3 scale)
        {
            // Only what differs is set, so one change cannot hide another that was missed.
            _ = child.transform.localToWorldMatrix;
            _ = box.bounds;
            if (child.transform.localPosition != position) child.transform.localPosition = position;
            if (child.transform.localRotation != rotation) child.transform.localRotation = rotation;
            if (child.transform.localScale != scale) child.transform.localScale = scale;
            // This sibling is given the final values without any world value having been read in
            // between, so nothing stale can be in it.
            var fresh = Node("fresh", parent.transform, position, rotation, scale);
            var freshBox = fresh.AddComponent<Tessera.Engine.Physics.BoxTrigger2D>();
            freshBox.size = box.size;
            Assert.Equal(fresh.transform.localToWorldMatrix, child.transform.localToWorldMatrix);
            Assert.Equal(fresh.transform.lossyScale, child.transform.lossyScale);
            Assert.Equal(freshBox.bounds, box.bounds);
            // And the box is the local box carried through the world matrix (quarter turns keep it axis-aligned).
            var m = child.transform.localToWorldMatrix;
            // The corners are half the box size of 1 by 0.25 either side of the centre.
            var corners = new[] { new Vector2(-0.5f, -0.125f), new Vector2(0.5f, 0.125f) }.Select(c => Vector2.Transform(c, m)).ToArray();
            // A turn or a mirrored scale can swap the corners, hence the absolute differences. In
            // the first check the parent stretches the box to 2 by 0.125 and turns it, giving a
            // width of 0.125 and a height of 2.
            Near(new Vector3(MathF.Abs(corners[1].X - corners[0].X), MathF.Abs(corners[1].Y - corners[0].Y), 0), new Vector3(box.bounds.width, box.bounds.height, 0));
        }
    }

    [Theory]
    [InlineData("read while inactive")]
    [InlineData("read after activation")]
    [InlineData("nested inactive, read while inactive")]
    [InlineData("nested inactive, read after activation")]
    [InlineData("moved in while inactive")]
    public void ChangesFromAboveReachAnInactiveSubtreeWhenItIsReadOrActivated(string how)
    {
        // The same tree twice: one kept active as the reference, one put away while its ancestors change.
        var (refRoot, refLeaf, _) = Tree("ref");
        var (root, leaf, hidden) = Tree("put-away");
        bool nested = how.StartsWith("nested");
        hidden.SetActive(false);
        // The leaf's parent is switched off on its own as well, so activating the outer object
        // alone would not bring the leaf back.
        if (nested) leaf.transform.parent!.gameObject.SetActive(false);
        var mover = Node("mover", null, new Vector3(5, 5, 0));
        // The leaf leaves the hidden branch for an active parent with its local values kept, so
        // from here on it must follow mover and no longer root.
        if (how == "moved in while inactive") leaf.transform.SetParent(mover.transform, worldPositionStays: false);
        int versionBefore = leaf.transform.version;
        // Reading now fills the cached world values with the old place, which the changes below
        // must make obsolete.
        _ = leaf.transform.position;

        // Both trees get the same changes, so the active one shows what the other must answer.
        foreach (var r in new[] { root, refRoot })
        {
            r.transform.localPosition = new Vector3(-2, 3, 0);
            r.transform.localRotation = 90;
            r.transform.localScale = new Vector3(2, 3, 1);
        }
        mover.transform.localPosition = new Vector3(1, -1, 0);
        // The reference leaf joins only after mover has moved. Because its local values are kept,
        // the moment of joining makes no difference to the result.
        if (how == "moved in while inactive") refLeaf.transform.SetParent(mover.transform, worldPositionStays: false);

        if (how.EndsWith("after activation"))
        {
            // Activation goes from the outside in. The rows that do not end this way read the leaf
            // while it is still inactive and must get the same values.
            hidden.SetActive(true);
            if (nested) leaf.transform.parent!.gameObject.SetActive(true);
        }
        // A reader that keeps its own cache by version must be able to tell that the leaf moved
        // while it was put away.
        Assert.NotEqual(versionBefore, leaf.transform.version);
        Assert.Equal(refLeaf.transform.localToWorldMatrix, leaf.transform.localToWorldMatrix);
        Assert.Equal(refLeaf.transform.position, leaf.transform.position);
        Assert.Equal(refLeaf.transform.rotation, leaf.transform.rotation);
        Assert.Equal(refLeaf.transform.lossyScale, leaf.transform.lossyScale);

        // root > hidden > middle > leaf
        (GameObject Root, GameObject Leaf, GameObject Hidden) Tree(string name)
        {
            var r = Node(name, null, Vector3.Zero);
            var h = Node("hidden", r.transform, new Vector3(1, 0, 0), rotation: 90);
            var middle = Node("middle", h.transform, new Vector3(0, 2, 0), scale: new Vector3(0.5f, 1, 1));
            var l = Node("leaf", middle.transform, new Vector3(1, 1, 0), rotation: -90);
            return (r, l, h);
        }
    }
}
