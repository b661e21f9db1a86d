namespace Citywreck.Engine;

public sealed partial class World
{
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
}
