namespace Citywreck.Engine;

/// <summary>What a timed routine can wait for. Yield one of these from the iterator.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => WaitSeconds.Of(seconds, scaled: true);
    public static Wait RealSeconds(float seconds) => WaitSeconds.Of(seconds, scaled: false);
    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait PhysicsStep = new WaitPhysicsStep();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

internal sealed class WaitSeconds : Wait
{
    // Waits are immutable, and routines wait for the same few lengths again and again (a swing's
    // delay, a blink): one shared wait per length keeps a routine's every yield free of garbage.
    private const int MostKept = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> ScaledWaits = new(), RealWaits = new();

    public static WaitSeconds Of(float seconds, bool scaled)
    {
        var kept = scaled ? ScaledWaits : RealWaits;
        if (kept.TryGetValue(seconds, out var w)) return w;
        w = new WaitSeconds(seconds, scaled);
        // Lengths worked out at run time could be endless; past the limit they are made each time.
        if (kept.Count < MostKept) kept.TryAdd(seconds, w);
        return w;
    }

    private WaitSeconds(float seconds, bool scaled) { Duration = seconds; Scaled = scaled; }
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
