/*
 * Checks that worlds in one process keep their instances and per-class state apart, and that the
 * current world follows the flow of execution. Controller reaches its instance and its Counters
 * through World.Current, so a mixed-up world shows as a mismatch or a wrong count. Run drives one
 * world inside Enter, and the parallel test starts two such runs together. The remaining tests
 * cover how threads inherit the current world and how an instance is dropped.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

public sealed class WorldIsolationTests
{
    /// <summary>A single-instance controller in the style game code uses: a static Instance read from the current world.</summary>
    private sealed class Controller : Component
    {
        /// <summary>
        /// The property is static but holds nothing itself: the answer depends on which world is
        /// current for the caller.
        /// </summary>
        public static Controller? Instance => World.Current.Instances.Get<Controller>();

        public int Mismatches;

        protected internal override void Awake()
        {
            World.Current.Instances.Set(this);
            World.Current.Instances.ClassState<Counters>().Awakes++;
        }

        protected internal override void Update()
        {
            if (!ReferenceEquals(Instance, this) || !ReferenceEquals(World.Current, world)) Mismatches++;
            World.Current.Instances.ClassState<Counters>().Updates++;
        }

        protected internal override void OnDestroy() => World.Current.Instances.Clear(this);
    }

    /// <summary>
    /// Belongs to the world's Instances and not to a controller, so the counts go on when the scene
    /// is reloaded.
    /// </summary>
    private sealed class Counters
    {
        public int Awakes;
        public int Updates;
    }

    private static (int Mismatches, int Awakes, int Updates, World World) Run(ulong seed, int frames, Barrier barrier)
    {
        var world = new World(new WorldOptions { Seed = seed });
        int mismatches = 0;
        world.Scenes.Register("game", _ => new GameObject("controller").AddComponent<Controller>());
        // Collected at each frame's end because a reload replaces the controller and its count
        // with it. A count is added again every frame, so only zero or not zero has meaning here.
        world.FrameEnded += () =>
        {
            var current = world.FindFirst<Controller>();
            if (current is not null) mismatches += current.Mismatches;
        };
        using (world.Enter())
        {
            // Both runs wait here until the other arrives, so that their frames overlap.
            barrier.SignalAndWait();
            // Loaded at once, so that the first frame already has a controller to update.
            world.Scenes.LoadNow("game");
            for (int frame = 1; frame <= frames; frame++)
            {
                // a fresh controller every few frames, as a new game reloads the scene
                if (frame % 7 == 0) world.Scenes.LoadScene("game");
                world.Step(1f / 60f);
                if (!ReferenceEquals(World.Current, world)) mismatches++;
            }
        }
        var counters = world.Instances.ClassState<Counters>();
        return (mismatches, counters.Awakes, counters.Updates, world);
    }

    [Fact]
    public async Task TwoWorldsSteppedInParallelNeverSeeEachOthersInstances()
    {
        const int frames = 3000;
        // The count must match the number of runs, or the wait in Run would not end as intended.
        using var barrier = new Barrier(2);
        var a = Task.Run(() => Run(1, frames, barrier));
        var b = Task.Run(() => Run(2, frames, barrier));
        var results = await Task.WhenAll(a, b);

        foreach (var result in results)
        {
            Assert.Equal(0, result.Mismatches);
            // One load at the start and one every seventh frame: 1 + 3000 / 7 = 1 + 428 = 429.
            // Updates equal the frames, so each frame had exactly one controller updating.
            Assert.Equal(1 + frames / 7, result.Awakes);
            Assert.Equal(frames, result.Updates);
        }
        Assert.NotSame(results[0].World.Instances.ClassState<Counters>(), results[1].World.Instances.ClassState<Counters>());
    }

    [Fact]
    public void TheCurrentWorldFollowsTheAsyncFlow()
    {
        var outer = new World();
        var inner = new World();
        using (outer.Enter())
        {
            World? seenInTask = null, seenInNested = null;
            // A started thread carries the starter's flow, so its ambient world with it.
            Join(new Thread(() => seenInTask = World.CurrentOrNull));
            // Entering a world on the other thread changes only that thread's flow, so outer is
            // still current here afterwards.
            Join(new Thread(() =>
            {
                using (inner.Enter()) seenInNested = World.Current;
            }));

            Assert.Same(outer, seenInTask);
            Assert.Same(inner, seenInNested);
            Assert.Same(outer, World.Current);

            // Leaving the using block brings back the world that was current before it, not none.
            using (inner.Enter()) Assert.Same(inner, World.Current);
            Assert.Same(outer, World.Current);
        }
    }

    /// <summary>
    /// Waits for the thread to end, so that the variables it sets are written before they are
    /// checked.
    /// </summary>
    private static void Join(Thread thread)
    {
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void NoWorldIsCurrentOnAFreshFlow()
    {
        // Starts out as a real world, so that null at the end proves the thread has written it.
        World? seen = new World();
        Exception? error = null;
        var thread = new Thread(() =>
        {
            seen = World.CurrentOrNull;
            // The exception is caught on the thread itself; left unhandled there it would end the
            // test process.
            error = Record.Exception(() => World.Current);
        });
        thread.UnsafeStart(); // no flow is carried over
        thread.Join();
        Assert.Null(seen);
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void ADestroyedInstanceIsNoLongerAnswered()
    {
        var world = new World();
        world.MakeCurrent();
        world.Scenes.Register("game", _ => new GameObject("controller").AddComponent<Controller>());
        world.Scenes.LoadNow("game");
        var first = Controller.Instance;
        Assert.NotNull(first);
        // Emptying the slot leaves the controller itself alive. It is put back below so that the
        // second null can come only from its destruction, where OnDestroy clears the slot.
        world.Instances.Set<Controller>(null);
        Assert.Null(Controller.Instance);
        world.Instances.Set(first);
        GameObject.DestroyImmediate(first!.gameObject);
        Assert.Null(Controller.Instance);
    }
}
