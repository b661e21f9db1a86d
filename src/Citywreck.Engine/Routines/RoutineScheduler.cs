using System.Collections;

namespace Citywreck.Engine;

/// <summary>Runs the timed routines of a world between frames and after physics steps.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly Dictionary<Component, List<Routine>> _byOwner = new(256, ReferenceEqualityComparer.Instance);
    // Ended routines nobody holds, and the owners' emptied lists, ready for the next start.
    private readonly Stack<Routine> _free = new(64);
    private readonly Stack<List<Routine>> _freeLists = new(32);

    public RoutineScheduler(World world)
    {
        _world = world;
        // Enough for a busy fight from the start: a routine made in play is garbage when a life ends.
        for (int i = 0; i < 32; i++)
        {
            _free.Push(new Routine());
            _freeLists.Push(new List<Routine>(8));
        }
    }

    public int Count => _running.Count;

    /// <summary>Starts a routine; once it ends the scheduler reuses it for a later start.</summary>
    public Routine? Start(Component owner, IEnumerator body, string? name)
    {
        if (!owner.IsAlive || !owner.SceneObject.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine '{name ?? body.GetType().Name}' couldn't be started because the object '{owner.SceneObject.Name}' is inactive");
            return null;
        }
        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.Begin(owner, body, name);
        _running.Add(r);
        if (!_byOwner.TryGetValue(owner, out var list))
            _byOwner[owner] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Routine>(8);
        list.Add(r);
        // Like any routine, it runs at once up to its first wait.
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.EndSteps();
        if (!_byOwner.TryGetValue(r.Owner, out var list)) return;
        // By reference: no comparer is made for the first stop of a run.
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], r)) { list.RemoveAt(i); break; }
    }

    public void StopByName(Component owner, string name)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count && list[i].Name == name) Stop(list[i]);
    }

    public void StopAll(Component owner)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        foreach (var r in list)
        {
            r.IsRunning = false;
            r.EndSteps();
        }
        _byOwner.Remove(owner);
        list.Clear();
        _freeLists.Push(list);
    }

    public int CountFor(Component owner) => _byOwner.TryGetValue(owner, out var l) ? l.Count : 0;

    /// <summary>Resumes every routine whose wait is over (the per-frame pass).</summary>
    public void RunFrame()
    {
        var frame = _world.Time.FrameCount;
        var now = _world.Time.TimeAsDouble;
        var real = _world.Time.RealTimeAsDouble;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.None => true,
                Routine.WaitKind.Frame => frame >= r.ReadyFrame,
                Routine.WaitKind.Scaled => now + 1e-9 >= r.ResumeAt && frame >= r.ReadyFrame,
                Routine.WaitKind.Real => real + 1e-9 >= r.ResumeAt && frame >= r.ReadyFrame,
                Routine.WaitKind.Until => frame >= r.ReadyFrame && SafeCondition(r),
                Routine.WaitKind.Routine => r.Inner == null || r.Inner.Life != r.InnerLife || !r.Inner.IsRunning,
                _ => false,
            };
            if (!ready) continue;
            var probe = _world.Probe;
            if (probe == null) Advance(r);
            else
            {
                probe.Begin();
                Advance(r);
                probe.End(r.Owner, r.Name ?? "routine");
            }
        }
        Compact();
    }

    /// <summary>Drops ended routines from the running list and keeps them to be reused.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) { _running[kept++] = r; continue; }
            r.Clear();
            _free.Push(r);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    public void RunPhysics()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.Physics) Advance(r);
        }
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception ex) when (!_world.Options.RethrowExceptions)
        {
            _world.Log.Error($"Routine '{r.Name}' wait condition failed: {ex.Message}");
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy) { Stop(r); return; }
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) when (!_world.Options.RethrowExceptions)
            {
                _world.Log.Error($"Routine '{r.Name ?? top.GetType().Name}' on {r.Owner.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!moved)
            {
                if (!r.Pop()) { Stop(r); return; }
                continue; // resume the outer iterator at once
            }
            var frame = _world.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                case WaitNextFrame:
                    r.Kind = Routine.WaitKind.Frame; r.ReadyFrame = frame + 1; return;
                case WaitPhysicsStep:
                    r.Kind = Routine.WaitKind.Physics; return;
                case WaitSeconds ws:
                    r.Kind = ws.Scaled ? Routine.WaitKind.Scaled : Routine.WaitKind.Real;
                    r.ResumeAt = (ws.Scaled ? _world.Time.TimeAsDouble : _world.Time.RealTimeAsDouble) + ws.Duration;
                    r.ReadyFrame = frame + 1;
                    return;
                case WaitUntil wu:
                    r.Kind = Routine.WaitKind.Until; r.Condition = wu.Condition; r.ReadyFrame = frame;
                    if (SafeCondition(r)) continue;
                    r.ReadyFrame = frame + 1;
                    return;
                case RoutineHandle handle:
                    // Waits for another routine; one already over (or never started) lets it go on at once.
                    var inner = handle.Current;
                    if (inner == null || !inner.IsRunning) continue;
                    r.Kind = Routine.WaitKind.Routine; r.Inner = inner; r.InnerLife = inner.Life;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Kind = Routine.WaitKind.Frame; r.ReadyFrame = frame + 1; return;
            }
        }
    }
}
