namespace Citywreck.Engine;

/// <summary>Which clips a new clip stops.</summary>
public enum PlayMode { StopSameLayer, StopAll }

/// <summary>When a queued clip starts.</summary>
public enum QueueMode
{
    /// <summary>After every other clip of its layer has finished.</summary>
    CompleteOthers,
    /// <summary>At once, from its start, stopping the others.</summary>
    PlayNow,
}

/// <summary>One clip in a clip player, with its own layer, speed, weight and time.</summary>
public sealed class ClipState
{
    private readonly PartMask _mixing = new();
    private WrapMode _wrap;

    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; internal set; }

    /// <summary>Higher layers cover lower ones on the parts they move.</summary>
    public int Layer { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; }
    /// <summary>Seconds played; keeps growing through loops.</summary>
    public float Time { get; set; }
    public float Length => Clip.Length;

    /// <summary>Time in lengths of the clip (1 = one pass).</summary>
    public float NormalizedTime
    {
        get => Time / Clip.Length;
        set => Time = value * Clip.Length;
    }

    /// <summary>This state's wrap mode; <see cref="Engine.WrapMode.Default"/> means the clip's own.</summary>
    public WrapMode WrapMode
    {
        get => _wrap == WrapMode.Default ? Clip.WrapMode : _wrap;
        set => _wrap = value;
    }

    /// <summary>True while the clip plays (fading in or out counts).</summary>
    public bool Enabled { get; internal set; }

    internal float TargetWeight { get; set; } = 1f;
    internal float FadeRate { get; set; }
    internal bool StopWhenFaded { get; set; }

    /// <summary>Limits the clip to this part (and, when recursive, everything inside it); several can be added.</summary>
    public void AddMixingTransform(Transform part, bool recursive = true)
    {
        _mixing.Parts.RemoveAll(m => m.part == part);
        _mixing.Add(part, recursive);
    }

    public void RemoveMixingTransform(Transform part) => _mixing.Parts.RemoveAll(m => m.part == part);

    public IReadOnlyList<(Transform part, bool recursive)> MixingTransforms => _mixing.Parts;

    internal PartMask? Mask() => _mixing.Count == 0 ? null : _mixing;

    internal void Halt()
    {
        Enabled = false;
        Time = 0f;
        Weight = 0f;
        FadeRate = 0f;
        StopWhenFaded = false;
    }

    internal void Start(float weight)
    {
        Enabled = true;
        Weight = weight;
        TargetWeight = 1f;
        FadeRate = 0f;
        StopWhenFaded = false;
    }

    public override string ToString() => $"{Name} layer {Layer} t={Time:0.###} w={Weight:0.##}{(Enabled ? "" : " (stopped)")}";
}

