/*
 * Decides when a component wakes, is switched on or off, and joins or leaves the per-frame hook
 * lists. Adding a component, changing its enabled flag, switching an object and ending a deferral
 * lead to Activate or Deactivate, which keep the Woken and EnabledCalled flags in step with the
 * hook lists. While _deferDepth is above zero, added or switched-on components gather in _deferred
 * until the outermost EndDeferWake. OnStart is not called here: Activate queues the component for
 * RunPendingStarts.
 */
namespace Citywreck.Engine;

public sealed partial class World
{
    // ---------------------------------------------------------------- lifecycle

    /// <summary>While deferred, new components wait to wake until <see cref="EndDeferWake"/> (used while building).</summary>
    public void BeginDeferWake() => _deferDepth++;

    public void EndDeferWake()
    {
        if (_deferDepth == 0) return;
        if (--_deferDepth > 0) return;
        // Walks a copy, because a hook run by Activate may open a new deferral and add to
        // _deferred.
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
        // A component not yet woken is left alone; its first Activate reads Enabled itself.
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
                    // A child may be switched off itself, or by a hook that ran earlier in this
                    // walk.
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
                        // Also stops routines of components that were already disabled.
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

    /// <summary>
    /// Spare lists: a nested call pops another list, so it can't disturb the walk of its caller.
    /// </summary>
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
        // Waking happens once, even for a disabled component. The flag is set before the call, so
        // a nested Activate can't wake it again.
        if (!c.Woken)
        {
            c.Woken = true;
            CallLifecycle(c, Lifecycle.Wake);
        }
        // Checked after OnWake, which may have destroyed or disabled the component or switched its
        // object off.
        if (!c.IsAlive || !c.Enabled || c.EnabledCalled || !c.SceneObject.ActiveInHierarchy) return;
        c.EnabledCalled = true;
        CallLifecycle(c, Lifecycle.Enabled);
        if (!c.EnabledCalled) return; // disabled itself while being enabled
        RegisterHooks(c);
        // May queue a component twice if it is switched off and on before starting;
        // RunPendingStarts skips it once Started is set.
        if (!c.Started) _pendingStart.Add(c);
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        // Hooks leave before OnDisabled runs, so one that throws can't leave the component
        // registered.
        UnregisterHooks(c);
        CallLifecycle(c, Lifecycle.Disabled);
    }

    private void RegisterHooks(Component c)
    {
        var flags = HookInfo.For(c.GetType());
        if (flags == 0) return;
        PrepareHookSlots(c);
        // Bit h stands for list h: OnFrame and OnLateFrame give 1 + 4 = 5, so lists 0 and 2. A
        // slot of 0 or more means already listed.
        for (int h = 0; h < HookCount; h++)
            if ((flags & (1 << h)) != 0 && c.HookSlots![h] < 0) _hooks[h].Add(c);
    }

    // Made when a component joins the world (while a scene is built), not when it is first switched
    // on in play: a prop's sound starts with its wreck.
    private static void PrepareHookSlots(Component c) => c.HookSlots ??= new[] { -1, -1, -1, -1 };

    private void UnregisterHooks(Component c)
    {
        if (c.HookSlots == null) return;
        // Remove leaves a null hole instead of shifting items, so a RunHook loop under way keeps
        // its indexes; EndOfFrame closes the holes.
        for (int h = 0; h < HookCount; h++)
            if (c.HookSlots[h] >= 0) _hooks[h].Remove(c);
    }
}
