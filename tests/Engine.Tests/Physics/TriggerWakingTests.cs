using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

/// <summary>A box at rest is never looked at until something tells it it changed: each way of changing must.</summary>
public class TriggerWakingTests
{
    // A resting crowd, so that a missed change cannot be caught up by a sweep over everything.
    private static void RestingCrowd(TriggerScene s, int steps)
    {
        for (int i = 0; i < 200; i++) s.Box($"crowd{i}", 100f + i, 100f, 0.5f, 0.5f);
        for (int i = 0; i < steps; i++) s.Step();
    }

    [Fact]
    public void ABoxMovedByAnAncestorSeveralLevelsUpWakes()
    {
        var s = new TriggerScene();
        var top = s.Object("top", -50f, 0f);
        var middle = s.Object("middle", parent: top.transform);
        var low = s.Object("low", parent: middle.transform);
        var box = s.Box("box", 0f, 0f, parent: low.transform);
        var target = s.Box("target", 0f, 0f);
        RestingCrowd(s, steps: 20);
        Assert.Equal(0, s.Physics.LastStepPairTests);

        top.transform.localPosition = Vector3.Zero;
        Assert.Equal(["box<target", "target<box"], s.Step());

        // A turn and a scale further up move it off again, then back on.
        top.transform.localRotation = 90f;
        middle.transform.localPosition = new Vector3(0f, 10f, 0f); // turned: lies along -x
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(box, target));
        Assert.Equal(new Vector3(-10f, 0f, 0f), box.transform.position);
        top.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        Assert.Equal(["box<target", "target<box"], s.Step());
    }

    [Fact]
    public void ABoxReParentedUnderAMovedParentTakesItsPlaceAndItsBody()
    {
        var s = new TriggerScene();
        var tile = s.Object("tile", 20f, 0f);
        tile.AddComponent<TriggerBody>();
        var sensor = s.Box("sensor", 0f, 0f, parent: tile.transform);
        var loose = s.Box("loose", 0f, 0f);
        var other = s.Object("other");
        RestingCrowd(s, steps: 5);

        tile.transform.localPosition = Vector3.Zero; // now on the loose box: one body against another
        Assert.Equal(["sensor<loose", "loose<sensor"], s.Step());

        loose.transform.SetParent(tile.transform, worldPositionStays: false); // the same body now: the pair goes
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(sensor, loose));

        other.transform.localPosition = new Vector3(-30f, 0f, 0f);
        loose.transform.SetParent(other.transform, worldPositionStays: false); // away, and a body of its own
        tile.transform.SetParent(other.transform, worldPositionStays: false);  // the tile follows, at (-30, 0)
        Assert.Equal(["sensor<loose", "loose<sensor"], s.Step());
        Assert.Equal(new Vector3(-30f, 0f, 0f), sensor.transform.position);
        Assert.Contains(sensor, s.Physics.OverlapBox(Rect.FromCenter(new Vector2(-30f, 0f), new Vector2(0.2f, 0.2f))));
    }

    [Fact]
    public void ALayerChangeOnARestingBoxIsSeen()
    {
        var s = new TriggerScene();
        s.Physics.SetLayersMeet(3, 3, false);
        var a = s.Box("a", 0f, 0f, layer: 3);
        var b = s.Box("b", 0.5f, 0f, layer: 3);
        RestingCrowd(s, steps: 10);
        Assert.Empty(s.Physics.OverlapBox(a.bounds, layerMask: 1 << 4));

        b.gameObject.layer = 4;
        Assert.Equal(["a<b", "b<a"], s.Step());
        Assert.Equal([b], s.Physics.OverlapBox(a.bounds, layerMask: 1 << 4));

        b.gameObject.layer = 3;
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(a, b));
        Assert.Empty(s.Physics.OverlapBox(a.bounds, layerMask: 1 << 4));
    }

    [Fact]
    public void ABoxMovedWhileInactiveIsFoundWhereItIsWhenBack()
    {
        var s = new TriggerScene();
        var holder = s.Object("holder", 40f, 0f);
        var inner = s.Object("inner", parent: holder.transform);
        var box = s.Box("box", 0f, 0f, parent: inner.transform);
        var target = s.Box("target", 0f, 0f);
        RestingCrowd(s, steps: 5);

        holder.SetActive(false);
        s.Step();
        holder.transform.localPosition = Vector3.Zero; // moved while it takes no part
        inner.transform.localRotation = 90f;
        Assert.Empty(s.Step());
        s.Step();

        holder.SetActive(true);
        Assert.Equal(["box<target", "target<box"], s.Step());

        // And the other way: moved away while inactive, it does not stay paired where it was.
        holder.SetActive(false);
        holder.transform.localPosition = new Vector3(40f, 0f, 0f);
        s.Step();
        holder.SetActive(true);
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(box, target));
    }

    [Fact]
    public void TheWidestBoxGrowingOrShrinkingLeavesLookUpsAndQueriesExact()
    {
        var s = new TriggerScene();
        // Enough boxes at rest that a single mover is looked up, through the window the widest box opens.
        for (int i = 0; i < 100; i++) s.Box($"far{i}", 1000f + i, 0f, 0.5f, 0.5f);
        var wide = s.Box("wide", 0f, 0f, 40f, 1f);
        var small = s.Box("small", 10f, 0f, 0.5f, 0.5f);
        Assert.Equal(["wide<small", "small<wide"], s.Step());

        wide.size = new Vector2(1f, 1f); // the widest shrinks: the far box must not be reported
        Assert.Empty(s.Step());
        Assert.False(s.Physics.AreOverlapping(wide, small));
        Assert.Equal([small], s.Physics.OverlapBox(Rect.FromCenter(new Vector2(10f, 0f), new Vector2(1f, 1f))));
        Assert.Empty(s.Physics.OverlapBox(Rect.FromCenter(new Vector2(5f, 0f), new Vector2(1f, 1f))));

        small.size = new Vector2(30f, 0.5f); // now wider than any before, reaching back over the other
        Assert.Equal(["wide<small", "small<wide"], s.Step());
        Assert.Equal([wide, small], s.Physics.OverlapBox(Rect.FromCenter(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f))));

        TriggerScene.MoveTo(wide, 20f, 0f); // looked up far right of the long box's left edge: still on it
        Assert.Empty(s.Step());
        Assert.True(s.Physics.AreOverlapping(wide, small));
    }

    [Theory]
    [InlineData(false)] // the stack meets only the row, as the clone deck meets only the board
    [InlineData(true)]  // the stack meets itself too: copies on the very same box pair with each other
    public void AStackOfCopiesMovedTogetherPairsAsEachCopyWouldAlone(bool stackMeetsItself)
    {
        var s = new TriggerScene();
        s.Physics.SetLayersMeet(5, 5, stackMeetsItself);
        // A row at rest, and a stack of copies of one two-sensor tile far from it; each copy is a body.
        var row = Enumerable.Range(0, 40).Select(i => s.Box($"row{i}", i, 0f, 0.9f, 0.9f)).ToList();
        // Resting boxes of the stack's own layer, so that its movers are looked up there too.
        row.AddRange(Enumerable.Range(0, 40).Select(i => s.Box($"rest{i}", i, 50f, 0.9f, 0.9f, layer: 5)));
        var bundle = s.Object("bundle", -100f, 0f);
        var sensors = new List<BoxTrigger2D>();
        for (int i = 0; i < 30; i++)
        {
            var copy = s.Object($"copy{i}", parent: bundle.transform);
            copy.AddComponent<TriggerBody>();
            sensors.Add(s.Box($"west{i}", -0.3f, 0f, 0.3f, 0.3f, layer: 5, parent: copy.transform));
            sensors.Add(s.Box($"east{i}", 0.3f, 0f, 0.3f, 0.3f, layer: 5, parent: copy.transform));
        }
        var all = row.Concat(sensors).ToList();
        s.Step();

        foreach (var x in new[] { 10f, 10.5f, 20f, -100f, 30f })
        {
            var before = s.Physics.CurrentPairs.Select(p => (p.first, p.second)).ToHashSet();
            bundle.transform.localPosition = new Vector3(x, 0f, 0f);
            var heard = s.Step();

            var expected = new List<(BoxTrigger2D, BoxTrigger2D)>();
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var (a, b) = (all[i], all[j]);
                    bool sameBody = a.transform.parent is { } pa && pa == b.transform.parent;
                    if (!sameBody && s.Physics.LayersMeet(a.gameObject.layer, b.gameObject.layer) && a.bounds.Overlaps(b.bounds))
                        expected.Add((a, b));
                }
            Assert.Equal(expected, s.Physics.CurrentPairs.Select(p => (p.first, p.second)));
            Assert.Equal(expected.Where(p => !before.Contains(p)).SelectMany(p => new[] { $"{p.Item1.name}<{p.Item2.name}", $"{p.Item2.name}<{p.Item1.name}" }), heard);
        }
    }

    [Fact]
    public void PairsMatchABruteForceCheckInADeepTreeUnderRandomChanges()
    {
        var s = new TriggerScene();
        var rng = new Random(7331);
        s.Physics.SetLayersMeet(1, 2, false);

        // Three levels of groups above the boxes, some holding bodies; changes come at every level.
        var groups = new List<GameObject>();
        for (int i = 0; i < 15; i++)
        {
            Transform? parent = i < 3 ? null : groups[rng.Next(i < 6 ? 3 : 6)].transform;
            var g = s.Object($"g{i}", Next(0f, 6f), Next(0f, 6f), parent);
            if (i % 4 == 1) g.AddComponent<TriggerBody>();
            groups.Add(g);
        }
        var boxes = new List<BoxTrigger2D>();
        for (int i = 0; i < 120; i++)
            boxes.Add(s.Box($"b{i}", Next(0f, 6f), Next(0f, 6f), Next(0.2f, 1.2f), Next(0.2f, 1.2f), rng.Next(3),
                i % 5 == 0 ? null : groups[rng.Next(groups.Count)].transform));

        var previous = new HashSet<(int, int)>();
        for (int step = 0; step < 250; step++)
        {
            // One change of who takes part a step at most: leaving and coming back in one step enters again.
            var touched = new HashSet<object>();
            // Many steps change nothing at all, so boxes rest long before the next change reaches them.
            for (int op = rng.Next(-4, 5); op > 0; op--) Change(touched);

            var heard = s.Step();
            var expected = BruteForcePairs();
            var actual = s.Physics.CurrentPairs.Select(p => Key(p.first, p.second)).ToHashSet();
            Assert.True(expected.SetEquals(actual), $"step {step}: pairs differ");
            var entered = expected.Except(previous).Order()
                .SelectMany(k => new[] { $"b{k.Item1}<b{k.Item2}", $"b{k.Item2}<b{k.Item1}" });
            Assert.Equal(entered, heard);
            previous = expected;
        }

        void Change(HashSet<object> touched)
        {
            var box = boxes[rng.Next(boxes.Count)];
            var group = groups[rng.Next(groups.Count)];
            switch (rng.Next(7))
            {
                case 0:
                    group.transform.localPosition += new Vector3(Next(-0.8f, 0.8f), Next(-0.8f, 0.8f), 0f);
                    break;
                case 1:
                    group.transform.localRotation += 90f;
                    group.transform.localScale = new Vector3(Next(0.7f, 1.3f), Next(0.7f, 1.3f), 1f);
                    break;
                case 2 when touched.Add("activity"):
                    group.SetActive(!group.activeSelf);
                    break;
                case 3 when touched.Add("activity"):
                    // Under another group (never below itself) or to the root, keeping or not its world place.
                    box.transform.SetParent(rng.Next(4) == 0 ? null : group.transform, worldPositionStays: rng.Next(2) == 0);
                    break;
                case 4 when touched.Add("activity"):
                    var newParent = groups[rng.Next(groups.Count)].transform;
                    if (!newParent.IsChildOf(group.transform)) group.transform.SetParent(newParent);
                    break;
                case 5:
                    box.gameObject.layer = rng.Next(3);
                    break;
                case 6:
                    var area = Rect.FromCenter(new Vector2(Next(0f, 6f), Next(0f, 6f)), new Vector2(Next(0.5f, 3f), Next(0.5f, 3f)));
                    var expected = boxes.Where(b => TakesPart(b) && area.Overlaps(FreshBounds(b)));
                    Assert.Equal(expected, s.Physics.OverlapBox(area));
                    break;
            }
        }

        HashSet<(int, int)> BruteForcePairs() => Physics.BruteForcePairs.Find(boxes, s.Physics, TakesPart, FreshBounds);

        // Worked out from the local values alone, so a stale cached world value cannot fool the check.
        static bool TakesPart(BoxTrigger2D box)
        {
            for (var t = box.transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return box.enabled;
        }

        static Rect FreshBounds(BoxTrigger2D box)
        {
            var extent = new Vector2(MathF.Abs(box.size.X), MathF.Abs(box.size.Y));
            for (var t = box.transform; t is not null; t = t.parent)
            {
                extent = new Vector2(MathF.Abs(extent.X * t.localScale.X), MathF.Abs(extent.Y * t.localScale.Y));
                if (((int)MathF.Round(t.localRotation / 90f) % 2 + 2) % 2 == 1) extent = new Vector2(extent.Y, extent.X);
            }
            return Rect.FromCenter(Vector2.Transform(box.offset, LocalToWorld(box.transform)), extent);
        }

        static Matrix3x2 LocalToWorld(Transform t) =>
            Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
            * Matrix3x2.CreateRotation(t.localRotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y)
            * (t.parent is null ? Matrix3x2.Identity : LocalToWorld(t.parent));

        (int, int) Key(BoxTrigger2D a, BoxTrigger2D b) => Physics.BruteForcePairs.Key(boxes, a, b);

        float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    }
}
