using System.Collections;

namespace Citywreck.Engine;

/// <summary>A running timed routine: an iterator owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { None, Frame, Physics, Scaled, Real, Until, Routine }
    internal WaitKind Kind;
    internal int ReadyFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Inner;
}
