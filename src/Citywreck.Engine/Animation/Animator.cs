/*
 * Plays an animator graph on one model. Ensure copies the graph's parameters and makes one run
 * record per layer; the public methods call it first, so they work before waking and after a graph
 * swap. Each late frame, Advance moves the layers' clocks, finishes or starts transitions, then
 * Pose feeds the clips to the mixer and listeners are told. Parameter setters only store values,
 * which the next Advance tests, while Play and CrossFade change a layer's run directly. The
 * graph's definitions are read live, but playback state stays in this component.
 */
namespace Citywreck.Engine;

/// <summary>What an animator layer is playing: its state, how far in, how long it lasts.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, string Tag)
{
    /// <summary>
    /// The static Equals accepts null, so a default info, whose Name is null, answers false instead
    /// of throwing.
    /// </summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
    public bool IsTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);
}

/// <summary>Components on an animator's object that want a call after every animator update.</summary>
public interface IAnimatorUpdateReceiver
{
    /// <summary>
    /// Called from Advance after the mixer has applied the pose and before Updated is raised, and
    /// only on components that are active and enabled.
    /// </summary>
    void OnAnimatorUpdated(Animator animator);
}

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on a model: float, int, bool and trigger parameters pick states
/// through transitions (a trigger is used up by the transition it fires); each layer's state plays its
/// clip on the parts of the model. Updates after the frame hooks.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Playback state of one layer. Next is null unless a blend is running; NextTime, Elapsed and
    /// Duration mean something only while it is set.
    /// </summary>
    private sealed class LayerRun
    {
        public AnimatorLayer Def = null!;
        public AnimatorState? Current;
        /// <summary>
        /// Seconds into Current, scaled by speed and not wrapped at the clip's end, so looping
        /// clips keep counting passes.
        /// </summary>
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        /// <summary>
        /// Unscaled seconds since the blend began, so playback speed does not change how long a
        /// blend takes.
        /// </summary>
        public float Elapsed;
        public float Duration;
        public float Weight;
        public readonly PartMask Mask = new();
    }

    /// <summary>
    /// All types share one float: bools and triggers are 0 or 1, and ints are exact only up to
    /// 16,777,216 in magnitude.
    /// </summary>
    [NonCopied] private Dictionary<string, (AnimatorParameterType type, float value)>? _params;
    [NonCopied] private List<LayerRun>? _layers;
    [NonCopied] private AnimatorGraph? _builtFor;
    [NonCopied] private PoseMixer? _mixer;
    [NonCopied] private HashSet<string>? _reported;

    /// <summary>
    /// Assigning another graph takes effect at the next Ensure, which drops current parameter
    /// values and layer progress.
    /// </summary>
    public AnimatorGraph? Graph { get; set; }
    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised after every update (after the receivers on the object).</summary>
    public event Action<Animator>? Updated;

    public int LayerCount { get { Ensure(); return _layers!.Count; } }

    private PoseMixer Mixer => _mixer ??= new PoseMixer(Transform);

    protected internal override void OnWake() => Ensure();

    /// <summary>
    /// Rebuilds only when the graph reference changes, so parameters or layers added to the same
    /// graph after the build are not picked up. The null test on _params matters when Graph is null
    /// from the start: the references already match, yet the collections must still be created.
    /// </summary>
    private void Ensure()
    {
        if (_builtFor == Graph && _params != null) return;
        _builtFor = Graph;
        _params = new(StringComparer.Ordinal);
        _layers = new();
        if (Graph == null) return;
        foreach (var (name, p) in Graph.Parameters) _params[name] = p;
        foreach (var def in Graph.Layers)
        {
            // A missing or unknown default falls back to the first state. A layer without states
            // gets a null Current, and Advance passes over it.
            var start = def.DefaultState == null ? null : def.Find(def.DefaultState);
            _layers.Add(new LayerRun { Def = def, Current = start ?? def.States.FirstOrDefault(), Weight = def.Weight });
        }
    }

    /// <summary>
    /// Logs each distinct text once per animator, since a bad transition would otherwise repeat its
    /// warning every frame.
    /// </summary>
    private void Warn(string what)
    {
        if ((_reported ??= new()).Add(what)) SceneObject.World?.Log.Warning($"Animator of {SceneObject.Name}: {what}");
    }

    // ------------------------------------------------------------ parameters

    private bool TryParam(string name, AnimatorParameterType type, out float value)
    {
        Ensure();
        if (_params!.TryGetValue(name, out var p) && p.type == type) { value = p.value; return true; }
        Warn(_params.ContainsKey(name) ? $"parameter '{name}' is not a {type}" : $"parameter '{name}' does not exist");
        value = 0f;
        return false;
    }

    /// <summary>
    /// Writes only to a parameter that exists with this type, so a wrong name or type warns and
    /// changes nothing.
    /// </summary>
    private void Write(string name, AnimatorParameterType type, float value)
    {
        if (TryParam(name, type, out _)) _params![name] = (type, value);
    }

    public bool HasParameter(string name) { Ensure(); return _params!.ContainsKey(name); }

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => TryParam(name, AnimatorParameterType.Float, out var v) ? v : 0f;
    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => TryParam(name, AnimatorParameterType.Int, out var v) ? (int)v : 0;
    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => TryParam(name, AnimatorParameterType.Bool, out var v) && v != 0f;
    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);
    public bool IsTriggerSet(string name) => TryParam(name, AnimatorParameterType.Trigger, out var v) && v != 0f;

    // ------------------------------------------------------------ states

    private LayerRun? Layer(int index)
    {
        Ensure();
        return index >= 0 && index < _layers!.Count ? _layers[index] : null;
    }

    /// <summary>Switches to a state at once (on the given layer, or the first layer that has it), from a normalised time.</summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        Ensure();
        for (int i = 0; i < _layers!.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var run = _layers[i];
            var state = run.Def.Find(stateName);
            if (state == null) continue;
            run.Current = state;
            // Converts to seconds: 0.5 in a 2 second clip starts at 1. Clearing Next below drops
            // any blend in progress, which would otherwise replace this state when it ended.
            run.Time = normalizedTime * LengthOf(state);
            run.Next = null;
            return true;
        }
        Warn($"state '{stateName}' not found");
        return false;
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string stateName, float seconds, int layer = -1)
    {
        Ensure();
        for (int i = 0; i < _layers!.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = _layers[i].Def.Find(stateName);
            if (state == null) continue;
            // Replaces a blend already running: Current stays the source and the former target is
            // dropped.
            Begin(_layers[i], state, seconds);
            return true;
        }
        Warn($"state '{stateName}' not found");
        return false;
    }

    /// <summary>
    /// A state without a clip counts as one second long, which keeps the divisions by length valid
    /// and lets exit times work on it.
    /// </summary>
    private static float LengthOf(AnimatorState s) => s.Clip?.Length ?? 1f;

    /// <summary>
    /// The normalised time can pass 1: 3 seconds into a 2 second clip gives 1.5. Without a clip the
    /// reported length is 0, though the time is still measured against one second.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s == null ? default : new AnimatorStateInfo(s.Name, time / LengthOf(s), s.Clip?.Length ?? 0f, s.Speed * Speed, s.Tag);

    public AnimatorStateInfo GetCurrentStateInfo(int layer) { var r = Layer(layer); return r == null ? default : Info(r.Current, r.Time); }
    public AnimatorStateInfo GetNextStateInfo(int layer) { var r = Layer(layer); return r?.Next == null ? default : Info(r.Next, r.NextTime); }
    public bool IsInTransition(int layer) => Layer(layer)?.Next != null;

    /// <summary>How many clips the current state of a layer plays (1 for a state with a clip, 0 without).</summary>
    public int CurrentClipCount(int layer) => Layer(layer)?.Current?.Clip != null ? 1 : 0;

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;
    /// <summary>
    /// The weight is stored for layer 0 too, but Pose always mixes that layer at 1.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) { var r = Layer(layer); if (r != null) r.Weight = Math.Clamp(weight, 0f, 1f); }

    // ------------------------------------------------------------ the update

    protected internal override void OnLateFrame() => Advance(Time.DeltaTime);

    /// <summary>Moves time on by <paramref name="dt"/> seconds, takes transitions, poses the model and tells the receivers.</summary>
    public void Advance(float dt)
    {
        Ensure();
        foreach (var run in _layers!)
        {
            if (run.Current == null) continue;
            run.Time += dt * run.Current.Speed * Speed;
            if (run.Next != null)
            {
                run.NextTime += dt * run.Next.Speed * Speed;
                run.Elapsed += dt;
                // The target keeps the time it gathered during the blend, so its clip does not
                // jump. Its own transitions are first tested in the next update.
                if (run.Elapsed >= run.Duration)
                {
                    run.Current = run.Next;
                    run.Time = run.NextTime;
                    run.Next = null;
                }
                continue; // a running transition is not interrupted
            }
            var taken = FirstPassing(run);
            if (taken != null)
            {
                // Triggers are cleared as soon as a transition is taken, so a later layer waiting
                // on the same trigger no longer sees it in this update.
                foreach (var c in taken.Conditions)
                    if (_params!.TryGetValue(c.Parameter, out var p) && p.type == AnimatorParameterType.Trigger)
                        _params[c.Parameter] = (p.type, 0f);
                // Find cannot return null here because Passes rejects transitions to unknown
                // states.
                Begin(run, run.Def.Find(taken.To)!, taken.Duration);
            }
        }
        Pose();
        foreach (var c in SceneObject.Components)
            if (c is IAnimatorUpdateReceiver r && c.IsActiveAndEnabled) r.OnAnimatorUpdated(this);
        Updated?.Invoke(this);
    }

    /// <summary>
    /// With no duration or no source state there is nothing to blend, so the switch is immediate
    /// and shows in this update's pose.
    /// </summary>
    private static void Begin(LayerRun run, AnimatorState to, float seconds)
    {
        if (seconds <= 0f || run.Current == null)
        {
            run.Current = to;
            run.Time = 0f;
            run.Next = null;
            return;
        }
        run.Next = to;
        run.NextTime = 0f;
        run.Elapsed = 0f;
        run.Duration = seconds;
    }

    /// <summary>
    /// The first passing transition wins, so list order is priority. Without CanTransitionToSelf,
    /// an any-state transition is skipped while its target is current; otherwise a held condition
    /// would restart the state again and again.
    /// </summary>
    private StateTransition? FirstPassing(LayerRun run)
    {
        foreach (var t in run.Def.AnyStateTransitions)
        {
            if (t.To == run.Current!.Name && !t.CanTransitionToSelf) continue;
            if (Passes(t, run)) return t;
        }
        foreach (var t in run.Current!.Transitions)
            if (Passes(t, run)) return t;
        return null;
    }

    private bool Passes(StateTransition t, LayerRun run)
    {
        if (run.Def.Find(t.To) == null) { Warn($"transition to unknown state '{t.To}'"); return false; }
        if (!t.HasExitTime && t.Conditions.Count == 0) return false; // would fire every frame
        if (t.HasExitTime)
        {
            // With exit time 0.75, n = 0.5 waits and 0.8 passes; 1.2 passes too, because a
            // finished pass counts as reached. An exit time of 2.5 needs two and a half passes.
            var n = run.Time / LengthOf(run.Current!);
            // Below one pass the exit time comes round on every loop.
            var reached = t.ExitTime < 1f ? n - MathF.Floor(n) >= t.ExitTime || n >= 1f : n >= t.ExitTime;
            if (!reached) return false;
        }
        foreach (var c in t.Conditions)
        {
            if (!_params!.TryGetValue(c.Parameter, out var p)) { Warn($"parameter '{c.Parameter}' does not exist"); return false; }
            // Values are compared whatever the parameter's type. Equals and NotEqual drop
            // fractions, so a float of 2.9 equals 2.
            var ok = c.Mode switch
            {
                ConditionMode.If => p.value != 0f,
                ConditionMode.IfNot => p.value == 0f,
                ConditionMode.Greater => p.value > c.Threshold,
                ConditionMode.Less => p.value < c.Threshold,
                ConditionMode.Equals => (int)p.value == (int)c.Threshold,
                ConditionMode.NotEqual => (int)p.value != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Pose()
    {
        var mixer = Mixer;
        mixer.BeginFrame();
        for (int i = 0; i < _layers!.Count; i++)
        {
            var run = _layers[i];
            PartMask? mask = null;
            if (run.Def.MaskParts.Count > 0)
            {
                // Looked up every frame: a part may have been replaced. A mask whose parts are all gone moves nothing.
                mask = run.Mask;
                mask.Clear();
                foreach (var name in run.Def.MaskParts)
                    if (mixer.FindPart(name) is { } part) mask.Add(part, recursive: true);
            }
            mixer.BeginLayer();
            // Share of the incoming state: 0.025 s into a 0.1 s blend gives 0.25, leaving the
            // current clip 0.75. A state without a clip adds nothing, and the other clip's share
            // is not raised to make up for it.
            var blend = run.Next == null || run.Duration <= 0f ? 0f : Math.Clamp(run.Elapsed / run.Duration, 0f, 1f);
            if (run.Current?.Clip is { } a) mixer.Add(a, a.PassTime(run.Time, a.WrapMode), 1f - blend, mask);
            if (run.Next?.Clip is { } b) mixer.Add(b, b.PassTime(run.NextTime, b.WrapMode), blend, mask);
            mixer.EndLayer(i == 0 ? 1f : run.Weight);
        }
        mixer.Apply();
    }
}
