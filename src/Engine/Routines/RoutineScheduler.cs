using System.Collections;
using Tessera.Engine.Core;

namespace Tessera.Engine.Routines;

/// <summary>
/// Holds every suspended routine by what it waits for and resumes it at its point of the frame.
/// A routine dies with its owner: when the owning component or object is destroyed or deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    // Game time sums float frame times in a double while waits are floats: 0.1f three times falls a hair short
    // of 0.3f. Anything this close counts as reached, far below any frame's length.
    private const double TimeTolerance = 1e-5;

    private readonly World _world;
    private readonly List<(Routine Routine, long Frame)> _nextFrame = new();
    private readonly List<(Routine Routine, long Frame)> _endOfFrame = new();
    private readonly List<(Routine Routine, long Step)> _physics = new();
    private readonly List<(Routine Routine, double Due)> _timed = new();
    private readonly List<DelayedCall> _invokes = new();
    private readonly HashSet<Routine> _live = new();

    internal RoutineScheduler(World world) => _world = world;

    private sealed class DelayedCall(object? owner, Action action, double due)
    {
        public object? Owner { get; } = owner;
        public Action Action { get; } = action;
        public double Due { get; } = due;
        public bool Cancelled { get; set; }
    }

    /// <summary>
    /// Starts a routine and runs its first step at once. An owner that is destroyed or inactive cannot start one:
    /// the answer is a finished routine and an error line, as engines do.
    /// </summary>
    public Routine Start(object? owner, IEnumerator body) => Start(owner, body, parent: null);

    private Routine Start(object? owner, IEnumerator body, Routine? parent)
    {
        var routine = new Routine(owner, body) { Scheduler = this, Parent = parent };
        if (!OwnerAlive(owner))
        {
            _world.Log.Error($"Routine couldn't be started because '{OwnerName(owner)}' is destroyed or inactive.");
            routine.IsDone = true;
            return routine;
        }
        _live.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Finish(Routine routine)
    {
        if (routine.IsDone) return;
        MarkDone(routine);
        ReleaseWaiters(routine);
    }

    private void MarkDone(Routine routine)
    {
        routine.IsDone = true;
        _live.Remove(routine);
        var waitingFor = routine.WaitingFor;
        routine.WaitingFor = null;
        if (waitingFor is not null && waitingFor.Parent == routine) Finish(waitingFor);
    }

    private void ReleaseWaiters(Routine routine)
    {
        if (routine.Waiters.Count == 0) return;
        var waiters = routine.Waiters.ToArray();
        routine.Waiters.Clear();
        foreach (var waiter in waiters)
            if (!waiter.IsDone && waiter.WaitingFor == routine)
            {
                waiter.WaitingFor = null;
                if (OwnerAlive(waiter)) Advance(waiter);
                else Finish(waiter);
            }
    }

    private void Advance(Routine routine)
    {
        if (routine.IsDone) return;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Routine failed: {ex}");
            Finish(routine);
            return;
        }
        // Stopped during its own step (StopAllRoutines, its object deactivated): what it yielded is void.
        if (routine.IsDone) return;
        if (!more) { Finish(routine); return; }

        var clock = _world.Time;
        switch (routine.Body.Current)
        {
            case null:
                _nextFrame.Add((routine, clock.frameCount));
                break;
            case WaitForEndOfFrame:
                // Yielded during the end-of-frame pass itself: the next frame's end.
                _endOfFrame.Add((routine, _world.Phase == FramePhase.EndOfFrame ? clock.frameCount : clock.frameCount - 1));
                break;
            case WaitForPhysicsStep:
                _physics.Add((routine, clock.physicsStepCount));
                break;
            case WaitForSeconds w:
                _timed.Add((routine, clock.timeAsDouble + w.Seconds));
                break;
            case Routine other:
                WaitFor(routine, other);
                break;
            case IEnumerator nested:
                WaitFor(routine, Start(routine.Owner, nested, parent: routine));
                break;
            default:
                // Anything else is treated as "next frame", as engines do.
                _nextFrame.Add((routine, clock.frameCount));
                break;
        }
    }

    private void WaitFor(Routine routine, Routine other)
    {
        if (other.IsDone) { Advance(routine); return; }
        routine.WaitingFor = other;
        other.Waiters.Add(routine);
    }

    /// <summary>Frame step 1: after each physics step.</summary>
    internal void ResumeAfterPhysicsStep()
    {
        Resume(_physics, _world.Time.physicsStepCount, static (mark, step) => mark < step);
    }

    /// <summary>Frame step 4: routines waiting for a frame or for seconds, then delayed calls.</summary>
    internal void ResumeFrameAndTimed()
    {
        long frame = _world.Time.frameCount;
        double now = _world.Time.timeAsDouble;
        Resume(_nextFrame, frame, static (mark, frame) => mark < frame);
        Resume(_timed, now + TimeTolerance, static (due, limit) => due <= limit);

        if (_invokes.Count == 0) return;
        var dueCalls = RentCalls();
        foreach (var call in _invokes)
            if (call.Due <= now + TimeTolerance) dueCalls.Add(call);
        foreach (var call in dueCalls)
        {
            _invokes.Remove(call);
            if (call.Cancelled || !OwnerAlive(call.Owner)) continue;
            try { call.Action(); }
            catch (Exception ex) { _world.Log.Error($"Delayed call failed: {ex}"); }
        }
        Return(dueCalls);
    }

    /// <summary>Frame step 8.</summary>
    internal void ResumeEndOfFrame()
    {
        Resume(_endOfFrame, _world.Time.frameCount, static (mark, frame) => mark < frame);
    }

    private void Resume<T>(List<(Routine Routine, T Mark)> waiting, T limit, Func<T, T, bool> due)
    {
        if (waiting.Count == 0) return;
        // The waiters that stay are packed to the front in order, before any routine runs: what the ready ones
        // yield is appended behind them, to wait for the next such point.
        var ready = RentRoutines();
        int kept = 0;
        for (int i = 0; i < waiting.Count; i++)
        {
            var entry = waiting[i];
            if (entry.Routine.IsDone) continue;
            if (due(entry.Mark, limit)) ready.Add(entry.Routine); else waiting[kept++] = entry;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        foreach (var routine in ready)
        {
            if (!OwnerAlive(routine)) { Finish(routine); continue; }
            Advance(routine);
        }
        Return(ready);
    }

    // Resuming and stopping nest (a routine's step can stop or start others), so each takes a list of its own;
    // kept lists are reused, which spares two lists a frame for every kind of wait.
    private readonly Stack<List<Routine>> _routineLists = new();
    private readonly Stack<List<DelayedCall>> _callLists = new();

    private List<Routine> RentRoutines() => _routineLists.Count > 0 ? _routineLists.Pop() : new List<Routine>();

    private void Return(List<Routine> list)
    {
        list.Clear();
        _routineLists.Push(list);
    }

    private List<DelayedCall> RentCalls() => _callLists.Count > 0 ? _callLists.Pop() : new List<DelayedCall>();

    private void Return(List<DelayedCall> list)
    {
        list.Clear();
        _callLists.Push(list);
    }

    public void Invoke(object? owner, Action action, float seconds) =>
        _invokes.Add(new DelayedCall(owner, action, _world.Time.timeAsDouble + seconds));

    internal void CancelInvokesOwnedBy(object owner)
    {
        foreach (var call in _invokes) if (ReferenceEquals(call.Owner, owner)) call.Cancelled = true;
        _invokes.RemoveAll(c => c.Cancelled);
    }

    internal bool HasInvokesOwnedBy(object owner)
    {
        foreach (var call in _invokes)
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner)) return true;
        return false;
    }

    /// <summary>Stops routines owned by a component, or by any component of an object.</summary>
    internal void StopAllOwnedBy(object owner) => StopWhere(owner, static (owner, r) => Owns(owner, r.Owner));

    /// <summary>Stops the routines of every component in an object's tree, before the tree is torn down.</summary>
    internal void StopAllInTree(GameObject root) =>
        StopWhere(root, static (root, r) => r.Owner switch
        {
            Component c => c.transform.IsChildOf(((GameObject)root).transform),
            GameObject go => go.transform.IsChildOf(((GameObject)root).transform),
            _ => false,
        });

    private void StopWhere(object owner, Func<object, Routine, bool> stops)
    {
        if (_live.Count == 0) return;
        // Objects and components are torn down one by one, each asking here: most own no routine at all.
        List<Routine>? stopping = null;
        foreach (var routine in _live)
            if (stops(owner, routine)) (stopping ??= RentRoutines()).Add(routine);
        if (stopping is null) return;
        // Mark them all before waking any waiter: a dying owner's routine that waits for another of its own
        // must not resume and run the dying component's code.
        foreach (var routine in stopping) if (!routine.IsDone) MarkDone(routine);
        foreach (var routine in stopping) ReleaseWaiters(routine);
        Return(stopping);
    }

    /// <summary>Routines started and not yet finished.</summary>
    public int ActiveCount => _live.Count;

    private static bool Owns(object owner, object? routineOwner) =>
        ReferenceEquals(owner, routineOwner) || (owner is GameObject go && routineOwner is Component c && c.gameObject == go);

    private static bool OwnerAlive(Routine routine) => OwnerAlive(routine.Owner);

    private static bool OwnerAlive(object? owner) => owner switch
    {
        null => true,
        Component c => !c.IsDestroyed && c.gameObject.activeInHierarchy,
        GameObject go => go.activeInHierarchy,
        _ => true,
    };

    private static string OwnerName(object? owner) => owner switch
    {
        Component c => $"{c.GetType().Name} on {c.gameObject.name}",
        GameObject go => go.name,
        _ => owner?.ToString() ?? "",
    };
}
