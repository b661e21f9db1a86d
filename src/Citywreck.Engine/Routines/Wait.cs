namespace Citywreck.Engine;

/// <summary>What a timed routine can wait for. Yield one of these from the iterator.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);
    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait PhysicsStep = new WaitPhysicsStep();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

internal sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool scaled) { Duration = seconds; Scaled = scaled; }
    public float Duration { get; }
    public bool Scaled { get; }
}

internal sealed class WaitNextFrame : Wait { }
internal sealed class WaitPhysicsStep : Wait { }

internal sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
