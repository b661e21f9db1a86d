using System.Collections;

namespace Citywreck.Engine;

/// <summary>
/// A running timed routine: an iterator owned by a component. The scheduler reuses it once it ends;
/// callers hold a <see cref="RoutineHandle"/>, which knows the life it was given for.
/// </summary>
internal sealed class Routine
{
    // The running iterator and the ones it is nested in (most routines never nest).
    private IEnumerator? _top;
    private IEnumerator[] _outer = Array.Empty<IEnumerator>();
    private int _outerCount;

    internal Routine() { }

    internal void Begin(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Life++;
        IsRunning = true;
        Kind = WaitKind.None;
        ReadyFrame = 0;
        ResumeAt = 0;
        Condition = null;
        Inner = null;
        _top = body;
        _outerCount = 0;
    }

    public Component Owner { get; private set; } = null!;
    public string? Name { get; private set; }
    public bool IsRunning { get; internal set; }

    /// <summary>Counts the runs this object has served, so a handle from an earlier run stays ended.</summary>
    internal int Life { get; private set; }

    internal IEnumerator Top => _top!;

    internal void Push(IEnumerator nested)
    {
        if (_outerCount == _outer.Length) Array.Resize(ref _outer, Math.Max(4, _outer.Length * 2));
        _outer[_outerCount++] = _top!;
        _top = nested;
    }

    /// <summary>Drops the finished top iterator; false when it was the last one.</summary>
    internal bool Pop()
    {
        (_top as RoutineSteps)?.End();
        if (_outerCount == 0) { _top = null; return false; }
        _top = _outer[--_outerCount];
        _outer[_outerCount] = null!;
        return true;
    }

    /// <summary>The routine was stopped: its step bodies are free for other runs.</summary>
    internal void EndSteps()
    {
        (_top as RoutineSteps)?.End();
        for (int i = 0; i < _outerCount; i++) (_outer[i] as RoutineSteps)?.End();
    }

    /// <summary>Lets go of everything the routine held, ready to be reused.</summary>
    internal void Clear()
    {
        _top = null;
        for (int i = 0; i < _outerCount; i++) _outer[i] = null!;
        _outerCount = 0;
        Condition = null;
        Inner = null;
        Owner = null!;
        Name = null;
    }

    internal enum WaitKind { None, Frame, Physics, Scaled, Real, Until, Routine }
    internal WaitKind Kind;
    internal int ReadyFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Inner;
    internal int InnerLife;
}

/// <summary>
/// What a caller keeps of a routine it started: whether it still runs, and the means to stop it. It
/// stays ended once its run is over, even after the scheduler reused the routine for another run.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Routine? _routine;
    private readonly int _life;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _life = routine.Life;
    }

    /// <summary>The routine was started at all (not refused on an inactive object).</summary>
    public bool Started => _routine != null;

    public bool IsRunning => Current is { IsRunning: true };

    /// <summary>The routine, while it is still on the run this handle was given for.</summary>
    internal Routine? Current => _routine != null && _routine.Life == _life ? _routine : null;
}
