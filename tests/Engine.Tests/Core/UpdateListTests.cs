/*
 * Checks which messages each component gets, and in what order, when the set of components changes
 * during World.Step. Each test makes a current world, adds labelled Probes that share one log,
 * hooks a change into a message, steps frames and compares the log line by line. Within a frame
 * the expected order is pending Starts, then Updates, then LateUpdates, with creation order inside
 * each phase. The hooks clear themselves or look at the frame count so that the change happens
 * only once.
 */
using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

/// <summary>The frame walks its list of updating components while messages add, destroy and disable them.</summary>
public sealed class UpdateListTests
{
    /// <summary>
    /// The world must be current before a GameObject is made, since the constructor takes no world.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World();
        world.MakeCurrent();
        return world;
    }

    private static Probe MakeProbe(string label, List<string> log)
    {
        // AddComponent has already run Awake and OnEnable when it returns, unless the world or an
        // inactive object holds them back. They go to the probe's own first list, because Label
        // and Log are set only afterwards.
        var probe = new GameObject(label).AddComponent<Probe>();
        probe.Label = label;
        probe.Log = log;
        return probe;
    }

    /// <summary>
    /// Writes nothing to a log and does nothing without its hook, so it also serves as a silent
    /// component to be destroyed in bulk.
    /// </summary>
    private sealed class LateMaker : Component
    {
        public Action? WhenLateUpdate;
        protected internal override void LateUpdate() => WhenLateUpdate?.Invoke();
    }

    /// <summary>
    /// The yield puts the action off until a frame resumes the routine. Without it the action could
    /// run before the frame under test.
    /// </summary>
    private static IEnumerator AfterAFrame(Action then)
    {
        yield return null;
        then();
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("a routine")]
    [InlineData("LateUpdate")]
    public void AComponentMadeWhileTheFrameRunsStartsAndUpdatesFromTheNextFrame(string madeIn)
    {
        var world = NewWorld();
        var log = new List<string>();
        var maker = MakeProbe("maker", log);
        var late = maker.gameObject.AddComponent<LateMaker>();
        void Make() => MakeProbe("new", log);
        switch (madeIn)
        {
            case "Start": maker.WhenStart = _ => Make(); break;
            // The first step counts as frame 1. The check keeps later frames from making more
            // probes.
            case "Update": maker.WhenUpdate = p => { if (p.world.Time.frameCount == 1) Make(); }; break;
            case "a routine": maker.StartRoutine(AfterAFrame(Make)); break;
            case "LateUpdate": late.WhenLateUpdate = () => { if (world.Time.frameCount == 1) Make(); }; break;
        }
        log.Clear();

        world.Step(0.1f);
        var firstFrame = log.Where(line => line.StartsWith("new.", StringComparison.Ordinal)).ToArray();
        log.Clear();
        world.Step(0.1f);

        Assert.Empty(firstFrame); // its Awake and OnEnable went to its own log, inside AddComponent
        // The new probe starts before any Update of its first full frame, then takes its place
        // behind maker, which was created earlier.
        Assert.Equal(new[] { "new.Start", "maker.Update", "new.Update", "maker.LateUpdate", "new.LateUpdate" }, log);
    }

    /// <summary>
    /// Only Destroy lets the component finish the frame: it still gets Update and LateUpdate, and
    /// OnDisable and OnDestroy follow at the end. The other three ways silence it at once.
    /// </summary>
    [Theory]
    [InlineData("destroyed at once", new[] { "second.OnDisable", "second.OnDestroy" })]
    [InlineData("disabled", new[] { "second.OnDisable" })]
    [InlineData("its object deactivated", new[] { "second.OnDisable" })]
    [InlineData("destroyed at the end of the frame", new[] { "second.Update", "second.LateUpdate", "second.OnDisable", "second.OnDestroy" })]
    public void AComponentTakenAwayByAnEarlierUpdateIsSkippedForTheRestOfTheFrame(string how, string[] secondHears)
    {
        var world = NewWorld();
        var log = new List<string>();
        var first = MakeProbe("first", log);
        var second = MakeProbe("second", log);
        var third = MakeProbe("third", log);
        // A frame run beforehand gets the Start messages out of the way.
        world.Step(0.1f);
        log.Clear();

        first.WhenUpdate = _ =>
        {
            switch (how)
            {
                case "destroyed at once": GameObject.DestroyImmediate(second.gameObject); break;
                case "disabled": second.enabled = false; break;
                case "its object deactivated": second.gameObject.SetActive(false); break;
                default: GameObject.Destroy(second.gameObject); break;
            }
            // Cleared so that the change is made in one frame only.
            first.WhenUpdate = null;
        };
        world.Step(0.1f);

        Assert.Equal(secondHears, log.Where(line => line.StartsWith("second.", StringComparison.Ordinal)));
        Assert.Equal(new[] { "first.Update", "third.Update", "first.LateUpdate", "third.LateUpdate" },
            log.Where(line => !line.StartsWith("second.", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("its object activated")]
    [InlineData("moved under an active parent")]
    public void AComponentBroughtBackByAnUpdateJoinsTheFrameWhereItsPlaceIsStillAhead(string how)
    {
        var world = NewWorld();
        var log = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        void TakeAway(Probe p)
        {
            switch (how)
            {
                case "enabled": p.enabled = false; break;
                case "its object activated": p.gameObject.SetActive(false); break;
                default: p.transform.SetParent(hidden.transform); break;
            }
        }
        void BringBack(Probe p)
        {
            switch (how)
            {
                case "enabled": p.enabled = true; break;
                case "its object activated": p.gameObject.SetActive(true); break;
                default: p.transform.SetParent(null); break;
            }
        }
        var first = MakeProbe("first", log);
        var second = MakeProbe("second", log);
        var third = MakeProbe("third", log);
        var fourth = MakeProbe("fourth", log);
        Probe fresh = null!; // away from its making on, so it has never started
        // Taking the probe away inside Build keeps it from being started by the steps that follow.
        world.Build(() => TakeAway(fresh = MakeProbe("fresh", log)));
        world.Step(0.1f);
        TakeAway(second);
        TakeAway(fourth);
        world.Step(0.1f);
        world.Step(0.1f);
        log.Clear();

        // When third runs, the walk has passed second but not reached fourth. So fourth still gets
        // its Update in this frame, while second gets only LateUpdate. The fresh probe needs its
        // Start first and waits for the next frame.
        third.WhenUpdate = _ =>
        {
            third.WhenUpdate = null;
            BringBack(second);
            BringBack(fourth);
            BringBack(fresh);
        };
        world.Step(0.1f);
        // Whether Awake comes now or came earlier depends on the way the probe was put away, so
        // that line is left out of the comparison.
        var broughtBack = log.Where(line => line != "fresh.Awake").ToArray();
        log.Clear();
        world.Step(0.1f);

        Assert.Equal(new[]
        {
            "first.Update", "third.Update", "second.OnEnable", "fourth.OnEnable", "fresh.OnEnable",
            "fourth.Update", "first.LateUpdate", "second.LateUpdate", "third.LateUpdate", "fourth.LateUpdate",
        }, broughtBack);
        // Places follow creation, not the order of bringing back: second is again ahead of third,
        // and fresh, made last, comes last.
        Assert.Equal(new[]
        {
            "fresh.Start", "first.Update", "second.Update", "third.Update", "fourth.Update", "fresh.Update",
            "first.LateUpdate", "second.LateUpdate", "third.LateUpdate", "fourth.LateUpdate", "fresh.LateUpdate",
        }, log);
    }

    [Fact]
    public void AfterManyDestroysTheRestStillUpdateOnceEachInCreationOrder()
    {
        // Enough destroys in one frame that the list is compacted at its end.
        var world = NewWorld();
        var log = new List<string>();
        // These come before the probes in creation order, so removing them shifts everything that
        // has to keep its order.
        var doomed = Enumerable.Range(0, 300).Select(i => new GameObject($"doomed {i}").AddComponent<LateMaker>()).ToList();
        var first = MakeProbe("first", log);
        var last = MakeProbe("last", log);
        // Destroying and creating in the same frame checks that the newcomer is neither lost nor
        // repeated when the doomed ones are removed.
        first.WhenUpdate = _ =>
        {
            foreach (var d in doomed) GameObject.Destroy(d.gameObject);
            MakeProbe("new", log);
            first.WhenUpdate = null;
        };
        world.Step(0.1f);
        log.Clear();

        world.Step(0.1f);
        world.Step(0.1f);

        Assert.Equal(new[]
        {
            "new.Start", "first.Update", "last.Update", "new.Update", "first.LateUpdate", "last.LateUpdate", "new.LateUpdate",
            "first.Update", "last.Update", "new.Update", "first.LateUpdate", "last.LateUpdate", "new.LateUpdate",
        }, log);
    }

    [Fact]
    public void AFrameSteppedInsideAnUpdateLeavesTheOuterFrameWalkingTheSameComponents()
    {
        var world = NewWorld();
        var log = new List<string>();
        var doomed = Enumerable.Range(0, 300).Select(i => new GameObject($"doomed {i}").AddComponent<LateMaker>()).ToList();
        var first = MakeProbe("first", log);
        var second = MakeProbe("second", log);
        var third = MakeProbe("third", log);
        world.Step(0.1f);
        log.Clear();

        second.WhenUpdate = _ =>
        {
            // Must be cleared before the inner step, which calls this same Update again and would
            // otherwise step without end.
            second.WhenUpdate = null;
            foreach (var d in doomed) GameObject.Destroy(d.gameObject);
            world.Step(0.1f); // applies those destroys while the outer frame is half-way through its Updates
            log.Add("inner frame done");
        };
        world.Step(0.1f);

        // The inner frame runs in full, then the outer one goes on with third. If the 300 removals
        // had shifted the outer walk's place, third would be missed or another probe repeated.
        Assert.Equal(new[]
        {
            "first.Update", "second.Update",
            "first.Update", "second.Update", "third.Update", "first.LateUpdate", "second.LateUpdate", "third.LateUpdate",
            "inner frame done", "third.Update", "first.LateUpdate", "second.LateUpdate", "third.LateUpdate",
        }, log);
    }
}
