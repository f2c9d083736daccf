/*
 * Checks what GameObject.Instantiate does with a tree of objects: which references follow the
 * copy, which stay, and where the copy ends up in the world. Most tests make a world current, call
 * BuildTile for a small tree plus one object outside it, instantiate the tree and compare copy
 * with original. Holder carries one field for each kind of reference that cloning has to handle,
 * and also records when OnCloned and Awake ran. The world must be made current first, because
 * objects created with a plain constructor call outside a Build land in the current world.
 */
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

public sealed class CloningTests
{
    /// <summary>What a tile owns and must not share with its copy.</summary>
    private sealed class Record
    {
        public int Value;
        public Record Copy() => new() { Value = Value };
    }

    private sealed class Marker : Component
    {
        public int Id;
    }

    /// <summary>
    /// Single references, a list, an array and a two-dimensional array are separate fields because
    /// each needs its own handling when references are re-pointed. The Outside fields hold targets
    /// that are not part of the copied tree and must therefore come through unchanged.
    /// </summary>
    private sealed class Holder : Component
    {
        public Marker? FirstMarker;
        public Transform? SecondTransform;
        public GameObject? SecondObject;
        public GameObject? Outside;
        public Marker? OutsideMarker;
        /// <summary>
        /// Being readonly does not exempt the list: the copy must still end up with a list of its
        /// own, holding its own markers.
        /// </summary>
        public readonly List<Marker> Markers = new();
        public Transform[] Sides = Array.Empty<Transform>();
        public Marker?[,] Grid = new Marker?[0, 0];
        public List<Marker> OutsideList = new();
        public Record Owned = new();
        public Holder? Self;
        public string? SeenInCloned;
        public string? SeenInAwake;
        public int AwakeCount;

        /// <summary>
        /// Owned is swapped for a new Record with the same Value, so a later write through the copy
        /// cannot reach the original's record. Reading FirstMarker here also proves that the
        /// reference fields are already filled when OnCloned runs; were it still null, SeenInCloned
        /// would stay null.
        /// </summary>
        protected internal override void OnCloned(CloneMap map)
        {
            Owned = Owned.Copy();
            SeenInCloned = FirstMarker?.gameObject.name;
        }

        /// <summary>
        /// The text records order: SeenInCloned is null on an object that was never cloned, so the
        /// original reads "cloned=False", and the copy reads "cloned=True" only if OnCloned ran
        /// first.
        /// </summary>
        protected internal override void Awake()
        {
            AwakeCount++;
            SeenInAwake = $"awake after cloned={SeenInCloned is not null}";
        }
    }

    private sealed class Fixture
    {
        public required GameObject Outside;
        public required GameObject Root;
        public required Holder Holder;
        public required Marker First;
        public required Marker Second;
    }

