/*
 * Duplicates a tree of scene objects in two passes. CloneTree builds the twin of every object,
 * transform and live component and records each pair in _map; Copy then runs CopyFields over the
 * gathered components, so a field pointing to a later sibling already finds its twin. CopyValue
 * decides for each value whether it is replaced, shared or copied in depth, calling itself for
 * elements and CopyFields for records. The map and pending list belong to one instance, while the
 * type caches are static and shared by all copiers. Registering and waking the result is left to
 * World.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Citywreck.Engine;

/// <summary>
/// Deep copy of an object tree. References into the copied tree are remapped to the copy,
/// references outside it are kept, plain data records, arrays and lists are copied, assets are shared.
/// </summary>
internal sealed class ObjectCopier
{
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor and gives a
    /// shallow copy whose fields still hold the original's references; CopyFields relies on this
    /// and writes only what must differ.
    /// </summary>
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, TypeKind> KindCache = new();

    private readonly Dictionary<object, object> _map;
    private readonly World _world;

    /// <summary>
    /// Keys are compared by reference, so two separate records that are Equal to each other still
    /// get two separate copies.
    /// </summary>
    public ObjectCopier(World world) : this(world, new Dictionary<object, object>(ReferenceEqualityComparer.Instance)) { }

    /// <summary>A copier that maps through <paramref name="map"/> (the reviver shares its own).</summary>
    public ObjectCopier(World world, Dictionary<object, object> map)
    {
        _world = world;
        _map = map;
    }

    internal enum TypeKind { Shared, DeepCopy, Array, List, Dictionary, HashSet }

    public SceneObject Copy(SceneObject original, Transform? parent)
    {
        var root = CloneTree(original, parent, isRoot: true);
        // Second pass: copy component fields now that every object of the tree has its twin.
        foreach (var pair in _pendingComponents) CopyFields(pair.original, pair.copy);
        return root;
    }

    /// <summary>
    /// Filled by CloneTree and read by Copy, but not emptied afterwards, so an instance serves one
    /// Copy call; World makes a new copier for each tree.
    /// </summary>
    private readonly List<(Component original, Component copy)> _pendingComponents = new();

    private SceneObject CloneTree(SceneObject original, Transform? parent, bool isRoot)
    {
        // Only the root is renamed: "Crate" becomes "Crate(Clone)", while its children keep their
        // names, so lookups by child name work in the copy too.
        var copy = new SceneObject(_world, isRoot ? original.CopyName : original.Name);
        // Silently: the world files the copy under its tag when it registers it, once.
        copy.SetTagSilently(original.Tag);
        copy.SetLayerSilently(original.Layer);
        // The copy already has its World, so SetActive could report an activation change for a
        // half-built object.
        copy.SetActiveSilently(original.ActiveSelf);
        _map[original] = copy;
        _map[original.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(original.Transform);
        if (parent != null) copy.Transform.SetParentSilently(parent);
        foreach (var c in original.Components)
        {
            // A destroyed component gets no twin and no entry in _map, so a field that refers to
            // it keeps the original reference.
            if (!c.IsAlive) continue;
            var cc = (Component)CloneMethod.Invoke(c, null)!;
            cc.ResetEngineState();
            // The shallow clone still names the original's object as its owner until this is set.
            cc.SceneObject = copy;
            copy.AttachComponentSilently(cc);
            _map[c] = cc;
            _pendingComponents.Add((c, cc));
        }
        foreach (var child in original.Transform.Children)
            CloneTree(child.SceneObject, copy.Transform, isRoot: false);
        return copy;
    }

    /// <summary>
    /// Expects copy to be a shallow clone of original. Fields whose value comes back as the same
    /// reference are left alone.
    /// </summary>
    private void CopyFields(object original, object copy)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            if (f.IsDefined(typeof(NonCopiedAttribute)) || f.IsDefined(typeof(KeptOnReuseAttribute)))
            {
                // Marked fields must not keep what the clone took over: a reference becomes null
                // and a struct is zeroed. Field initializers do not run here.
                f.SetValue(copy, f.FieldType.IsValueType ? RuntimeHelpers.GetUninitializedObject(f.FieldType) : null);
                continue;
            }
            var v = f.GetValue(original);
            var nv = CopyValue(v);
            if (!ReferenceEquals(v, nv)) f.SetValue(copy, nv);
        }
    }

    public object? CopyValue(object? v)
    {
        if (v == null) return null;
        // Must come before IsShared, which returns objects and components as they are; the other
        // way round, references inside the tree would still point at the original.
        if (_map.TryGetValue(v, out var mapped)) return mapped;
        if (IsShared(v, out var same)) return same;
        if (v is Delegate d) return CopyDelegate(d);
        var type = v.GetType();
        switch (KindOf(type))
        {
            case TypeKind.Array:
            {
                var arr = (Array)v;
                var elem = type.GetElementType()!;
                var na = Array.CreateInstance(elem, arr.Length);
                // Recorded before the elements are copied, so a cycle leading back here ends at
                // this copy, and a second field holding the same array gets the same copy.
                _map[v] = na;
                if (IsPlainValue(elem)) Array.Copy(arr, na, arr.Length);
                else if (arr.Rank == 1)
                    for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i)), i);
                else Array.Copy(arr, na, arr.Length);
                return na;
            }
            case TypeKind.List:
            {
                var list = (IList)v;
                // With the original's room, so the copy's first uses do not grow it.
                var capacity = type.GetProperty("Capacity")!.GetValue(v);
                var nl = (IList)Activator.CreateInstance(type, capacity)!;
                _map[v] = nl;
                foreach (var item in list) nl.Add(CopyValue(item));
                return nl;
            }
            case TypeKind.Dictionary:
            {
                var dict = (IDictionary)v;
                var nd = (IDictionary)Activator.CreateInstance(type)!;
                _map[v] = nd;
                // Keys are copied too, so a dictionary keyed by components of the tree is keyed by
                // their twins.
                foreach (DictionaryEntry e in dict) nd[CopyValue(e.Key)!] = CopyValue(e.Value);
                return nd;
            }
            case TypeKind.HashSet:
            {
                var ns = Activator.CreateInstance(type)!;
                _map[v] = ns;
                // The element type is known only at run time and HashSet has no non-generic
                // interface with Add, so it is called by reflection.
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)v) add.Invoke(ns, new[] { CopyValue(item) });
                return ns;
            }
            case TypeKind.DeepCopy:
            {
                if (type.IsValueType)
                {
                    // A Vector3 returns here unchanged, as the box already holds all its data. A
                    // struct with references goes on to be cloned, and is not put in _map because
                    // a box has no lasting identity.
                    if (IsPlainValue(type)) return v;
                    var boxed = CloneMethod.Invoke(v, null)!;
                    CopyFields(v, boxed);
                    return boxed;
                }
                var clone = CloneMethod.Invoke(v, null)!;
                _map[v] = clone;
                CopyFields(v, clone);
                return clone;
            }
            default:
                return v;
        }
    }

    /// <summary>
    /// Values every copy takes as they are: objects, components, assets, texts and plain values (a
    /// routine is dropped: a copy starts none). True with what the copy holds.
    /// </summary>
    internal static bool IsShared(object v, out object? same)
    {
        // A true result with a null value means "store null", so callers must test the result and
        // not the value.
        switch (v)
        {
            case SceneObject:
            case Transform:
            case Component:
            case World:
            case IAsset:
            case string:
                same = v;
                return true;
            case Routine:
                same = null;
                return true;
        }
        var type = v.GetType();
        same = v;
        return type.IsPrimitive || type.IsEnum;
    }

    private object CopyDelegate(Delegate d)
    {
        // Most delegates point outside the copied tree and are shared as they are.
        if (d.HasSingleTarget) return d.Target != null && _map.TryGetValue(d.Target, out var t) ? Delegate.CreateDelegate(d.GetType(), t, d.Method) : d;
        // Rebuilt part by part in calling order: with handlers A inside the tree and B outside,
        // the copy calls A's twin, then B.
        var list = d.GetInvocationList();
        Delegate? result = null;
        foreach (var single in list)
        {
            var target = single.Target;
            Delegate part = single;
            if (target != null && _map.TryGetValue(target, out var newTarget))
                part = Delegate.CreateDelegate(d.GetType(), newTarget, single.Method);
            result = Delegate.Combine(result, part);
        }
        return result!;
    }

    private static readonly ConcurrentDictionary<Type, bool> PlainCache = new();

    /// <summary>A value type with no references inside: copying the bits is a full copy.</summary>
    internal static bool IsPlainValue(Type t) => PlainCache.GetOrAdd(t, static t =>
        t.IsPrimitive || t.IsEnum || t.IsPointer ||
        t.IsValueType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(f => f.FieldType != t && IsPlainValue(f.FieldType)));

    internal static TypeKind KindOf(Type t) => KindCache.GetOrAdd(t, static t =>
    {
        if (t.IsArray) return TypeKind.Array;
        if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            if (g == typeof(List<>)) return TypeKind.List;
            if (g == typeof(Dictionary<,>)) return TypeKind.Dictionary;
            if (g == typeof(HashSet<>)) return TypeKind.HashSet;
        }
        // Tested before the assembly name, or an asset class of our own would count as DeepCopy.
        if (typeof(IAsset).IsAssignableFrom(t)) return TypeKind.Shared;
        // Only our own types are data records we know how to copy; library types are shared.
        var asm = t.Assembly.GetName().Name ?? "";
        // A generic type counts by the assembly of its definition, so a Stack of our own records
        // is still a library type and stays shared.
        if (asm.StartsWith("Citywreck", StringComparison.Ordinal)) return TypeKind.DeepCopy;
        if (t.IsValueType && t.Namespace == "System.Numerics") return TypeKind.DeepCopy;
        return TypeKind.Shared;
    });

    internal static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields leaves out private fields of base classes, so each level is read by itself.
        // Stopping at Component keeps CopyFields from overwriting the engine state and owner set
        // in CloneTree.
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
