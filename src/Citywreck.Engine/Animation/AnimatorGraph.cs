namespace Citywreck.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: bools and triggers with If/IfNot, numbers against a threshold.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A way from one state to another: all conditions must hold (and the exit time be reached, when set).</summary>
public sealed class StateTransition
{
    public StateTransition(string to) => To = to;

    public string To { get; }
    public List<TransitionCondition> Conditions { get; } = new();
    /// <summary>When set, the transition waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds of blending from the old state to the new one.</summary>
    public float Duration { get; set; } = 0.1f;
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public StateTransition When(string parameter, bool value = true)
    {
        Conditions.Add(new TransitionCondition(parameter, value ? ConditionMode.If : ConditionMode.IfNot));
        return this;
    }

    public StateTransition WhenGreater(string parameter, float threshold) { Conditions.Add(new(parameter, ConditionMode.Greater, threshold)); return this; }
    public StateTransition WhenLess(string parameter, float threshold) { Conditions.Add(new(parameter, ConditionMode.Less, threshold)); return this; }
    public StateTransition WhenEquals(string parameter, int value) { Conditions.Add(new(parameter, ConditionMode.Equals, value)); return this; }
    public StateTransition WhenNotEqual(string parameter, int value) { Conditions.Add(new(parameter, ConditionMode.NotEqual, value)); return this; }

    public StateTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public StateTransition Over(float seconds) { Duration = Math.Max(0f, seconds); return this; }
}

/// <summary>A state of an animator layer: a clip (or none) played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public string Tag { get; set; } = "";
    public List<StateTransition> Transitions { get; } = new();

    public StateTransition AddTransition(string to)
    {
        var t = new StateTransition(to);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>A layer of states. Layer 0 is the base; higher layers cover it by their weight, on the parts their mask allows.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public float Weight { get; set; } = 1f;
    public List<AnimatorState> States { get; } = new();
    /// <summary>The state the layer starts in (the first one added when not set).</summary>
    public string? DefaultState { get; set; }
    /// <summary>Transitions checked from every state, before the state's own.</summary>
    public List<StateTransition> AnyStateTransitions { get; } = new();
    /// <summary>Names of the parts this layer may move (with everything inside them); empty = all.</summary>
    public List<string> MaskParts { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public StateTransition AddAnyStateTransition(string to)
    {
        var t = new StateTransition(to);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// The graph an animator runs: its parameters with their starting values and its layers of states.
/// Shared by every model that uses it, like a clip.
/// </summary>
public sealed class AnimatorGraph : IAsset
{
    public AnimatorGraph(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorLayer> Layers { get; } = new();
    public Dictionary<string, (AnimatorParameterType type, float value)> Parameters { get; } = new(StringComparer.Ordinal);

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorLayer(name) { Weight = weight };
        Layers.Add(l);
        return l;
    }

    /// <summary>The base layer (made on first use).</summary>
    public AnimatorLayer Base => Layers.Count > 0 ? Layers[0] : AddLayer("Base Layer");

    public AnimatorGraph AddFloat(string name, float value = 0f) { Parameters[name] = (AnimatorParameterType.Float, value); return this; }
    public AnimatorGraph AddInt(string name, int value = 0) { Parameters[name] = (AnimatorParameterType.Int, value); return this; }
    public AnimatorGraph AddBool(string name, bool value = false) { Parameters[name] = (AnimatorParameterType.Bool, value ? 1f : 0f); return this; }
    public AnimatorGraph AddTrigger(string name) { Parameters[name] = (AnimatorParameterType.Trigger, 0f); return this; }
}
