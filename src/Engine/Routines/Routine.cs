using System.Collections;

namespace Tessera.Engine.Routines;

/// <summary>
/// A running routine: an iterator resumed by the world after each wait it yields. Yield null for the next
/// frame, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForPhysicsStep"/>, <see cref="WaitForSeconds"/>,
/// or another routine (or iterator) to wait until it finishes.
/// </summary>
public sealed class Routine
{
    internal Routine(object? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal object? Owner { get; }
    internal IEnumerator Body { get; }
    internal Routine? WaitingFor { get; set; }

    /// <summary>Set when this routine runs an iterator its parent yielded: it is a step of the parent and ends with it.</summary>
    internal Routine? Parent { get; init; }
    internal List<Routine> Waiters { get; } = new();
    internal RoutineScheduler? Scheduler { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// Stops the routine where it stands, with any iterator it is running; routines waiting for it resume as if
    /// it had finished.
    /// </summary>
    public void Stop() => Scheduler?.Finish(this);
}
