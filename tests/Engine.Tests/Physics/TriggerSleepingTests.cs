using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

public class TriggerSleepingTests
{
    [Fact]
    public void AMovedBoxInASleepingCrowdEntersAndLeavesCorrectly()
    {
        var s = new TriggerScene();
        // Ten by ten cells, each with two overlapping boxes; cells do not reach their neighbours.
        var crowd = new List<BoxTrigger2D>();
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
            {
                // Cells are 1 apart and the big boxes 0.8 wide, which leaves gaps of 0.2. Each
                // cell thus gives one pair and two lines: 100 pairs, 200 lines.
                crowd.Add(s.Box($"big{x}.{y}", x, y, 0.8f, 0.8f));
                crowd.Add(s.Box($"small{x}.{y}", x, y, 0.6f, 0.6f));
            }
        // Created last, so in each pair with the mover the crowd box hears first.
        var mover = s.Box("mover", -5f, -5f, 0.5f, 0.5f);
        Assert.Equal(200, s.Step().Count);
        Assert.Equal(100, s.Physics.PairCount);

        var overlapping = new HashSet<BoxTrigger2D>();
        // Positions on a quarter grid never put the mover edge to edge with a crowd box.
        var path = Enumerable.Range(0, 40).Select(i => new Vector2(i * 0.25f, 3f + (i % 8) * 0.25f))
            .Concat([new Vector2(-5f, -5f), new Vector2(4f, 4f)]);
        foreach (var at in path)
        {
            TriggerScene.MoveTo(mover, at.X, at.Y);
            var heard = s.Step();

            var now = crowd.Where(c => c.bounds.Overlaps(mover.bounds)).ToHashSet();
            // Only boxes not met at the previous stop may enter, in crowd order, which is creation
            // order.
            var entered = now.Except(overlapping).OrderBy(c => crowd.IndexOf(c))
                .SelectMany(c => new[] { $"{c.name}<mover", $"mover<{c.name}" });
            Assert.Equal(entered, heard);
            Assert.All(crowd, c => Assert.Equal(now.Contains(c), s.Physics.AreOverlapping(c, mover)));
            // At (0.5, 3.5) the mover reaches four cells and both boxes in each, so the count is
            // 108.
            Assert.Equal(100 + now.Count, s.Physics.PairCount); // the crowd's own pairs stay
            // Only the mover is tested, and only against the columns of the crowd the sweep brings near it.
            Assert.InRange(s.Physics.LastStepPairTests, 0, 40);
            overlapping = now;
        }

        Assert.Empty(s.Step());
        // Nothing moved since the last step, so no pair is tested although over 100 are held.
        Assert.Equal(0, s.Physics.LastStepPairTests);
    }

    [Fact]
    public void AQueryBetweenTwoMovesLeavesTheNextStepRight()
    {
        var s = new TriggerScene();
        // d, misplaced in its layer's order if the second move were missed, is found only through that order.
        for (int i = 0; i < 100; i++) s.Box($"row{i}", i, 0f, 0.5f, 0.5f, layer: 1);
        var c = s.Box("c", -10f, 5f, 0.5f, 0.5f);
        var d = s.Box("d", -20f, 5f, 0.5f, 0.5f, layer: 1);
        Assert.Empty(s.Step());

        TriggerScene.MoveTo(d, 20f, 5f);
        // Mask 0 selects no layer, so the result is empty whatever the area; the call is made for
        // its effect on the records between d's two moves.
        Assert.Empty(s.Physics.OverlapBox(d.bounds with { y = 0f }, layerMask: 0)); // brings the records up to date
        // About fifty boxes of the row lie between x 20 and 70, so a place in the order left over
        // from the first move would be far from where c looks for d.
        TriggerScene.MoveTo(d, 70f, 5f);
        TriggerScene.MoveTo(c, 70.1f, 5f);
        Assert.Equal(["c<d", "d<c"], s.Step());
    }

    /// <summary>
    /// If layer 7 met itself, 300 copies on one spot would make 300 * 299 / 2 = 44850 pairs. With
    /// the rule off, the pile costs nothing until something from another layer reaches it.
    /// </summary>
    [Fact]
    public void AStackInALayerThatDoesNotMeetItselfCostsNoTests()
    {
        var s = new TriggerScene();
        s.Physics.SetLayersMeet(7, 7, false);
        var pile = Enumerable.Range(0, 300).Select(i => s.Box($"copy{i}", 0f, 0f, layer: 7)).ToList();
        var mover = s.Box("mover", 50f, 0f);
        Assert.Empty(s.Step());
        Assert.Equal(0, s.Physics.LastStepPairTests);

        TriggerScene.MoveTo(mover, 51f, 0f);
        s.Step();
        Assert.Equal(0, s.Physics.LastStepPairTests);

        TriggerScene.MoveTo(mover, 0.5f, 0f); // onto the pile: every copy meets the mover once
        Assert.Equal(600, s.Step().Count);
        Assert.Equal(300, s.Physics.LastStepPairTests);
        // Still over the whole pile, so the 300 pairs stay and none enters again.
        TriggerScene.MoveTo(mover, 0.4f, 0f);
        Assert.Empty(s.Step());
        Assert.Equal(300, s.Physics.PairCount);
        Assert.True(s.Physics.AreOverlapping(pile[299], mover));
    }

