/*
 * Checks that activeInHierarchy and the enable and disable messages stay right while a tree of
 * objects is changed. The first test applies random operations and, after each one, compares every
 * surviving node with Fresh, which works the answer out by walking up the parents. Counter records
 * the messages so that their balance can be checked as well. The second test fixes the order in
 * which a destroyed tree is disabled, using DisableProbe to look at the top from below.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

public sealed class ActiveInHierarchyTests
{
    private readonly World _world = new();

    public ActiveInHierarchyTests() => _world.MakeCurrent();

    /// <summary>Counts its enables and disables, so a missed or doubled message shows.</summary>
    private sealed class Counter : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void ActivityFollowsSetActiveSetParentAndDestroyThroughADeepTree()
    {
        // The fixed seed makes every run perform the same operations, so a failure can be
        // repeated.
        var rng = new Random(4242);
        var nodes = new List<GameObject> { new("n0") };
        for (int i = 1; i < 60; i++)
        {
            var go = new GameObject($"n{i}");
            // Parents come from the newer half of the nodes so far, which makes the tree deep:
            // node 40 goes under one of nodes 20 to 39.
            go.transform.SetParent(nodes[rng.Next(i / 2, i)].transform);
            go.AddComponent<Counter>();
            nodes.Add(go);
        }

        for (int op = 0; op < 400; op++)
        {
            var node = nodes[rng.Next(nodes.Count)];
            // Toggling is the likeliest choice, at three in eight. Destruction also needs a
            // matching op number, so it stays rare and the tree is not used up early; when the
            // guard fails, the round changes nothing but is still checked.
            switch (rng.Next(8))
            {
                case 0 or 1 or 2:
                    node.SetActive(!node.activeSelf);
                    break;
                case 3 or 4:
                    var target = nodes[rng.Next(nodes.Count)];
                    // Moving a node below its own descendant would close a loop in the parent
                    // chain, so such a target is skipped.
                    if (!target.transform.IsChildOf(node.transform)) node.transform.SetParent(target.transform);
                    break;
                case 5:
                    node.transform.SetParent(null);
                    break;
                case 6 when op % 10 == 0:
                    GameObject.DestroyImmediate(node);
                    break;
                case 7 when op % 10 == 5:
                    GameObject.Destroy(node);
                    _world.Step(0f); // goes at the end of the frame
                    break;
            }
            // Destroying a node takes its descendants too, so the whole list is swept, not just
            // the chosen node.
            nodes.RemoveAll(n => n.IsDestroyed);

            foreach (var n in nodes)
            {
                Assert.Equal(Fresh(n), n.activeInHierarchy);
                // One enable more than disables exactly while it takes part: every change was told once.
                if (n.GetComponent<Counter>() is { } c) Assert.Equal(n.activeInHierarchy ? 1 : 0, c.Enables - c.Disables);
            }
        }
    }

    [Fact]
    public void ADestroyedObjectAndEverythingBelowItAreInactive()
    {
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        middle.transform.SetParent(top.transform);
        var low = new GameObject("low");
        low.transform.SetParent(middle.transform);
        var seen = new List<bool>();
        low.AddComponent<DisableProbe>().Disabled = () => seen.Add(top.activeInHierarchy);

        GameObject.DestroyImmediate(top);

        Assert.False(top.activeInHierarchy);
        Assert.False(middle.activeInHierarchy);
        Assert.False(low.activeInHierarchy);
        Assert.Equal([true], seen); // below goes first: its OnDisable still sees the top alive
    }

    private sealed class DisableProbe : Component
    {
        /// <summary>
        /// Assigned only after AddComponent returns, hence the null check when it is invoked.
        /// </summary>
        public Action? Disabled;
        protected internal override void OnDisable() => Disabled?.Invoke();
    }

    // The definition itself, walked up the chain.
    private static bool Fresh(GameObject go)
    {
        // Includes the object itself. One inactive or destroyed link anywhere up to the root makes
        // the answer false.
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed) return false;
        return true;
    }
}