    /// <summary>
    /// Builds everything inside world.Build, so no Awake runs until the holder's fields are set.
    /// The tile sits at (3,4,0) with children "first" (index 0, marker 1) and "second" (index 1,
    /// inactive, marker 2); "outside" stays a separate root. Tests rely on that child order when
    /// they call GetChild.
    /// </summary>
    private static Fixture BuildTile(World world)
    {
        Fixture f = null!;
        world.Build(() =>
        {
            var outside = new GameObject("outside");
            var outsideMarker = outside.AddComponent<Marker>();
            var root = new GameObject("tile");
            root.transform.localPosition = new Vector3(3, 4, 0);
            var first = new GameObject("first");
            // With worldPositionStays false the child keeps its local values, so the local (1,0,0)
            // set next gives a world position of (4,4,0) under the tile.
            first.transform.SetParent(root.transform, worldPositionStays: false);
            first.transform.localPosition = new Vector3(1, 0, 0);
            var second = new GameObject("second");
            second.transform.SetParent(root.transform, worldPositionStays: false);
            second.SetActive(false);
            var firstMarker = first.AddComponent<Marker>();
            firstMarker.Id = 1;
            var secondMarker = second.AddComponent<Marker>();
            secondMarker.Id = 2;

            var holder = root.AddComponent<Holder>();
            holder.FirstMarker = firstMarker;
            holder.SecondTransform = second.transform;
            holder.SecondObject = second;
            holder.Outside = outside;
            holder.OutsideMarker = outsideMarker;
            holder.Markers.AddRange(new[] { firstMarker, secondMarker });
            holder.Sides = new[] { first.transform, outside.transform, second.transform };
            // Mixes an inside marker, a null, an outside marker and a second inside marker, so one
            // grid covers each case: [0,0] and [1,1] are re-pointed, [0,1] stays null and [1,0] is
            // kept.
            holder.Grid = new Marker?[,] { { firstMarker, null }, { outsideMarker, secondMarker } };
            holder.OutsideList.Add(outsideMarker);
            holder.Owned.Value = 7;
            holder.Self = holder;
            f = new Fixture { Outside = outside, Root = root, Holder = holder, First = firstMarker, Second = secondMarker };
        });
        return f;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndRepointsReferencesInsideIt()
    {
        var world = new World();
        world.MakeCurrent();
        var f = BuildTile(world);

        var copyRoot = GameObject.Instantiate(f.Root);
        var copy = copyRoot.GetComponent<Holder>()!;
        var copyFirst = copyRoot.transform.GetChild(0).gameObject;
        var copySecond = copyRoot.transform.GetChild(1).gameObject;

        Assert.NotSame(f.Root, copyRoot);
        Assert.Equal(new[] { "first", "second" }, copyRoot.transform.children.Select(c => c.gameObject.name));
        Assert.False(copySecond.activeSelf);
        Assert.Equal(new Vector3(3, 4, 0), copyRoot.transform.position);
        // The tile's (3,4,0) plus the child's local (1,0,0): the copy stands exactly where the
        // original does, children included.
        Assert.Equal(new Vector3(4, 4, 0), copyFirst.transform.position);

        // inside the tree: re-pointed, also inside lists and arrays
        Assert.Same(copyFirst.GetComponent<Marker>(), copy.FirstMarker);
        Assert.Same(copySecond.transform, copy.SecondTransform);
        Assert.Same(copySecond, copy.SecondObject);
        Assert.Same(copy, copy.Self);
        Assert.Equal(new[] { copyFirst.GetComponent<Marker>(), copySecond.GetComponent<Marker>() }, copy.Markers);
        // The middle entry is the outside transform, so one array must be re-pointed entry by
        // entry rather than as a whole.
        Assert.Equal(new[] { copyFirst.transform, f.Outside.transform, copySecond.transform }, copy.Sides);
        Assert.Same(copyFirst.GetComponent<Marker>(), copy.Grid[0, 0]);
        Assert.Null(copy.Grid[0, 1]);
        Assert.Same(f.Outside.GetComponent<Marker>(), copy.Grid[1, 0]);
        Assert.Same(copySecond.GetComponent<Marker>(), copy.Grid[1, 1]);

        // outside the tree: unchanged
        Assert.Same(f.Outside, copy.Outside);
        Assert.Same(f.Outside.GetComponent<Marker>(), copy.OutsideMarker);
        Assert.Same(f.Outside.GetComponent<Marker>(), copy.OutsideList.Single());

        // collections are the copy's own; the original is untouched
        Assert.NotSame(f.Holder.Markers, copy.Markers);
        Assert.NotSame(f.Holder.Sides, copy.Sides);
        Assert.NotSame(f.Holder.Grid, copy.Grid);
        Assert.Same(f.First, f.Holder.FirstMarker);
        Assert.Equal(new[] { f.First, f.Second }, f.Holder.Markers);
        Assert.Same(f.Holder, f.Holder.Self);

        // plain fields copied; the owned record deep-copied by OnCloned
        Assert.Equal(2, copySecond.GetComponent<Marker>()!.Id);
        Assert.Equal(7, copy.Owned.Value);
        Assert.NotSame(f.Holder.Owned, copy.Owned);
        // Writing to one record and reading the other shows that they are really separate, not
        // just equal.
        copy.Owned.Value = 8;
        Assert.Equal(7, f.Holder.Owned.Value);
    }

    [Fact]
    public void OnClonedRunsOnTheCopyBeforeItsAwake()
    {
        var world = new World();
        world.MakeCurrent();
        var f = BuildTile(world);
        var copy = GameObject.Instantiate(f.Root).GetComponent<Holder>()!;
        Assert.Equal("first", copy.SeenInCloned);
        Assert.Equal("awake after cloned=True", copy.SeenInAwake);
        Assert.Equal(1, f.Holder.AwakeCount);
        Assert.Equal(2, copy.AwakeCount); // the counter is copied with the fields, then the copy wakes once
    }

    /// <summary>
    /// Passing a parent keeps the local position, not the world position: local (3,4,0) under a
    /// board at (10,0,0) gives world (13,4,0). The copy must also be missing from the world's
    /// roots, since it now has a parent.
    /// </summary>
    [Fact]
    public void InstantiateUnderAParentKeepsLocalValues()
    {
        var world = new World();
        world.MakeCurrent();
        var f = BuildTile(world);
        var board = new GameObject("board");
        board.transform.localPosition = new Vector3(10, 0, 0);

        var copy = GameObject.Instantiate(f.Root, board.transform);

        Assert.Same(board.transform, copy.transform.parent);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.localPosition);
        Assert.Equal(new Vector3(13, 4, 0), copy.transform.position);
        Assert.DoesNotContain(copy, world.Roots);
    }