/// <summary>
/// Plays animation clips by name on a model: play, cross-fade and queue them, with layers, speed,
/// weight and mixing transforms. After the frame hooks it advances the clips and poses the parts
/// (child objects found by name) of its object.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<ClipState> _states = new();
    private readonly List<(ClipState state, PlayMode mode)> _queue = new();
    // A revived copy has the same parts: it keeps its mixer and takes their rest poses again.
    [KeptOnReuse] private PoseMixer? _mixer;
    [NonCopied] private HashSet<string>? _reportedMissing;

    /// <summary>The clip played when the object starts (if <see cref="PlayOnStart"/>).</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayOnStart { get; set; } = true;

    public ReadOnlyItems<ClipState> States => _statesView ??= new(_states);
    [NonCopied] private ReadOnlyItems<ClipState>? _statesView;
    public int ClipCount => _states.Count;

    /// <summary>The state of the clip with this name, or null.</summary>
    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states) if (s.Enabled) return true;
            return false;
        }
    }

    private PoseMixer Mixer => _mixer ??= new PoseMixer(Transform);

    /// <summary>Adds a clip under its own name or another; a clip of the same name is replaced.</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        var existing = this[name];
        if (existing != null)
        {
            existing.Clip = clip;
            if (Started) Mixer.Prepare(clip);
            return existing;
        }
        var s = new ClipState(name, clip);
        _states.Add(s);
        if (Started) Mixer.Prepare(clip);
        return s;
    }

    public void RemoveClip(string name)
    {
        _states.RemoveAll(s => s.Name == name);
        _queue.RemoveAll(q => q.state.Name == name);
    }

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    protected internal override void OnWake()
    {
        if (Clip != null && this[Clip.Name] == null) AddClip(Clip);
    }

    protected internal override void OnStart()
    {
        _mixer?.Restart(Transform);
        foreach (var s in _states) Mixer.Prepare(s.Clip);
        if (PlayOnStart && Clip != null) Play(Clip.Name);
    }

    private ClipState? Find(string name)
    {
        var s = this[name];
        if (s == null && (_reportedMissing ??= new()).Add(name))
            SceneObject.World?.Log.Warning($"The clip '{name}' is not in the clip player of {SceneObject.Name}");
        return s;
    }

    private bool IsOther(ClipState o, ClipState s, PlayMode mode) =>
        o != s && o.Enabled && (mode == PlayMode.StopAll || o.Layer == s.Layer);

    private bool AnyOther(ClipState s, PlayMode mode)
    {
        foreach (var o in _states) if (IsOther(o, s, mode)) return true;
        return false;
    }

    // Halting never enables a state, so one pass sees the same set a copy would.
    private void HaltOthers(ClipState s, PlayMode mode)
    {
        foreach (var o in _states) if (IsOther(o, s, mode)) o.Halt();
    }

    private void Unqueue(ClipState s)
    {
        for (int i = _queue.Count - 1; i >= 0; i--)
            if (_queue[i].state == s) _queue.RemoveAt(i);
    }

    /// <summary>Plays a clip at full weight, stopping the others of its layer (or all). A clip already playing goes on.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return false;
        HaltOthers(s, mode);
        Unqueue(s);
        if (!s.Enabled) s.Time = 0f;
        s.Start(1f);
        return true;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Fades a clip in over <paramref name="seconds"/> while the others of its layer (or all) fade out and end.</summary>
    public void CrossFade(string name, float seconds = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return;
        if (seconds <= 0f) { Play(name, mode); return; }
        var rate = 1f / seconds;
        foreach (var o in _states)
        {
            if (!IsOther(o, s, mode)) continue;
            o.TargetWeight = 0f;
            o.FadeRate = rate;
            o.StopWhenFaded = true;
        }
        Unqueue(s);
        if (!s.Enabled)
        {
            s.Time = 0f;
            s.Enabled = true;
            s.Weight = 0f;
        }
        s.TargetWeight = 1f;
        s.FadeRate = rate;
        s.StopWhenFaded = false;
    }

    /// <summary>Fades a clip towards a weight without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float seconds = 0.3f)
    {
        var s = Find(name);
        if (s == null) return;
        if (!s.Enabled) { s.Time = 0f; s.Weight = 0f; s.Enabled = true; }
        s.TargetWeight = Math.Clamp(targetWeight, 0f, 1f);
        s.FadeRate = seconds <= 0f ? float.PositiveInfinity : 1f / seconds;
        s.StopWhenFaded = false;
    }

    /// <summary>
    /// Plays a clip after the others of its layer have finished, or (<see cref="QueueMode.PlayNow"/>) at once
    /// from its start, interrupting what plays.
    /// </summary>
    public ClipState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return null;
        if (queue == QueueMode.PlayNow || !AnyOther(s, mode))
        {
            HaltOthers(s, mode);
            Unqueue(s);
            s.Time = 0f;
            s.Start(1f);
        }
        else if (!IsQueued(s)) _queue.Add((s, mode));
        return s;
    }

    // A loop, not a lambda: a lambda over the state would be made on every call, queued or not.
    private bool IsQueued(ClipState s)
    {
        foreach (var q in _queue) if (q.state == s) return true;
        return false;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled == true;

    /// <summary>Stops every clip; the parts go back to rest.</summary>
    public void Stop()
    {
        foreach (var s in _states) s.Halt();
        _queue.Clear();
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s == null) return;
        s.Halt();
        Unqueue(s);
    }

    protected internal override void OnLateFrame() => Advance(Time.DeltaTime);

    protected internal override void OnDisabled() => _queue.Clear();

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds and poses the model.</summary>
    public void Advance(float dt)
    {
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            if (s.FadeRate > 0f)
            {
                var step = s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
                if (s.StopWhenFaded && s.Weight <= 0f) { s.Halt(); continue; }
            }
            s.Time += dt * s.Speed;
            if (s.WrapMode == WrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f)) s.Halt();
        }

        for (int i = 0; i < _queue.Count; i++)
        {
            var (s, mode) = _queue[i];
            if (AnyOther(s, mode)) continue;
            _queue.RemoveAt(i--);
            s.Time = 0f;
            s.Start(1f);
        }

        Sample();
    }

    /// <summary>Poses the model from the clips as they are now, without moving time.</summary>
    public void Sample()
    {
        var mixer = Mixer;
        mixer.BeginFrame();
        // Layer by layer from the lowest, each layer's clips in the order they were added.
        bool first = true;
        int layer = 0;
        while (NextLayer(first, layer, out var next))
        {
            first = false;
            layer = next;
            mixer.BeginLayer();
            foreach (var s in _states)
                if (Sounding(s) && s.Layer == layer) mixer.Add(s.Clip, s.Clip.PassTime(s.Time, s.WrapMode), s.Weight, s.Mask());
            mixer.EndLayer();
        }
        mixer.Apply();
    }

    private static bool Sounding(ClipState s) => s.Enabled && s.Weight > 0f;

    /// <summary>The lowest layer above <paramref name="after"/> (any layer when <paramref name="first"/>) that has a clip to mix.</summary>
    private bool NextLayer(bool first, int after, out int next)
    {
        bool found = false;
        next = 0;
        foreach (var s in _states)
        {
            if (!Sounding(s) || (!first && s.Layer <= after)) continue;
            if (!found || s.Layer < next) { next = s.Layer; found = true; }
        }
        return found;
    }
}
