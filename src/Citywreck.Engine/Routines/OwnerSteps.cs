namespace Citywreck.Engine;

/// <summary>
/// A routine whose steps are one method of its owner, called with the number of the step to run: the step does
/// its work and hands back what to wait for (a <see cref="Wait"/>, null for a frame) or <see cref="Done"/> to end.
/// Started with every blow or hit, it is taken with <see cref="RoutineSteps.Free{T, TOwner}"/> from a kept list,
/// so a start makes nothing, where an iterator method would make a new object each time.
/// </summary>
public sealed class OwnerSteps<T> : RoutineSteps where T : class
{
    public delegate object? StepFn(T owner, OwnerSteps<T> run);

    private readonly T _owner;
    private readonly StepFn _step;

    /// <summary>The step being run: 0 first, then one more each time unless a step sets <see cref="Next"/>.</summary>
    public int At { get; private set; }

    /// <summary>Set by a step to choose the step that runs after its wait (a loop).</summary>
    public int Next { get; set; }

    /// <summary>The run's own counter (a hit count) and flag, 0 and false when it starts.</summary>
    public int Counter;
    public bool Flag;

    public OwnerSteps(T owner, StepFn step)
    {
        _owner = owner;
        _step = step;
    }

    public override bool MoveNext()
    {
        if (Step < 0) return false;
        if (Step == 0) { Counter = 0; Flag = false; }
        At = Step;
        Next = Step + 1;
        var wait = _step(_owner, this);
        if (ReferenceEquals(wait, Done))
        {
            Step = -1;
            Current = null;
            return false;
        }
        Step = Next;
        Current = wait;
        return true;
    }

    /// <summary>What a step hands back to end the routine.</summary>
    public static object Done => OwnerStepsEnd.Value;

    /// <summary>
    /// The steps of a routine that holds a flag up for a while (a dash, a flinch): the first raises it and waits
    /// <paramref name="seconds"/>, the next lowers it and ends.
    /// </summary>
    public static object? Raise(ref bool flag, int step, float seconds)
    {
        flag = step == 0;
        return flag ? Wait.Seconds(seconds) : Done;
    }
}

internal static class OwnerStepsEnd
{
    public static readonly object Value = new();
}
