using System.Numerics;

namespace Citywreck.Engine;

/// <summary>
/// A thing in the world: a name, tag, layer, active flag, a transform and its components.
/// An object made with <c>new SceneObject(name)</c> belongs to no world: it is a template,
/// copied into a world with <see cref="World.Copy(SceneObject, Vector3, Quaternion)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes a template (an object outside every world).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    internal SceneObject(World world, string name) : this(name)
    {
        World = world;
    }

    public string Name { get; set; }

    /// <summary>The name a copy of this object gets ("Name(Clone)"), made once.</summary>
    internal string CopyName => _copyName != null && _copyNameOf == Name ? _copyName : MakeCopyName();
    private string? _copyName, _copyNameOf;

    private string MakeCopyName()
    {
        _copyNameOf = Name;
        return _copyName = Name + "(Clone)";
    }

    /// <summary>
    /// On a template: destroyed copies are kept and the next copy revives one instead of building a new
    /// tree, for things made and destroyed all the time (swings, bursts, popups). Whoever holds a copy
    /// must let go of it when it is destroyed, as it may come back as another copy.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>A destroyed copy (or part of one) waiting in its world to be revived by the next copy of its template.</summary>
    public bool KeptForReuse { get; internal set; }

    /// <summary>The template a reusable copy was made from (on the copy's root).</summary>
    internal SceneObject? CopiedFrom { get; set; }

    /// <summary>Counts the lives of a reused copy, so what was asked of an earlier life does not reach a later one.</summary>
    /// <summary>Which life of a reused copy this is: a holder of a reference can tell a revived copy from the one it knew.</summary>
    public int Life { get; internal set; }
    private string _tag = Untagged;

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            World?.OnTagChanged(this, old);
        }
    }

    /// <summary>Sets the tag before the object is registered with its world (copies register themselves).</summary>
    internal void SetTagSilently(string tag) => _tag = tag ?? Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            World?.NotifyLayerChanged(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for a template.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World == null;

    /// <summary>False once the object has been destroyed (it stays a C# object).</summary>
    public bool IsAlive { get; internal set; } = true;

    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Scene generation the object was made in; objects of an unloaded scene are gone.</summary>
    internal int SceneGeneration { get; set; }

    internal bool DestroyPending { get; set; }

    public ReadOnlyItems<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (!IsAlive && !DestroyPending) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var nowActive = ActiveInHierarchy;
        if (World != null && wasActive != nowActive) World.OnActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before it wakes, like designer fields.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        configure?.Invoke(c);
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Counts changes to the component list, so what is worked out from it can be kept until it changes.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void AttachComponent(Component c)
    {
        c.SceneObject = this;
        _components.Add(c);
        ComponentsVersion++;
        World?.OnComponentAdded(c);
    }

    // Components destroyed on a reused copy, with the place each had, latest last.
    private List<(int index, Component part)>? _removed;

    internal void KeepRemoved(Component c) => (_removed ??= new()).Add((_components.IndexOf(c), c));

    /// <summary>Puts destroyed components back where they were, latest first, so the order is as before.</summary>
    internal void RestoreRemoved()
    {
        if (_removed == null) return;
        for (int i = _removed.Count - 1; i >= 0; i--)
        {
            var (index, part) = _removed[i];
            _components.Insert(index, part);
        }
        _removed.Clear();
        ComponentsVersion++;
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    // Used while copying: the world wakes the finished copy as a whole.
    internal void AttachComponentSilently(Component c)
    {
        _components.Add(c);
        ComponentsVersion++;
    }
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void SetLayerSilently(int layer) => _layer = layer;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    /// <summary>The same into a list of the caller's (cleared first), for code that runs often.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>This object's component first, then its children's, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same into a list of the caller's (cleared first), for code that runs often.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method named <paramref name="message"/> on every component of this object.</summary>
    public void SendMessage(string message, object? arg = null, bool requireReceiver = false)
    {
        Messages.Send(this, message, arg, requireReceiver);
    }

    /// <summary>The same with a value argument, lent in a reused box instead of boxed per call (a hit's direction).</summary>
    public void SendMessage<T>(string message, T arg, bool requireReceiver = false) where T : struct
    {
        var box = ReusedBox<T>.Rent(arg);
        try { Messages.Send(this, message, box, requireReceiver); }
        finally { ReusedBox<T>.Return(); }
    }

    /// <summary>Adds the object and all its descendants (self first, depth first) to a list, making no garbage.</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.CollectSelfAndDescendants(into);
    }

    /// <summary>Walks the object and all its descendants (self first).</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    internal void OnParentChanged()
    {
        World?.OnParentChanged(this);
    }

    public override string ToString() => $"{Name} ({Tag})";
}
