/*
 * Checks when components receive Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
 * OnDestroy. Probe components write each message with their label to a Log, and the tests compare
 * that list after building, stepping, toggling or destroying objects. Outside a builder, messages
 * of waking and enabling arrive at once; inside one they wait until the builder returns. Start and
 * the update messages come only from Step, and Destroy takes effect at the end of a step. Clearing
 * a log between actions keeps each expected list down to one action.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Makes the world current as well, so the tests can write new GameObject(...) without naming a
    /// world. Pass a sink only when the test reads what was logged.
    /// </summary>
    private static World NewWorld(MemoryLogSink? sink = null)
    {
        var world = new World(new WorldOptions { LogSinks = sink is null ? new() : new() { sink } });
        world.MakeCurrent();
        return world;
    }

    /// <summary>
    /// Frame 1 gives Start, Update and LateUpdate. In frame 2 the Update asks for destruction, yet
    /// LateUpdate still follows before OnDisable and OnDestroy. Frame 3 adds nothing, which shows
    /// that the probe is gone.
    /// </summary>
    [Fact]
    public void MessagesArriveInLifecycleOrderAndDestroyWaitsForTheEndOfTheFrame()
    {
        var world = NewWorld();
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.Label = "a";
        probe.Log.Clear(); // Awake and OnEnable ran inside AddComponent, before the label was set
        probe.WhenUpdate = p => { if (p.world.Time.frameCount == 2) GameObject.Destroy(p.gameObject); };

        world.Step(0.1f);
        world.Step(0.1f); // destroyed here, yet its LateUpdate still runs in this frame
        world.Step(0.1f);

        Assert.Equal(new[]
        {
            "a.Start", "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, probe.Log);
        Assert.True(probe.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void AddComponentOutsideABuildWakesAtOnce()
    {
        NewWorld();
        var probe = new GameObject().AddComponent<Probe>();
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable" }, probe.Log);
    }

    /// <summary>
    /// Names the three ways of creating objects that hold Awake back; each name matches a case in
    /// the switch of the test below.
    /// </summary>
    public static TheoryData<string> HoldingBuilders => new() { "build", "scene", "instantiate" };

    /// <summary>
    /// If Awake ran inside AddComponent, the label would not be set yet and "builder-done" would
    /// not come first. The expected list also shows that each probe gets Awake and OnEnable
    /// together before the next one wakes.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoldingBuilders))]
    public void AwakeWaitsUntilTheBuilderHasSetItsFields(string builder)
    {
        var world = NewWorld();
        var log = new List<string>();
        string? labelSeenInAwake = null;

        void Make()
        {
            var probe = new GameObject("made").AddComponent<Probe>();
            probe.Log = log;
            probe.Label = "set-by-builder";
            probe.WhenAwake = p => labelSeenInAwake = p.Label;
            var second = new GameObject("second").AddComponent<Probe>();
            second.Log = log;
            second.Label = "second";
            log.Add("builder-done");
        }

        switch (builder)
        {
            case "build":
                world.Build(Make);
                break;
            case "scene":
                world.Scenes.Register("s", _ => Make());
                world.Scenes.LoadNow("s");
                break;
            case "instantiate":
                var template = new GameObject("template");
                // Inactive before the probes are added, so the template itself never wakes and its
                // messages cannot mix with those of the copy.
                template.SetActive(false);
                template.AddComponent<Probe>();
                template.AddComponent<Probe>();
                world.Build(() =>
                {
                    var copy = GameObject.Instantiate(template);
                    // The copy takes over the inactive state, so it has to be switched on. Being
                    // inside Build, this still does not wake it until the builder returns, leaving
                    // time to set the fields below.
                    copy.SetActive(true);
                    var probes = copy.GetComponents<Probe>();
                    probes[0].Log = log;
                    probes[0].Label = "set-by-builder";
                    probes[0].WhenAwake = p => labelSeenInAwake = p.Label;
                    probes[1].Log = log;
                    probes[1].Label = "second";
                    log.Add("builder-done");
                });
                break;
        }

        Assert.Equal("set-by-builder", labelSeenInAwake);
        Assert.Equal(new[] { "builder-done", "set-by-builder.Awake", "set-by-builder.OnEnable", "second.Awake", "second.OnEnable" }, log);
    }

    /// <summary>
    /// The sleeper is switched off itself, not only through its parent, so turning the parent on
    /// again must leave it alone. It wakes only when its own flag is set while the parent is
    /// active.
    /// </summary>
    [Fact]
    public void DeactivatingAParentDisablesTheChildrenAndActivatingReEnablesThem()
    {
        var world = NewWorld();
        var log = new List<string>();
        GameObject parent = null!, child = null!, sleeper = null!;
        world.Build(() =>
        {
            parent = new GameObject("parent");
            child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            sleeper = new GameObject("sleeper");
            sleeper.transform.SetParent(parent.transform);
            sleeper.SetActive(false);
            foreach (var (go, label) in new[] { (parent, "p"), (child, "c"), (sleeper, "s") })
            {
                var probe = go.AddComponent<Probe>();
                probe.Log = log;
                probe.Label = label;
            }
        });
        // Lets the parent and child have their Start now, so that later lists hold only what the
        // toggling causes.
        world.Step(0.1f);
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays true while its parent is off; that flag is what lets it come
        // back with the parent.
        Assert.True(child.activeSelf);

        log.Clear();
        world.Step(0.1f);
        Assert.Empty(log); // nothing inactive updates

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, log); // the sleeper stays asleep and unawoken

        log.Clear();
        sleeper.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, log);
        log.Clear();
        world.Step(0.1f);
        // Start for the newcomer comes before any Update, and all Updates come before the first
        // LateUpdate, so the frame goes through the components once for each message.
        Assert.Equal(new[] { "s.Start", "p.Update", "c.Update", "s.Update", "p.LateUpdate", "c.LateUpdate", "s.LateUpdate" }, log);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndMovingOutEnables()
    {
        var world = NewWorld();
        var inactive = new GameObject("closed");
        inactive.SetActive(false);
        var probe = new GameObject("item").AddComponent<Probe>();
        probe.Log.Clear();

        // Moving under an inactive parent has the same effect as being deactivated, and moving
        // back to the root undoes it. Both messages arrive without a Step, and Awake is not
        // repeated.
        probe.transform.SetParent(inactive.transform);
        probe.transform.SetParent(null);

        Assert.Equal(new[] { "probe.OnDisable", "probe.OnEnable" }, probe.Log);
        _ = world;
    }

    /// <summary>
    /// Awake and Start happen once in a lifetime. The second activation therefore adds only
    /// OnEnable to the list, while the step taken during the inactive time leaves no trace at all.
    /// </summary>
    [Fact]
    public void AnObjectCreatedInactiveAwakesOnFirstActivation()
    {
        var world = NewWorld();
        Probe probe = null!;
        world.Build(() =>
        {
            var go = new GameObject("late");
            go.SetActive(false);
            probe = go.AddComponent<Probe>();
        });
        world.Step(0.1f);
        Assert.Empty(probe.Log);

        probe.gameObject.SetActive(true);
        world.Step(0.1f);
        probe.gameObject.SetActive(false);
        probe.gameObject.SetActive(true);

        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable", "probe.Start", "probe.Update", "probe.LateUpdate", "probe.OnDisable", "probe.OnEnable" }, probe.Log);
    }

    /// <summary>
    /// Being disabled differs from being inactive: the object is active, so Awake still runs, but
    /// OnEnable and Start wait for enabled to become true. After it is switched off again, the last
    /// step adds nothing beyond OnDisable.
    /// </summary>
    [Fact]
    public void ADisabledComponentAwakesButNeitherStartsNorUpdatesUntilEnabled()
    {
        var world = NewWorld();
        Probe probe = null!;
        world.Build(() =>
        {
            probe = new GameObject().AddComponent<Probe>();
            probe.enabled = false;
        });
        world.Step(0.1f);
        Assert.Equal(new[] { "probe.Awake" }, probe.Log);

        probe.enabled = true;
        world.Step(0.1f);
        probe.enabled = false;
        world.Step(0.1f);

        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable", "probe.Start", "probe.Update", "probe.LateUpdate", "probe.OnDisable" }, probe.Log);
    }

    /// <summary>
    /// The leaf is two levels below the root and is torn down only because its parent is. It still
    /// gets a full frame first, since destruction waits for the end of the step, and asking twice
    /// must give a single OnDestroy.
    /// </summary>
    [Fact]
    public void DestroyingAnObjectTearsDownItsChildrenAndUnhooksItFromItsParent()
    {
        var world = NewWorld();
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        middle.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf").AddComponent<Probe>();
        leaf.transform.SetParent(middle.transform);
        leaf.Log.Clear();

        GameObject.Destroy(middle);
        GameObject.Destroy(middle); // asking twice is harmless
        world.Step(0.1f);

        Assert.True(middle.IsDestroyed);
        Assert.True(leaf.gameObject.IsDestroyed);
        Assert.Equal(0, root.transform.childCount);
        Assert.Equal(new[] { "probe.Start", "probe.Update", "probe.LateUpdate", "probe.OnDisable", "probe.OnDestroy" }, leaf.Log);
        Assert.Null(world.FindFirst<Probe>());
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var world = NewWorld();
        var go = new GameObject("keeper");
        var probe = go.AddComponent<Probe>();
        GameObject.Destroy(probe);
        // Until the step has run, the component is still found on its object; code in the same
        // frame can go on using it.
        Assert.Same(probe, go.GetComponent<Probe>());
        world.Step(0.1f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive);
        Assert.Contains("probe.OnDestroy", probe.Log);
    }

    /// <summary>
    /// An object made and switched on inside another's Awake wakes there and then, without joining
    /// the queue behind "second". That lets an Awake use what it has just built. The outer probe's
    /// OnEnable waits until its Awake has returned.
    /// </summary>
    [Fact]
    public void AnAwakeThatBuildsMoreObjectsFinishesBeforeItsOnEnableAndBeforeLaterObjectsWake()
    {
        var world = NewWorld();
        var log = new List<string>();
        var template = new GameObject("template");
        template.SetActive(false);
        template.AddComponent<Probe>();

        world.Build(() =>
        {
            var first = new GameObject("first").AddComponent<Probe>();
            first.Log = log;
            first.Label = "first";
            first.WhenAwake = _ =>
            {
                // The template is inactive, so the copy stays asleep while its log and label are
                // set; SetActive then wakes it with both in place.
                var copy = GameObject.Instantiate(template);
                var inner = copy.GetComponent<Probe>()!;
                inner.Log = log;
                inner.Label = "copy";
                copy.SetActive(true);
                log.Add("first.Awake-end");
            };
            var second = new GameObject("second").AddComponent<Probe>();
            second.Log = log;
            second.Label = "second";
        });

        Assert.Equal(new[]
        {
            "first.Awake", "copy.Awake", "copy.OnEnable", "first.Awake-end", "first.OnEnable", "second.Awake", "second.OnEnable",
        }, log);
    }

    /// <summary>
    /// The bad probe is created first, so the good one is reached only if the exception is caught
    /// for each message on its own. The exception's text must appear in the log at Error level,
    /// once for Awake and once for Start.
    /// </summary>
    [Fact]
    public void AFailingMessageIsLoggedAndTheOthersStillRun()
    {
        var sink = new MemoryLogSink();
        var world = NewWorld(sink);
        var log = new List<string>();
        world.Build(() =>
        {
            var bad = new GameObject("bad").AddComponent<Probe>();
            bad.Log = log;
            bad.Label = "bad";
            bad.WhenAwake = _ => throw new InvalidOperationException("boom in awake");
            bad.WhenStart = _ => throw new InvalidOperationException("boom in start");
            var good = new GameObject("good").AddComponent<Probe>();
            good.Log = log;
            good.Label = "good";
        });
        world.Step(0.1f);

        Assert.Contains("good.Awake", log);
        Assert.Contains("good.Start", log);
        Assert.Contains("good.Update", log);
        Assert.True(sink.Contains("boom in awake", LogLevel.Error));
        Assert.True(sink.Contains("boom in start", LogLevel.Error));
    }

    /// <summary>
    /// Another world is current when Build is called. The object must land in the world being
    /// built, and the earlier current world must be back in place afterwards.
    /// </summary>
    [Fact]
    public void BuildMakesItsWorldCurrentForTheBuilder()
    {
        var mine = new World();
        var other = NewWorld();
        GameObject made = null!;
        mine.Build(() => made = new GameObject("mine"));
        Assert.Same(mine, made.world);
        Assert.Contains(made, mine.Roots);
        Assert.Empty(other.Roots);
        Assert.Same(other, World.Current);
    }
}
