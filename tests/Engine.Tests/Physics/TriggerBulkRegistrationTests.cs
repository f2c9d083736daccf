using Tessera.Engine.Core;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Physics;

namespace Tessera.Engine.Tests.Physics;

public class TriggerBulkRegistrationTests
{
    public static TheoryData<int, int, bool> Decks => new()
    {
        { 24, 3, false }, // a stack of copies on a few left edges, activated in creation order
        { 24, 3, true },  // the same stack activated in a shuffled order
        { 6, 60, false }, // boxes on many different left edges
        { 6, 60, true },
    };

    /// <summary>
    /// Many boxes entering at one step (a deck of copies activated at once) are merged into a layer that already
    /// holds boxes: what enters, its order, and every later look-up must be what a brute-force check says.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decks))]
    public void ADeckActivatedAtOnceEntersInCreationOrderAndLeavesLookUpsExact(int copies, int edges, bool shuffled)
    {
        var s = new TriggerScene();
        var rng = new Random(copies * 100 + edges);
        var all = new List<BoxTrigger2D>();
        // A resting row in the same layer, whose boxes overlap their neighbours and the deck. No two edges of
        // the row, the deck, the mover or the areas below coincide, so the check needs no rounding allowance.
        for (int i = 0; i < 30; i++) all.Add(s.Box($"row{i}", i * 0.4f - 2.013f, 0.1f, 0.5f, 0.5f));
        var decks = new List<GameObject>();
        for (int c = 0; c < copies; c++)
        {
            var copy = s.Object($"copy{c}");
            copy.AddComponent<TriggerBody>();
            for (int k = 0; k < 12; k++)
                all.Add(s.Box($"c{c}.{k}", (c * 12 + k) % edges * 0.35f, k % 3 * 0.2f, 0.47f, 0.47f, parent: copy.transform));
            copy.SetActive(false);
            decks.Add(copy);
        }
        var previous = Pairs();
        s.Step();

        Activate(decks);
        Assert.Equal(EntersSince(previous), s.Step());
        previous = Pairs();
        AssertLookUpsExact();

        // Half go and come back in another order: they merge into a list that holds the other half.
        var half = decks.Where((_, i) => i % 2 == 0).ToList();
        foreach (var d in half) d.SetActive(false);
        s.Step();
        previous = Pairs();
        half.Reverse();
        Activate(half);
        Assert.Equal(EntersSince(previous), s.Step());
        AssertLookUpsExact();

        void Activate(List<GameObject> which)
        {
            var order = shuffled ? which.OrderBy(_ => rng.Next()).ToList() : which;
            foreach (var d in order) d.SetActive(true);
        }

        HashSet<(int, int)> Pairs()
        {
            var pairs = new HashSet<(int, int)>();
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var (a, b) = (all[i], all[j]);
                    if (!a.isActiveAndEnabled || !b.isActiveAndEnabled) continue;
                    if (a.transform.parent is { } pa && pa == b.transform.parent) continue; // one body
                    if (a.bounds.Overlaps(b.bounds)) pairs.Add((i, j));
                }
            return pairs;
        }

        List<string> EntersSince(HashSet<(int, int)> before) =>
            Pairs().Except(before).Order()
                .SelectMany(k => new[] { $"{all[k.Item1].name}<{all[k.Item2].name}", $"{all[k.Item2].name}<{all[k.Item1].name}" })
                .ToList();

        // Queries and a mover crossing the deck find boxes through the layer's order by left edge.
        void AssertLookUpsExact()
        {
            for (float x = -2.5f; x < 4f; x += 0.45f)
            {
                var area = new Rect(x + 0.0071f, -0.1f, 0.31f, 0.7f);
                var expected = all.Where(b => b.isActiveAndEnabled && b.bounds.Overlaps(area)).ToList();
                Assert.Equal(expected, s.Physics.OverlapBox(area));
            }
            var mover = s.Box("mover", -10f, 0.2f, 0.33f, 0.33f);
            all.Add(mover);
            s.Step();
            for (float x = -2.5f; x < 4f; x += 0.45f)
            {
                var before = Pairs();
                TriggerScene.MoveTo(mover, x + 0.0037f, 0.2f);
                Assert.Equal(EntersSince(before), s.Step());
            }
            all.Remove(mover);
            GameObject.Destroy(mover.gameObject);
            s.Step();
        }
    }
}
