namespace Citywreck.Engine;

public sealed partial class World
{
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
}