    /// <summary>
    /// Without a parent argument the copy becomes a root, so its local values have to be worked out
    /// again from the original's world place. The parent's 90 degree turn makes the test strict:
    /// copying the child's local (1,0,0) and zero rotation would put it in the wrong place.
    /// </summary>
    [Fact]
    public void InstantiatingAChildWithoutAParentKeepsItsWorldPlace()
    {
        var world = new World();
        world.MakeCurrent();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(5, 5, 0);
        parent.transform.localRotation = 90;
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(1, 0, 0);

        var copy = GameObject.Instantiate(child);

        Assert.Null(copy.transform.parent);
        AssertNear(child.transform.position, copy.transform.position);
        Assert.Equal(90f, copy.transform.rotation, 3);
    }

    /// <summary>
    /// The new parent lies inside the tree being copied. If the copy were attached before the
    /// children had been walked, it would meet itself and be copied again; the zero child count
    /// under the copy's "first" shows that this does not happen.
    /// </summary>
    [Fact]
    public void InstantiatingIntoTheOriginalsOwnSubtreeCopiesTheTreeOnce()
    {
        var world = new World();
        world.MakeCurrent();
        var f = BuildTile(world);
        var inner = f.Root.transform.GetChild(0);

        var copy = GameObject.Instantiate(f.Root, inner);

        Assert.Same(inner, copy.transform.parent);
        Assert.Equal(2, copy.transform.childCount);
        Assert.Equal(0, copy.transform.GetChild(0).childCount);
        Assert.Same(copy.transform.GetChild(0).gameObject.GetComponent<Marker>(), copy.GetComponent<Holder>()!.FirstMarker);
    }

    /// <summary>
    /// Two markers share one object, so finding the component by type alone would answer the first.
    /// Id 2 shows that the matching component is returned, and the whole object is copied along
    /// with it.
    /// </summary>
    [Fact]
    public void InstantiateOfAComponentAnswersTheSameComponentOnTheCopy()
    {
        var world = new World();
        world.MakeCurrent();
        var go = new GameObject("two");
        go.AddComponent<Marker>().Id = 1;
        var second = go.AddComponent<Marker>();
        second.Id = 2;

        var copy = GameObject.Instantiate(second);

        Assert.NotSame(second, copy);
        Assert.Equal(2, copy.Id);
        Assert.NotSame(go, copy.gameObject);
    }

    [Fact]
    public void TheCopyLivesItsOwnLife()
    {
        var world = new World();
        world.MakeCurrent();
        var f = BuildTile(world);
        var copy = GameObject.Instantiate(f.Root);
        // Destroy only takes effect during the Step below, so the step is needed before
        // IsDestroyed can be checked.
        GameObject.Destroy(copy);
        world.Step(0.1f);
        Assert.True(copy.IsDestroyed);
        Assert.True(f.Root.IsAlive);
        Assert.True(f.First.IsAlive);
        // Both original markers are still found, the one on the inactive "second" included, so
        // FindAll does not skip inactive objects.
        Assert.Equal(2, world.FindAll<Marker>().Count(m => m.gameObject.transform.parent == f.Root.transform));
    }

    /// <summary>
    /// Both loops add components while walking the world's answer. The first must visit just the
    /// holder that existed at the start, giving 1 + 1 = 2 holders; a walk that also saw new
    /// components would go on adding in either loop.
    /// </summary>
    [Fact]
    public void CopyingWhatFindAllAnswersIsSafe()
    {
        var world = new World();
        world.MakeCurrent();
        BuildTile(world);
        foreach (var holder in world.FindAll<Holder>()) GameObject.Instantiate(holder.gameObject);
        foreach (var _ in world.AllComponents) new GameObject("extra").AddComponent<Marker>();
        Assert.Equal(2, world.FindAll<Holder>().Count());
    }

    /// <summary>
    /// Compares by distance because turning a vector by 90 degrees leaves small rounding errors
    /// that an exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
