using System.Collections;

namespace Citywreck.Engine;

/// <summary>
/// A routine body written as numbered steps instead of an iterator method, so one instance can run
/// again and again without garbage: for routines started with every blow or every wreck. Take a free
/// one with <see cref="Free{T}"/>; it is free again once its routine ends, finished or stopped.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>The step to run next; 0 when it starts.</summary>
    protected int Step;

    /// <summary>What the routine waits for after the step just run (a <see cref="Wait"/>, or null for a frame).</summary>
    public object? Current { get; protected set; }

    /// <summary>True while a routine runs this body.</summary>
    public bool InUse { get; private set; }

    /// <summary>Runs the next step; false when the routine is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Called when the routine ends, finished or stopped: let go of what the run held.</summary>
    protected virtual void Ended() { }

    void IEnumerator.Reset() => throw new NotSupportedException("Take a free one instead.");

    internal void End()
    {
        if (!InUse) return;
        InUse = false;
        Current = null;
        Ended();
    }

    /// <summary>A body from <paramref name="kept"/> that no routine runs, made with <paramref name="make"/> when all are busy.</summary>
    public static T Free<T, TOwner>(List<T> kept, TOwner owner, Func<TOwner, T> make) where T : RoutineSteps
    {
        T? steps = null;
        foreach (var k in kept)
            if (!k.InUse) { steps = k; break; }
        if (steps == null) kept.Add(steps = make(owner));
        steps.InUse = true;
        steps.Step = 0;
        steps.Current = null;
        return steps;
    }
}