    [Theory]
    [InlineData(0L)]         // movers always looked up one by one
    [InlineData(2L)]         // as shipped: whichever is cheaper
    [InlineData(1_000_000L)] // layers always swept
    public void PairsAndEntersMatchABruteForceCheckUnderRandomChanges(long lookupsPerSweep)
    {
        var s = new TriggerScene();
        s.Physics.LookupsPerSweep = lookupsPerSweep;
        // The fixed seed makes a failing step repeatable. Adding or moving a draw shifts all that
        // follow it.
        var rng = new Random(20240611);
        s.Physics.SetLayersMeet(1, 2, false);
        s.Physics.SetLayersMeet(3, 3, false);

        var parents = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var p = s.Object($"tile{i}", Next(0f, 10f), Next(0f, 10f));
            p.transform.localRotation = 90f * rng.Next(4);
            p.transform.localScale = new Vector3(Next(0.5f, 1.5f), Next(0.5f, 1.5f), 1f);
            // Tiles 0, 3, 6 and 9 get no body, so each box under them counts as its own body and
            // can pair with the others there.
            if (i % 3 != 0) p.AddComponent<TriggerBody>();
            parents.Add(p);
        }
        var boxes = new List<BoxTrigger2D>();
        for (int i = 0; i < 160; i++)
        {
            Transform? parent = i % 2 == 0 ? parents[rng.Next(parents.Count)].transform : null;
            var box = s.Box($"b{i}", Next(0f, 10f), Next(0f, 10f), Next(0.2f, 1.6f), Next(0.2f, 1.6f), rng.Next(4), parent);
            boxes.Add(box);
        }

        // Starts empty, so the first step must tell every pair of the starting layout.
        var previous = new HashSet<(int, int)>();
        for (int step = 0; step < 300; step++)
        {
            // Each thing changes at most once a step, so nothing goes away and comes back unseen.
            var touched = new HashSet<object>();
            for (int op = rng.Next(8); op > 0; op--) Change(touched);

            var heard = s.Step();
            var expected = BruteForcePairs();
            var actual = s.Physics.CurrentPairs.Select(p => Key(p.first, p.second)).ToHashSet();
            Assert.True(expected.SetEquals(actual), $"step {step}: pairs differ");
            // Tuples sort by lower index, then by higher one. Index i is box "b" plus i in
            // creation order, so this is the order in which enters are told.
            var entered = expected.Except(previous).Order()
                .SelectMany(k => new[] { $"b{k.Item1}<b{k.Item2}", $"b{k.Item2}<b{k.Item1}" });
            Assert.Equal(entered, heard);
            Assert.Equal(expected.Count, s.Physics.PairCount);
            previous = expected;
        }

        void Change(HashSet<object> touched)
        {
            var box = boxes[rng.Next(boxes.Count)];
            var parent = parents[rng.Next(parents.Count)];
            switch (rng.Next(10))
            {
                case 0 or 1 or 2:
                    box.transform.localPosition += new Vector3(Next(-0.6f, 0.6f), Next(-0.6f, 0.6f), 0f);
                    break;
                case 3:
                    parent.transform.localPosition += new Vector3(Next(-0.5f, 0.5f), Next(-0.5f, 0.5f), 0f);
                    parent.transform.localRotation += 90f;
                    break;
                case 4:
                    box.size = new Vector2(Next(0.2f, 1.6f), Next(0.2f, 1.6f));
                    box.offset = new Vector2(Next(-0.3f, 0.3f), Next(-0.3f, 0.3f));
                    break;
                // A second pick of the same box in one step matches no case and does nothing. Off
                // and on again would enter anew, which comparing two sets of pairs cannot show.
                case 5 when touched.Add(box):
                    box.enabled = !box.enabled;
                    break;
                case 6 when touched.Add(parent):
                    parent.SetActive(!parent.activeSelf);
                    break;
                case 7:
                    // Needs no such guard: layers, like places and sizes, count only as they stand
                    // at the step.
                    box.gameObject.layer = rng.Next(4);
                    break;
                case 8 when parent.GetComponent<TriggerBody>() is { } body && touched.Add(body):
                    body.enabled = !body.enabled;
                    break;
                case 9:
                    // A query between steps sees the boxes as they stand, and must leave the next step right.
                    var area = Rect.FromCenter(new Vector2(Next(0f, 10f), Next(0f, 10f)), new Vector2(Next(0.5f, 4f), Next(0.5f, 4f)));
                    // 1 to 15 covers each non-empty choice of the four layers in use; 6, for
                    // example, means layers 1 and 2.
                    int mask = rng.Next(1, 16);
                    var expected = boxes.Where(b => b.isActiveAndEnabled && (mask & (1 << b.gameObject.layer)) != 0 && area.Overlaps(b.bounds));
                    Assert.Equal(expected, s.Physics.OverlapBox(area, mask));
                    break;
            }
        }

