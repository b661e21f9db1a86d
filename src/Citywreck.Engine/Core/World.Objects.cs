using System.Numerics;

namespace Citywreck.Engine;

public sealed partial class World
{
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
}
