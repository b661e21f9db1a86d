using System.Reflection;
using System.Collections.Concurrent;

namespace Citywreck.Engine;

public sealed partial class World
{
    // ---------------------------------------------------------------- calling hooks and systems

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