        // The local function hides the class of the same name, so the class is reached through its
        // namespace. s.Physics is the TriggerWorld, asked only whether layers meet.
        HashSet<(int, int)> BruteForcePairs() => Physics.BruteForcePairs.Find(boxes, s.Physics, b => b.isActiveAndEnabled, b => b.bounds);

        (int, int) Key(BoxTrigger2D a, BoxTrigger2D b) => Physics.BruteForcePairs.Key(boxes, a, b);

        float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);
    }

    [Theory]
    [InlineData(0L)]         // looked up: near-identical copies share one look-up
    [InlineData(1_000_000L)] // swept
    public void StacksOfCopiesWhoseEdgesDifferInTheLastBitsPairAsABruteForceCheckSays(long lookupsPerSweep)
    {
        // Copies of one tile reached through different turns (a full circle is not exactly no turn) and positions
        // a few float steps apart, moved as stacks between cells whose resting neighbours touch their edges exactly,
        // overlap them by a hair, or lie just clear.
        var s = new TriggerScene();
        s.Physics.LookupsPerSweep = lookupsPerSweep;
        var rng = new Random(20270101);
        var boxes = new List<BoxTrigger2D>();
        var stacks = new List<GameObject>();
        for (int stack = 0; stack < 3; stack++)
        {
            var holder = s.Object($"stack{stack}", 0f, 0f);
            stacks.Add(holder);
            for (int copy = 0; copy < 40; copy++)
            {
                var tile = s.Object($"copy{stack}.{copy}", 0f, 0f, holder.transform);
                tile.transform.localRotation = 360f * rng.Next(3) + 90f * rng.Next(4);
                tile.AddComponent<TriggerBody>();
                var edge = s.Box($"e{stack}.{copy}", 0.4f + Ulps(rng.Next(-3, 4)), 0f, 0.2f, 1f, layer: 1, tile.transform);
                boxes.Add(edge);
            }
        }
        float[] cells = [2f, 2f + 1f / 4096f, 5.000001f, 7.5f];
        foreach (var x in cells)
        {
            // Exactly on a copy's right edge, a hair inside it, just clear of it, and across it.
            boxes.Add(s.Box($"touch{x}", x + 0.5f + 0.5f, 0f, 1f, 1f, layer: 2));
            boxes.Add(s.Box($"hair{x}", x + 0.5f + 0.5f - 3e-5f, 0.3f, 1f, 1f, layer: 2));
            boxes.Add(s.Box($"clear{x}", x + 0.5f + 0.5f + 3e-5f, -0.3f, 1f, 1f, layer: 2));
            boxes.Add(s.Box($"across{x}", x + 0.4f, 0.6f, 0.5f, 0.5f, layer: 2));
        }
        s.Physics.SetLayersMeet(1, 1, false);

        var previous = new HashSet<(int, int)>();
        for (int step = 0; step < 120; step++)
        {
            foreach (var holder in stacks)
                if (rng.Next(3) == 0)
                {
                    holder.transform.localPosition = new Vector3(cells[rng.Next(cells.Length)] + Ulps(rng.Next(-2, 3)), Ulps(rng.Next(-2, 3)), 0f);
                    holder.transform.localRotation = 90f * rng.Next(4);
                }
            var heard = s.Step();
            var expected = Physics.BruteForcePairs.Find(boxes, s.Physics, b => b.isActiveAndEnabled, b => b.bounds, exactRule: true);
            var actual = s.Physics.CurrentPairs.Select(p => Physics.BruteForcePairs.Key(boxes, p.first, p.second)).ToHashSet();
            Assert.True(expected.SetEquals(actual), $"step {step}: {expected.Except(actual).Count()} pairs missed, {actual.Except(expected).Count()} too many");
            Assert.Equal(expected.Except(previous).Count() * 2, heard.Count);
            previous = expected;
        }

        static float Ulps(int n) => n * 2.4e-7f;
    }
}
