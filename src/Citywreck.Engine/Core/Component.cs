using System.Collections;
using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// The base of every behaviour. Hooks are called by the world in the frame order:
/// wake, enabled, start (once, before the first frame), physics step, frame, late frame, GUI, destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The world of this component's object (throws for templates).</summary>
    public World World => SceneObject.World ?? throw new InvalidOperationException($"{SceneObject.Name} is a template, not in a world.");

    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public DebugLog Log => World.Log;
    public WorldRandom Random => World.Random;

    public bool IsAlive { get; internal set; } = true;

    internal bool Woken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>A fresh copy's engine state: alive, not yet woken, in no hook list.</summary>
    internal void ResetEngineState()
    {
        Revive(_enabled);
        HookSlots = null;
    }

    /// <summary>Back to a not-yet-woken state for a kept copy being reused; its hook slots (all free now) are kept.</summary>
    internal void Revive(bool enabled)
    {
        IsAlive = true;
        Woken = false;
        Started = false;
        EnabledCalled = false;
        _enabled = enabled;
    }

    /// <summary>Slots in the world's hook lists (frame, physics, late, GUI); null while unregistered.</summary>
    internal int[]? HookSlots { get; set; }

    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDrawGui() { }
    protected internal virtual void OnDestroyed() { }

    // Physics reports; the other side is given as its collider component.
    protected internal virtual void OnTriggerEnter(Component other) { }
    protected internal virtual void OnTriggerExit(Component other) { }
    protected internal virtual void OnCollide(CollisionReport report) { }
    protected internal virtual void OnCapsuleHit(CapsuleHitReport hit) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string message, object? arg = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(message, arg, requireReceiver);

    /// <summary>The same with a value argument, lent in a reused box instead of boxed per call.</summary>
    public void SendMessage<T>(string message, T arg, bool requireReceiver = false) where T : struct =>
        SceneObject.SendMessage(message, arg, requireReceiver);

    /// <summary>Starts a timed routine owned by this component; refused (with a log line) on an inactive object. Yield its handle to wait for it.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine, null) is { } r ? new RoutineHandle(r) : default;

    /// <summary>
    /// Starts a routine by method name (a method returning <see cref="IEnumerator"/>, with no or one
    /// parameter); false when there is none or the object is inactive. Stop it by the same name.
    /// </summary>
    public bool StartRoutine(string methodName, object? arg = null)
    {
        var enumerator = Messages.InvokeForRoutine(this, methodName, arg);
        if (enumerator == null)
        {
            Log.Error($"Routine '{methodName}' not found on {GetType().Name}");
            return false;
        }
        return World.Routines.Start(this, enumerator, methodName) != null;
    }

    /// <summary>The same with a value argument, lent in a reused box instead of boxed per start (a tick count).</summary>
    public bool StartRoutine<T>(string methodName, T arg) where T : struct
    {
        var box = ReusedBox<T>.Rent(arg);
        try { return StartRoutine(methodName, (object)box); }
        finally { ReusedBox<T>.Return(); }
    }

    public void StopRoutine(RoutineHandle routine) { if (routine.Current is { } r) World.Routines.Stop(r); }
    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);
    public void Destroy(Component component) => World.Destroy(component);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) => World.Copy(original, position, rotation);
    public SceneObject Instantiate(SceneObject original) => World.Copy(original);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
