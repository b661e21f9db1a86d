using System.Numerics;
using System.Reflection;
using System.Collections.Concurrent;

namespace Citywreck.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IStoredSettings? Settings { get; init; }
    public SceneRegistry? Scenes { get; init; }
    public IAdvertising? Advertising { get; init; }
    public IDevice? Device { get; init; }
    /// <summary>Tests want component exceptions to fail the test; the game logs them and goes on.</summary>
    public bool RethrowExceptions { get; init; }
    public int PhysicsThreads { get; init; } = 1;
}

/// <summary>
/// Everything that lives while the game runs: scene objects, their components, the current scene,
/// time, input, settings, randomness, the debug log, services and the engine systems.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world whose frame is running on this thread (the last one made or stepped).</summary>
    public static World? Current => _current;

    internal const int HookFrame = 0, HookPhysics = 1, HookLate = 2, HookGui = 3, HookCount = 4;

    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly HookList[] _hooks = { new(HookFrame), new(HookPhysics), new(HookLate), new(HookGui) };
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<Component> _startBatch = new(64);
    // Room from the start: the first blows and wrecks of a scene should not grow these.
    private readonly List<SceneObject> _pendingDestroy = new(32);
    private readonly List<Component> _pendingComponentDestroy = new(16);
    private readonly List<(SceneObject obj, double at, int life)> _timedDestroy = new(64);
    // Destroyed copies of templates that reuse them, waiting for the next copy.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _kept = new(ReferenceEqualityComparer.Instance);
    private CopyReviver? _reviver;
    private const int MostKeptCopies = 64;
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _state = new();
    private int _deferDepth;
    private readonly List<Component> _deferred = new();
    private SceneRegistry.Entry? _pendingScene;
    private bool _objectsDirty;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = new DebugLog();
        Time = new GameTime();
        Input = new InputState();
        Random = new WorldRandom(options.Seed);
        Settings = options.Settings ?? new MemorySettings();
        Scenes = options.Scenes ?? new SceneRegistry();
        Advertising = options.Advertising ?? new RecordingAdvertising(Log);
        Device = options.Device ?? new LocalDevice(Log, null);
        Routines = new RoutineScheduler(this);
        // Lists for the nested walks of a frame (a destroy inside a switch-off inside a report).
        for (int i = 0; i < 4; i++)
        {
            _objectLists.Push(new List<SceneObject>(16));
            _componentLists.Push(new List<Component>(16));
        }
        MakeCurrent();
    }

    public WorldOptions Options { get; }
    public DebugLog Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public WorldRandom Random { get; }
    public IStoredSettings Settings { get; }
    public SceneRegistry Scenes { get; }
    public IAdvertising Advertising { get; }
    public IDevice Device { get; }
    public ScreenInfo Screen { get; } = new();

    /// <summary>The 2D overlay of this frame (immediate-mode interface and widgets), in drawing order.</summary>
    public ScreenDrawList Overlay { get; } = new();

    /// <summary>Texts the GUI and widgets drew this frame, in drawing order (for reports and tests).</summary>
    public IEnumerable<string> TextsDrawn => Overlay.Texts;
    internal RoutineScheduler Routines { get; }

    /// <summary>Name of the scene now loaded ("" before the first load).</summary>
    public string SceneName { get; private set; } = "";
    public int SceneIndex { get; private set; } = -1;
    internal int SceneGeneration { get; private set; }

    /// <summary>Set by <see cref="IDevice.Quit"/>; the host stops after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    public void MakeCurrent() => _current = this;

    /// <summary>Per-world state of a static slot holder: each new world starts with a fresh T.</summary>
    public T State<T>() where T : class, new()
    {
        if (!_state.TryGetValue(typeof(T), out var s)) _state[typeof(T)] = s = new T();
        return (T)s;
    }

    // ---------------------------------------------------------------- systems

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemsSnapshot = null;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    // ---------------------------------------------------------------- objects

    public ReadOnlyItems<SceneObject> Objects => new(_objects);

    /// <summary>Creates an object in the current scene; with a parent it becomes that object's child.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { SceneGeneration = SceneGeneration };
        Register(obj);
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    public SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = Create(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    private void Register(SceneObject obj)
    {
        obj.World = this;
        obj.SceneGeneration = SceneGeneration;
        _objects.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        return list;
    }

    internal void OnTagChanged(SceneObject obj, string oldTag)
    {
        if (!obj.IsAlive) return;
        TagList(oldTag).Remove(obj);
        TagList(obj.Tag).Add(obj);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.IsAlive && o.ActiveInHierarchy) return o;
        return null;
    }

    private static readonly List<SceneObject> NoObjects = new();

    /// <summary>Every live object with the tag (active or not), in creation order, without making a list.</summary>
    internal List<SceneObject> TaggedObjects(string tag) => _byTag.TryGetValue(tag, out var list) ? list : NoObjects;

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (o.IsAlive && o.ActiveInHierarchy) result.Add(o);
        return result;
    }

    /// <summary>
    /// Every live object with the tag (active or not), in creation order, read in place: walk it by index
    /// and skip the inactive ones; nothing is made, however many there are.
    /// </summary>
    public IReadOnlyList<SceneObject> ObjectsWithTag(string tag) => TaggedObjects(tag);

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.IsAlive && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active component of type T in the world, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && c.IsAlive) result.Add(t);
        }
        return result;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    /// <summary>Copies an object tree (a template or a live object) into the current scene and wakes it.</summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = CopyTree(original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        FinishCopy(copy);
        return copy;
    }

    /// <summary>Copies at the original's own placement.</summary>
    public SceneObject Copy(SceneObject original, SceneObject? parent = null)
    {
        var copy = CopyTree(original, parent);
        if (parent == null && !original.IsTemplate)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        FinishCopy(copy);
        return copy;
    }

    private SceneObject CopyTree(SceneObject original, SceneObject? parent)
    {
        Probe?.Begin();
        try { return CopyTreeNow(original, parent); }
        finally { Probe?.End(original, "copy"); }
    }

    private SceneObject CopyTreeNow(SceneObject original, SceneObject? parent)
    {
        bool reuse = original.IsTemplate && original.ReuseCopies;
        SceneObject copy;
        Stack<SceneObject>? kept = null;
        // A kept copy from before the template last changed is dropped for a new one.
        if (reuse && _kept.TryGetValue(original, out kept))
            while (kept.Count > 0 && !CopyReviver.SameShape(original, kept.Peek())) CopyReviver.MarkKept(kept.Pop(), false);
        if (kept is { Count: > 0 })
        {
            copy = kept.Pop();
            (_reviver ??= new CopyReviver(this)).Revive(original, copy);
        }
        else
        {
            copy = new ObjectCopier(this).Copy(original, null);
            if (reuse) copy.CopiedFrom = original;
        }
        var tree = Rent();
        copy.CollectSelfAndDescendants(tree);
        foreach (var o in tree)
        {
            Register(o);
            foreach (var c in o.Components)
                if (HookInfo.For(c.GetType()) != 0) PrepareHookSlots(c);
        }
        Return(tree);
        if (parent != null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        return copy;
    }

    private void FinishCopy(SceneObject copy)
    {
        Probe?.Begin();
        try { WakeCopy(copy); }
        finally { Probe?.End(copy, "wake"); }
    }

    private void WakeCopy(SceneObject copy)
    {
        BeginDeferWake();
        var tree = Rent();
        copy.CollectSelfAndDescendants(tree);
        foreach (var o in tree)
            foreach (var c in o.Components) _deferred.Add(c);
        Return(tree);
        EndDeferWake();
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>While deferred, new components wait to wake until <see cref="EndDeferWake"/> (used while building).</summary>
    public void BeginDeferWake() => _deferDepth++;

    public void EndDeferWake()
    {
        if (_deferDepth == 0) return;
        if (--_deferDepth > 0) return;
        var list = RentComponents();
        list.AddRange(_deferred);
        _deferred.Clear();
        try
        {
            foreach (var c in list)
                if (c.IsAlive && c.SceneObject.IsAlive && c.SceneObject.ActiveInHierarchy) Activate(c);
        }
        finally { Return(list); }
    }

    internal void OnComponentAdded(Component c)
    {
        if (HookInfo.For(c.GetType()) != 0) PrepareHookSlots(c);
        if (_deferDepth > 0) { _deferred.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy || !c.Woken) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnActivationChanged(SceneObject obj, bool nowActive)
    {
        if (_deferDepth > 0 && nowActive)
        {
            foreach (var o in obj.SelfAndDescendants())
                foreach (var c in o.Components) _deferred.Add(c);
            return;
        }
        // Buffers per nesting level: a hook run here may switch other objects on or off.
        var subtree = Rent();
        var comps = RentComponents();
        try
        {
            obj.CollectSelfAndDescendants(subtree);
            if (nowActive)
            {
                foreach (var o in subtree)
                {
                    if (!o.ActiveInHierarchy) continue;
                    comps.Clear();
                    foreach (var c in o.Components) comps.Add(c);
                    foreach (var c in comps) if (c.IsAlive) Activate(c);
                }
            }
            else
            {
                foreach (var o in subtree)
                {
                    comps.Clear();
                    foreach (var c in o.Components) comps.Add(c);
                    foreach (var c in comps)
                    {
                        if (c.EnabledCalled) Deactivate(c);
                        Routines.StopAll(c);
                    }
                }
            }
        }
        finally
        {
            Return(subtree);
            Return(comps);
        }
        foreach (var s in _systems)
        {
            try { s.ActivationChanged(obj, nowActive); }
            catch (Exception ex) when (!Options.RethrowExceptions) { LogFailure(s, "ActivationChanged", ex); }
        }
    }

    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<SceneObject> Rent() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>(16);
    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(16);
    private void Return(List<SceneObject> list) { list.Clear(); _objectLists.Push(list); }
    private void Return(List<Component> list) { list.Clear(); _componentLists.Push(list); }

    internal void OnParentChanged(SceneObject obj)
    {
        foreach (var s in _systems) s.ParentChanged(obj);
    }

    internal void NotifyLayerChanged(SceneObject obj)
    {
        foreach (var s in _systems) s.LayerChanged(obj);
    }

    private void Activate(Component c)
    {
        if (!c.Woken)
        {
            c.Woken = true;
            CallLifecycle(c, Lifecycle.Wake);
        }
        if (!c.IsAlive || !c.Enabled || c.EnabledCalled || !c.SceneObject.ActiveInHierarchy) return;
        c.EnabledCalled = true;
        CallLifecycle(c, Lifecycle.Enabled);
        if (!c.EnabledCalled) return; // disabled itself while being enabled
        RegisterHooks(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        UnregisterHooks(c);
        CallLifecycle(c, Lifecycle.Disabled);
    }

    private void RegisterHooks(Component c)
    {
        var flags = HookInfo.For(c.GetType());
        if (flags == 0) return;
        PrepareHookSlots(c);
        for (int h = 0; h < HookCount; h++)
            if ((flags & (1 << h)) != 0 && c.HookSlots![h] < 0) _hooks[h].Add(c);
    }

    // Made when a component joins the world (while a scene is built), not when it is first switched
    // on in play: a prop's sound starts with its wreck.
    private static void PrepareHookSlots(Component c) => c.HookSlots ??= new[] { -1, -1, -1, -1 };

    private void UnregisterHooks(Component c)
    {
        if (c.HookSlots == null) return;
        for (int h = 0; h < HookCount; h++)
            if (c.HookSlots[h] >= 0) _hooks[h].Remove(c);
    }

    /// <summary>Runs OnStart for every component that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        // Starts can create more components; keep going until none are waiting.
        for (int guard = 0; guard < 64 && _pendingStart.Count > 0; guard++)
        {
            var batch = _startBatch;
            batch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.IsAlive || !c.EnabledCalled) continue;
                c.Started = true;
                var probe = Probe;
                probe?.Begin();
                CallLifecycle(c, Lifecycle.Start);
                probe?.End(c, nameof(c.OnStart));
            }
            batch.Clear();
        }
    }

    /// <summary>The component whose GUI hook is running (the interface keeps its state per caller).</summary>
    internal Component? GuiCaller { get; private set; }

    internal void RunHook(int hook)
    {
        var list = _hooks[hook];
        int count = list.Count;
        var probe = Probe;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.Started) continue;
            if (probe == null) CallHook(c, hook);
            else
            {
                probe.Begin();
                CallHook(c, hook);
                probe.End(c, HookNames[hook]);
            }
        }
    }

    private static readonly string[] HookNames = { nameof(Component.OnFrame), nameof(Component.OnPhysicsStep), nameof(Component.OnLateFrame), nameof(Component.OnDrawGui) };

    // A switch instead of a delegate per call: a frame calls thousands of hooks and must make no garbage.
    private void CallHook(Component c, int hook)
    {
        try
        {
            switch (hook)
            {
                case HookFrame: c.OnFrame(); break;
                case HookPhysics: c.OnPhysicsStep(); break;
                case HookLate: c.OnLateFrame(); break;
                case HookGui:
                    GuiCaller = c;
                    Overlay.CurrentOwner = c;
                    try { c.OnDrawGui(); }
                    finally { GuiCaller = null; Overlay.CurrentOwner = null; }
                    break;
            }
        }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            LogFailure(c, HookNames[hook], ex);
        }
    }

    /// <summary>Calls one hook of every engine system, in order.</summary>
    internal void RunSystems(SystemPhase phase, float dt = 0f)
    {
        // A component may make a system on first use (a sound enabled in a trigger report): walk a copy.
        var systems = _systemsSnapshot ??= _systems.ToArray();
        var probe = Probe;
        foreach (var s in systems)
        {
            probe?.Begin();
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeginFrame: s.BeginFrame(); break;
                    case SystemPhase.PhysicsStep: s.PhysicsStep(dt); break;
                    case SystemPhase.Render: s.Render(); break;
                    case SystemPhase.BeginGui: Overlay.CurrentOwner = s; s.BeginGui(); Overlay.CurrentOwner = null; break;
                    case SystemPhase.EndGui: Overlay.CurrentOwner = s; s.EndGui(); Overlay.CurrentOwner = null; break;
                    case SystemPhase.EndFrame: s.EndFrame(); break;
                }
            }
            catch (Exception ex) when (!Options.RethrowExceptions)
            {
                LogFailure(s, SystemPhaseNames[(int)phase], ex);
            }
            probe?.End(s, SystemPhaseNames[(int)phase]);
        }
    }

    private static readonly string[] SystemPhaseNames = { "BeginFrame", "PhysicsStep", "Render", "BeginGui", "EndGui", "EndFrame" };

    private IEngineSystem[]? _systemsSnapshot;

    /// <summary>When set, every hook and system call is measured (the frame benchmark's breakdown).</summary>
    public IFrameProbe? Probe { get; set; }

    private enum Lifecycle { Wake, Enabled, Disabled, Start, Destroyed }

    private static readonly string[] LifecycleNames =
        { nameof(Component.OnWake), nameof(Component.OnEnabled), nameof(Component.OnDisabled), nameof(Component.OnStart), nameof(Component.OnDestroyed) };

    // A switch, like the frame hooks: copies made in play wake and start without a delegate per call.
    private void CallLifecycle(Component c, Lifecycle which)
    {
        var probe = Probe;
        if (probe == null || which == Lifecycle.Start) { CallLifecycleNow(c, which); return; }
        probe.Begin();
        CallLifecycleNow(c, which);
        probe.End(c, LifecycleNames[(int)which]);
    }

    private void CallLifecycleNow(Component c, Lifecycle which)
    {
        try
        {
            switch (which)
            {
                case Lifecycle.Wake: c.OnWake(); break;
                case Lifecycle.Enabled: c.OnEnabled(); break;
                case Lifecycle.Disabled: c.OnDisabled(); break;
                case Lifecycle.Start: c.OnStart(); break;
                case Lifecycle.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            LogFailure(c, LifecycleNames[(int)which], ex);
        }
    }

    /// <summary>Calls a component hook; an exception is logged (and rethrown under test).</summary>
    internal void Safe(Action action, object owner, string what)
    {
        try { action(); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            LogFailure(owner, what, ex);
        }
    }

    internal void LogFailure(object owner, string what, Exception ex) =>
        Log.Error($"{owner.GetType().Name}.{what} failed: {ex.GetType().Name}: {ex.Message}");

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object with its children at the end of this frame (or after a delay in game time).</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || !obj.IsAlive || obj.World != this) return;
        if (delaySeconds > 0f)
        {
            _timedDestroy.Add((obj, Time.TimeAsDouble + delaySeconds, obj.Life));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive || _pendingComponentDestroy.Contains(c)) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Marks the root of the object so it survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        foreach (var o in root.SelfAndDescendants()) o.KeptAcrossLoads = true;
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        Probe?.Begin();
        try { DestroyTreeNow(obj); }
        finally { Probe?.End(obj, "destroy"); }
    }

    private void DestroyTreeNow(SceneObject obj)
    {
        var subtree = Rent();
        var comps = RentComponents();
        try
        {
            if (obj.CopiedFrom != null && !obj.KeptAcrossLoads && obj.Transform.Parent == null)
            {
                // What the copy set loose in the scene goes with it, to come back with it when it is reused.
                obj.Transform.CollectLooseParts(subtree);
                foreach (var loose in subtree) DestroyTreeNow(loose);
                subtree.Clear();
            }
            obj.CollectSelfAndDescendants(subtree);
            foreach (var o in subtree)
            {
                comps.Clear();
                foreach (var c in o.Components) comps.Add(c);
                foreach (var c in comps)
                    if (c.EnabledCalled) Deactivate(c);
            }
            foreach (var o in subtree)
                foreach (var s in _systems)
                {
                    try { s.ObjectDestroyed(o); }
                    catch (Exception ex) when (!Options.RethrowExceptions) { LogFailure(s, "ObjectDestroyed", ex); }
                }
            foreach (var o in subtree)
            {
                comps.Clear();
                foreach (var c in o.Components) comps.Add(c);
                foreach (var c in comps)
                {
                    Routines.StopAll(c);
                    if (c.Woken && c.IsAlive) CallLifecycle(c, Lifecycle.Destroyed);
                    c.IsAlive = false;
                }
            }
            var root = obj.Transform.Root.SceneObject;
            if (root != obj && root.CopiedFrom != null && !root.KeptAcrossLoads) obj.Transform.DetachFromParentKeptForReuse();
            else obj.Transform.DetachFromParentSilently();
            foreach (var o in subtree)
            {
                o.IsAlive = false;
                o.DestroyPending = false;
                if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
            }
            _objectsDirty = true;
            Keep(obj);
        }
        finally
        {
            Return(subtree);
            Return(comps);
        }
    }

    /// <summary>
    /// Makes copies of a template that reuses them ahead of need and keeps them asleep, so even the
    /// first ones asked for in play are revived rather than built (call it while building a scene).
    /// </summary>
    public void PrepareCopies(SceneObject template, int count)
    {
        if (!template.IsTemplate || !template.ReuseCopies)
            throw new ArgumentException($"{template.Name} is not a template that reuses its copies.", nameof(template));
        if (!_kept.TryGetValue(template, out var kept)) _kept[template] = kept = new Stack<SceneObject>(16);
        _reviver ??= new CopyReviver(this);
        CopyReviver.PrepareFor(template);
        var tree = Rent();
        while (kept.Count < Math.Min(count, MostKeptCopies))
        {
            var copy = new ObjectCopier(this).Copy(template, null);
            copy.CopiedFrom = template;
            tree.Clear();
            copy.CollectSelfAndDescendants(tree);
            // Asleep like a destroyed copy: in no list of the world, and with its hook slots made.
            foreach (var o in tree)
            {
                o.IsAlive = false;
                foreach (var c in o.Components)
                {
                    c.IsAlive = false;
                    if (HookInfo.For(c.GetType()) != 0) PrepareHookSlots(c);
                }
            }
            CopyReviver.MarkKept(copy, true);
            kept.Push(copy);
        }
        Return(tree);
    }

    /// <summary>Keeps a destroyed copy of a template that reuses its copies, if it still has the template's shape.</summary>
    private void Keep(SceneObject copy)
    {
        var template = copy.CopiedFrom;
        if (template == null || copy.KeptAcrossLoads) return;
        CopyReviver.RestoreParts(copy);
        if (!CopyReviver.SameShape(template, copy)) return;
        if (!_kept.TryGetValue(template, out var kept)) _kept[template] = kept = new Stack<SceneObject>(16);
        if (kept.Count >= MostKeptCopies) return;
        CopyReviver.MarkKept(copy, true);
        kept.Push(copy);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        if (c.EnabledCalled) Deactivate(c);
        Routines.StopAll(c);
        if (c.Woken) CallLifecycle(c, Lifecycle.Destroyed);
        c.IsAlive = false;
        var owner = c.SceneObject;
        // A reused copy gets the part back when it is revived.
        if (owner.Transform.Root.SceneObject.CopiedFrom != null) owner.KeepRemoved(c);
        owner.DetachComponent(c);
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads a scene at the end of this frame. An unknown name is logged and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        var entry = Scenes.Get(name);
        if (entry == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return false;
        }
        _pendingScene = entry;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        var entry = Scenes.Get(buildIndex);
        if (entry == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered");
            return false;
        }
        _pendingScene = entry;
        return true;
    }

    /// <summary>Loads a scene right away (used by the host for the first scene and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!LoadScene(name)) return;
        ApplySceneLoad();
    }

    public bool SceneLoadPending => _pendingScene != null;

    private void ApplySceneLoad()
    {
        var entry = _pendingScene!;
        _pendingScene = null;
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Transform.Parent == null && !o.KeptAcrossLoads) DestroyNow(o);
        _pendingDestroy.Clear();
        _timedDestroy.RemoveAll(t => !t.obj.IsAlive);
        // A new scene starts without copies kept from the old one.
        foreach (var kept in _kept.Values)
            foreach (var copy in kept) CopyReviver.MarkKept(copy, false);
        _kept.Clear();
        CompactObjects();
        SceneGeneration++;
        foreach (var s in _systems) Safe(s.SceneUnloaded, s, "SceneUnloaded");
        SceneName = entry.Name;
        SceneIndex = entry.Index;
        Log.Info($"Scene '{entry.Name}' loaded");
        BeginDeferWake();
        try { entry.Build(this); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            Log.Error($"Scene '{entry.Name}' failed to build: {ex.GetType().Name}: {ex.Message}");
        }
        finally { EndDeferWake(); }
    }

    /// <summary>End of frame: timed and requested destruction, then a requested scene load.</summary>
    internal void EndOfFrame()
    {
        if (_timedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble;
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at, life) = _timedDestroy[i];
                // Asked of an object now gone, or of an earlier life of a reused copy.
                if (!obj.IsAlive || obj.Life != life) { _timedDestroy.RemoveAt(i); continue; }
                if (at <= now + 1e-9) { _timedDestroy.RemoveAt(i); Destroy(obj); }
            }
        }
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            var objs = Rent();
            objs.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var o in objs) DestroyNow(o);
            Return(objs);
            var comps = RentComponents();
            comps.AddRange(_pendingComponentDestroy);
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            Return(comps);
        }
        if (_pendingScene != null) ApplySceneLoad();
        CompactObjects();
        foreach (var h in _hooks) h.Compact();
    }

    private void CompactObjects()
    {
        if (!_objectsDirty) return;
        _objects.RemoveAll(o => !o.IsAlive);
        _objectsDirty = false;
    }

    /// <summary>How many live objects of each tag exist (active or not).</summary>
    public Dictionary<string, int> CountByTag()
    {
        var d = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in _objects)
            if (o.IsAlive) d[o.Tag] = d.TryGetValue(o.Tag, out var n) ? n + 1 : 1;
        return new Dictionary<string, int>(d);
    }

    // ---------------------------------------------------------------- hook bookkeeping

    private sealed class HookList
    {
        private readonly int _hook;
        private readonly List<Component?> _items = new();
        private int _holes;

        public HookList(int hook) => _hook = hook;
        public int Count => _items.Count;
        public Component? this[int i] => _items[i];

        public void Add(Component c)
        {
            c.HookSlots![_hook] = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            var slot = c.HookSlots![_hook];
            if (slot < 0) return;
            _items[slot] = null;
            c.HookSlots[_hook] = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                c.HookSlots![_hook] = w;
                _items[w++] = c;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }

    private static class HookInfo
    {
        private static readonly ConcurrentDictionary<Type, int> Cache = new();
        private static readonly string[] Names = { "OnFrame", "OnPhysicsStep", "OnLateFrame", "OnDrawGui" };

        public static int For(Type t) => Cache.GetOrAdd(t, static t =>
        {
            // A type's first sight is while a scene is built: its routines' calls are made now too.
            Messages.PrepareRoutines(t);
            int flags = 0;
            for (int h = 0; h < Names.Length; h++)
            {
                var m = t.GetMethod(Names[h], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    flags |= 1 << h;
            }
            return flags;
        });
    }
}

/// <summary>The engine's calls in a frame, in the order the host makes them.</summary>
internal enum SystemPhase { BeginFrame, PhysicsStep, Render, BeginGui, EndGui, EndFrame }

/// <summary>Measures the calls of a frame one by one: <see cref="Begin"/> before a call, <see cref="End"/> after it.</summary>
public interface IFrameProbe
{
    void Begin();
    /// <summary>The call just made: a component's hook or an engine system's phase.</summary>
    void End(object owner, string what);
}

/// <summary>The size of the screen the game draws to, in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The window has the keyboard (headless runs always do).</summary>
    public bool Focused { get; set; } = true;
}
