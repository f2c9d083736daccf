using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Routines;
using Tessera.Engine.Tests.Core;

namespace Tessera.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private readonly MemoryLogSink _sink = new();
    private readonly World _world;
    private readonly Probe _owner;
    private readonly List<string> _log = new();

    /// <summary>
    /// The world must be current before the owner is made, because new GameObject is not told which
    /// world it belongs to.
    /// </summary>
    public RoutineTests()
    {
        _world = new World(new WorldOptions { LogSinks = { _sink } });
        _world.MakeCurrent();
        _owner = new GameObject("owner").AddComponent<Probe>();
    }

    private string Stamp(string label) => $"{label}@{_world.Time.frameCount}";

    /// <summary>
    /// Logs label0 when first advanced, then one more stamp after each wait; with no waits it
    /// finishes in its first step. Pass NextFrame rather than a bare null: a lone null would become
    /// the params array itself, and waits.Length would throw.
    /// </summary>
    private IEnumerator Steps(string label, params object?[] waits)
    {
        _log.Add(Stamp($"{label}0"));
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add(Stamp($"{label}{i + 1}"));
        }
    }

    /// <summary>What a routine yields to wait for the next frame.</summary>
    private static readonly object? NextFrame = null;

    /// <summary>
    /// A silent wait of count frames, for use as a nested iterator; a count of 0 ends without
    /// yielding.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    [Fact]
    public void TheFirstStepRunsInsideStartRoutine()
    {
        var routine = _owner.StartRoutine(Steps("r", NextFrame, NextFrame));
        Assert.Equal(new[] { "r0@0" }, _log);
        Assert.False(routine.IsDone);
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "r0@0", "r1@1", "r2@2" }, _log);
        Assert.True(routine.IsDone);
        Assert.Equal(0, _world.Routines.ActiveCount);
    }

    [Fact]
    public void EndOfFrameYieldedDuringTheFrameResumesAtThatFramesEnd()
    {
        _owner.WhenUpdate = p =>
        {
            // Update runs every frame, so the check on frame 1 keeps a second routine from
            // starting in frame 2. The first wait is yielded during the frame and ends with it;
            // the second is yielded at the end of frame 1 and must last until the end of frame 2,
            // not resume in the same pass.
            if (_world.Time.frameCount == 1) p.StartRoutine(Steps("eof", WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
        };
        _world.Step(0.1f);
        Assert.Equal(new[] { "eof0@1", "eof1@1" }, _log);
        _world.Step(0.1f);
        Assert.Equal(new[] { "eof0@1", "eof1@1", "eof2@2" }, _log);
    }

    /// <summary>
    /// The counts follow from a physics step of 0.02 s: 0.01 s gives none, 0.02 s in total gives
    /// the first, and 0.06 s more gives three. The loop must resume once per physics step, not once
    /// per frame, so resumed goes from 1 to 4 in a single Step.
    /// </summary>
    [Fact]
    public void PhysicsWaitsResumeAfterEachStepAndNotInFramesWithoutOne()
    {
        int resumed = 0;
        _owner.StartRoutine(Loop());
        _world.Step(0.01f); // no step yet
        Assert.Equal(0, resumed);
        _world.Step(0.01f); // first step
        Assert.Equal(1, resumed);
        _world.Step(0.06f); // three steps in one frame
        Assert.Equal(4, resumed);

        IEnumerator Loop()
        {
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                resumed++;
            }
        }
    }

    /// <summary>
    /// A wait ends in the first frame whose time reaches it: 0.25 s at 0.1 s a frame is still short
    /// at 0.2, so it resumes in frame 3. Exact multiples must not slip a frame through float
    /// rounding, so 1 s at 1/60 s resumes in frame 60, not 61. A wait of 0 still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.7f, 0.1f, 7)]
    [InlineData(0.05f, 0.02f, 3)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 1)]
    public void SecondsWaitsResumeInTheFirstFrameThatReachesTheirTime(float seconds, float deltaTime, int expectedFrame)
    {
        _owner.StartRoutine(Steps("w", new WaitForSeconds(seconds)));
        for (int i = 0; i < expectedFrame + 2; i++) _world.Step(deltaTime);
        Assert.Equal(new[] { "w0@0", $"w1@{expectedFrame}" }, _log);
    }

    [Fact]
    public void WaitingForAnotherRoutineResumesWhenItFinishes()
    {
        var inner = _owner.StartRoutine(Steps("inner", NextFrame, NextFrame));
        _owner.StartRoutine(Waiter());
        _world.Step(0.1f);
        _world.Step(0.1f);
        _world.Step(0.1f);
        // The waiter resumes in frame 2, the same frame in which inner finishes, and after inner's
        // last line.
        Assert.Equal(new[] { "inner0@0", "outer-waits@0", "inner1@1", "inner2@2", "outer-resumed@2" }, _log);

        IEnumerator Waiter()
        {
            _log.Add(Stamp("outer-waits"));
            yield return inner;
            _log.Add(Stamp("outer-resumed"));
        }
    }

    /// <summary>
    /// Yielding an iterator costs no frame of its own: n0 is logged in the frame that yields it,
    /// and the parent goes on in the frame where the iterator ends.
    /// </summary>
    [Fact]
    public void ANestedIteratorRunsAsAStepOfItsParent()
    {
        _owner.StartRoutine(Outer());
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "outer-begin@0", "n0@0", "n1@1", "outer-end@1" }, _log);

        IEnumerator Outer()
        {
            _log.Add(Stamp("outer-begin"));
            yield return Steps("n", NextFrame);
            _log.Add(Stamp("outer-end"));
        }
    }

    [Fact]
    public void WaitingForAFinishedRoutineGoesOnAtOnce()
    {
        var done = _owner.StartRoutine(Steps("quick"));
        Assert.True(done.IsDone);
        _owner.StartRoutine(Waiter());
        Assert.Equal(new[] { "quick0@0", "after@0" }, _log);

        IEnumerator Waiter()
        {
            yield return done;
            _log.Add(Stamp("after"));
        }
    }

    [Fact]
    public void StopEndsARoutineAndItsWaitersResume()
    {
        var target = _owner.StartRoutine(Steps("t", NextFrame, NextFrame, NextFrame));
        _owner.StartRoutine(Waiter());
        _world.Step(0.1f);
        target.Stop();
        _world.Step(0.1f);

        Assert.True(target.IsDone);
        Assert.Equal(new[] { "t0@0", "t1@1", "waiter-resumed@1" }, _log);

        IEnumerator Waiter()
        {
            yield return target;
            _log.Add(Stamp("waiter-resumed"));
        }
    }

    [Fact]
    public void StoppingAParentAlsoStopsTheIteratorItIsRunning()
    {
        var parent = _owner.StartRoutine(Outer());
        _world.Step(0.1f);
        parent.Stop();
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "n0@0", "n1@1" }, _log);
        // Zero here means that neither the parent nor the iterator it was running is left behind
        // in the scheduler.
        Assert.Equal(0, _world.Routines.ActiveCount);

        IEnumerator Outer()
        {
            yield return Steps("n", NextFrame, NextFrame, NextFrame);
            _log.Add(Stamp("outer-end"));
        }
    }

    [Fact]
    public void StopAllRoutinesFromInsideARoutineEndsItOnTheSpot()
    {
        _owner.StartRoutine(SelfStopper());
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "before@0" }, _log);
        Assert.Equal(0, _world.Routines.ActiveCount);

        IEnumerator SelfStopper()
        {
            _log.Add(Stamp("before"));
            _owner.StopAllRoutines();
            // C# runs on to this yield even after the stop, and calling Steps only creates the
            // iterator. Its body would log must-not-start0 if the scheduler ever advanced it.
            yield return Steps("must-not-start", NextFrame);
            _log.Add(Stamp("after"));
        }
    }

    /// <summary>
    /// Each string must match a case in the switch below, and its "destroy" prefix also selects the
    /// expected log.
    /// </summary>
    public static TheoryData<string> OwnerEndings => new() { "destroy-component", "destroy-object", "destroy-parent", "deactivate", "deactivate-parent" };

    [Theory]
    [MemberData(nameof(OwnerEndings))]
    public void ARoutineDiesWithItsOwnerAndOthersWaitingForItResume(string ending)
    {
        var parent = new GameObject("parent");
        _owner.transform.SetParent(parent.transform);
        var bystander = new GameObject("bystander").AddComponent<Probe>();

        var owned = _owner.StartRoutine(Steps("owned", NextFrame, NextFrame, NextFrame, NextFrame));
        _owner.StartRoutine(OwnWaiter());
        bystander.StartRoutine(OtherWaiter());
        // One step leaves owned on its second wait, so the ending falls between frames 1 and 2.
        // Deactivation ends it there, with the count still 1, while a destroyed owner lives
        // through frame 2 and logs owned2 first.
        _world.Step(0.1f);

        switch (ending)
        {
            case "destroy-component": GameObject.Destroy(_owner); break;
            case "destroy-object": GameObject.Destroy(_owner.gameObject); break;
            case "destroy-parent": GameObject.Destroy(parent); break;
            case "deactivate": _owner.gameObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
        }
        for (int i = 0; i < 4; i++) _world.Step(0.1f);

        Assert.True(owned.IsDone);
        // The owner's own code never runs again; the bystander hears that the routine ended.
        var expected = ending.StartsWith("destroy", StringComparison.Ordinal)
            ? new[] { "owned0@0", "owned1@1", "owned2@2", "bystander-resumed@2" } // a destroy waits for the frame's end
            : new[] { "owned0@0", "owned1@1", "bystander-resumed@1" };
        Assert.Equal(expected, _log);

        IEnumerator OwnWaiter()
        {
            yield return Frames(6);
            _log.Add(Stamp("own-waiter-resumed"));
        }

        IEnumerator OtherWaiter()
        {
            yield return owned;
            _log.Add(Stamp("bystander-resumed"));
        }
    }

    /// <summary>
    /// StartRoutine still returns a routine here, already done, so callers can read or wait on it;
    /// the iterator's first line never runs.
    /// </summary>
    [Fact]
    public void ARoutineCannotStartOnAnInactiveOwner()
    {
        _owner.gameObject.SetActive(false);
        var routine = _owner.StartRoutine(Steps("asleep", NextFrame));
        Assert.True(routine.IsDone);
        Assert.Empty(_log);
        Assert.True(_sink.Contains("inactive", LogLevel.Error));
    }

    /// <summary>
    /// Only the component's enabled flag changes here; deactivating its object, by contrast, ends
    /// the routines.
    /// </summary>
    [Fact]
    public void DisablingTheComponentLetsItsRoutinesRunOn()
    {
        _owner.StartRoutine(Steps("r", NextFrame, NextFrame));
        _owner.enabled = false;
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(new[] { "r0@0", "r1@1", "r2@2" }, _log);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndCountsAsFinished()
    {
        var failing = _owner.StartRoutine(Failing());
        _owner.StartRoutine(Waiter());
        _world.Step(0.1f);
        Assert.True(failing.IsDone);
        Assert.True(_sink.Contains("routine broke", LogLevel.Error));
        Assert.Equal(new[] { "waiter-resumed@1" }, _log);

        IEnumerator Failing()
        {
            // Yielding first moves the throw out of StartRoutine and into the world's step, which
            // must log it, carry on and resume the waiter in the same frame.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        IEnumerator Waiter()
        {
            yield return failing;
            _log.Add(Stamp("waiter-resumed"));
        }
    }
}

