/*
 * Revives a kept copy in two passes: Pair walks template and copy side by side, resets engine
 * state and records which copy object stands for which template object, then a compiled resetter
 * per component type moves the fields. Those resetters call back into Reset for each reference
 * that is neither plain nor skipped by attribute, and Reset works in place where it can or hands
 * over to ObjectCopier. The instance's map and component list hold the state of one Revive call,
 * while compiled delegates are cached statically by type. Pairing goes by index, so removed parts
 * have to be back and the shapes equal before Revive runs.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace Citywreck.Engine;

/// <summary>
/// Brings a kept copy of a template back to the template's state, as a fresh copy would be, but
/// reusing the copy's own objects, components, lists, arrays and records instead of making new ones.
/// Field values are moved by compiled code, so plain values are never boxed.
/// </summary>
internal sealed class CopyReviver
{
    /// <summary>
    /// Template object to its twin in the copy, compared by reference so that equal but distinct
    /// objects stay apart. Pair fills it with the scene tree, and Reset adds containers and records
    /// as it meets them.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<(Component template, Component copy)> _components = new(32);
    private readonly ObjectCopier _fallback;

    /// <summary>
    /// The copier gets the very same dictionary, not a snapshot, so values it copies afresh can
    /// resolve to the twins Pair recorded. That is why the map is only ever cleared, never
    /// replaced.
    /// </summary>
    public CopyReviver(World world) => _fallback = new ObjectCopier(world, _map);

    /// <summary>
    /// Compiles the resets a template's copies will need (its components and the lists and records
    /// they hold), so the first revival in play does not compile them.
    /// </summary>
    public static void PrepareFor(SceneObject template)
    {
        foreach (var c in template.Components) PrepareType(c.GetType());
        for (int i = 0; i < template.Transform.ChildCount; i++) PrepareFor(template.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Follows declared field types, so a subclass stored in a field, or the record type of a
    /// list's items, is still compiled at its first reset. Registering the type before walking its
    /// fields is what ends the recursion when a type refers to itself, directly or through others.
    /// </summary>
    private static void PrepareType(Type type)
    {
        if (Resetters.ContainsKey(type)) return;
        ResetterFor(type);
        foreach (var f in ObjectCopier.FieldsOf(type))
        {
            var ft = f.FieldType;
            if (ft.IsValueType || ft == typeof(string)) continue;
            switch (ObjectCopier.KindOf(ft))
            {
                case ObjectCopier.TypeKind.List: ListResetterFor(ft); break;
                case ObjectCopier.TypeKind.DeepCopy when !ft.IsAbstract && !ft.IsInterface: PrepareType(ft); break;
            }
        }
    }

    /// <summary>Puts back the components destroyed on the copy in its life, all through the tree.</summary>
    public static void RestoreParts(SceneObject copy)
    {
        copy.RestoreRemoved();
        var t = copy.Transform;
        // Done before the loop, so that ChildCount takes in the children just put back and their
        // own parts are restored too.
        t.RestoreRemovedChildren();
        for (int i = 0; i < t.ChildCount; i++) RestoreParts(t.GetChild(i).SceneObject);
    }

    /// <summary>Marks a whole kept tree as waiting to be reused, or not.</summary>
    public static void MarkKept(SceneObject copy, bool kept)
    {
        copy.KeptForReuse = kept;
        var t = copy.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkKept(t.GetChild(i).SceneObject, kept);
    }

    /// <summary>Same objects, components (by type, in order) and children as the template.</summary>
    public static bool SameShape(SceneObject template, SceneObject copy)
    {
        // Checks exactly what Pair's indexing relies on. Order counts: components A, B against B,
        // A fail. A destroyed component still listed on the template also refuses the match;
        // names, tags and field values are not compared.
        var tc = template.Components;
        var cc = copy.Components;
        if (tc.Count != cc.Count) return false;
        for (int i = 0; i < tc.Count; i++)
            if (!tc[i].IsAlive || tc[i].GetType() != cc[i].GetType()) return false;
        var tt = template.Transform;
        var ct = copy.Transform;
        if (tt.ChildCount != ct.ChildCount) return false;
        for (int i = 0; i < tt.ChildCount; i++)
            if (!SameShape(tt.GetChild(i).SceneObject, ct.GetChild(i).SceneObject)) return false;
        return true;
    }

    /// <summary>
    /// Expects a copy that passes SameShape: with fewer components or children than the template,
    /// indexing would fail halfway and leave the copy partly reset. Not reentrant, since the map
    /// and list belong to the call in progress.
    /// </summary>
    public void Revive(SceneObject template, SceneObject copy)
    {
        _map.Clear();
        _components.Clear();
        try
        {
            Pair(template, copy, isRoot: true);
            // Fields last, once every object of the tree has its twin to point at.
            foreach (var (t, c) in _components) ResetterFor(t.GetType())(t, c, this);
        }
        finally
        {
            // Runs on failure as well, so the reviver keeps neither tree reachable and no stale
            // twin can answer a lookup in the next revival.
            _map.Clear();
            _components.Clear();
        }
    }

    private void Pair(SceneObject t, SceneObject o, bool isRoot)
    {
        o.Name = isRoot ? t.CopyName : t.Name;
        o.SetTagSilently(t.Tag);
        o.SetLayerSilently(t.Layer);
        o.SetActiveSilently(t.ActiveSelf);
        o.IsAlive = true;
        o.DestroyPending = false;
        o.KeptAcrossLoads = false;
        o.KeptForReuse = false;
        // Goes up by one per revival, so a Life value remembered from before no longer equals the
        // object's.
        o.Life++;
        _map[t] = o;
        _map[t.Transform] = o.Transform;
        o.Transform.CopyLocalFrom(t.Transform);
        var tc = t.Components;
        var oc = o.Components;
        for (int i = 0; i < tc.Count; i++)
        {
            // Writes the enabled flag directly, without the world notification the Enabled setter
            // sends, and clears the woken and started marks. Hook slots are left alone.
            oc[i].Revive(tc[i].Enabled);
            _map[tc[i]] = oc[i];
            _components.Add((tc[i], oc[i]));
        }
        for (int i = 0; i < t.Transform.ChildCount; i++)
            Pair(t.Transform.GetChild(i).SceneObject, o.Transform.GetChild(i).SceneObject, isRoot: false);
    }

    /// <summary>
    /// The value a fresh copy would hold for <paramref name="value"/> (the template's), made from
    /// <paramref name="old"/> (the kept copy's) where that can be reset in place.
    /// </summary>
    public object? Reset(object? value, object? old)
    {
        // The order of these checks matters. The map comes first, so a reference into the
        // template's tree becomes the copy's twin, and an object reached twice gives one result:
        // two fields sharing a list on the template share one on the copy.
        if (value == null) return null;
        if (_map.TryGetValue(value, out var mapped)) return mapped;
        if (ObjectCopier.IsShared(value, out var same)) return same;
        var type = value.GetType();
        // Cases with nothing to reset in place. If old is the template's own object, resetting it
        // would write into the template; if its runtime type differs, the type's resetter would
        // not fit it.
        if (value is Delegate || old == null || ReferenceEquals(old, value) || old.GetType() != type || type.IsValueType)
            return _fallback.CopyValue(value);
        switch (ObjectCopier.KindOf(type))
        {
            case ObjectCopier.TypeKind.Array:
            {
                var from = (Array)value;
                var into = (Array)old;
                // An array cannot change its length, so 3 elements against 4 means a new array;
                // only one-dimensional arrays are handled below.
                if (from.Length != into.Length || from.Rank != 1) return _fallback.CopyValue(value);
                // Recorded before the elements are visited, so an element that leads back to this
                // array finds its twin instead of recursing forever.
                _map[value] = into;
                var elem = type.GetElementType()!;
                if (ObjectCopier.IsPlainValue(elem)) Array.Copy(from, into, from.Length);
                else if (!elem.IsValueType)
                {
                    // Array covariance lets an array with any reference element type be viewed as
                    // object[]. The old element is passed along, so each slot's object can be
                    // reused in its turn.
                    var f = (object?[])from;
                    var t = (object?[])into;
                    for (int i = 0; i < f.Length; i++) t[i] = Reset(f[i], t[i]);
                }
                else
                    for (int i = 0; i < from.Length; i++) into.SetValue(_fallback.CopyValue(from.GetValue(i)), i);
                return into;
            }
            case ObjectCopier.TypeKind.List:
                _map[value] = old;
                ListResetterFor(type)(value, old, this);
                return old;
            case ObjectCopier.TypeKind.Dictionary:
            case ObjectCopier.TypeKind.HashSet:
                // Templates mostly hold empty ones, which empty the copy's own; a filled one is copied afresh.
                if (!EmptierFor(type)(value, old)) return _fallback.CopyValue(value);
                // Recorded only once the emptying has succeeded, because a filled template
                // collection is answered with a new one and not with old.
                _map[value] = old;
                return old;
            case ObjectCopier.TypeKind.DeepCopy:
                _map[value] = old;
                ResetterFor(type)(value, old, this);
                return old;
            default:
                return value;
        }
    }

    // ------------------------------------------------------------------ compiled field resets

    private delegate void FieldsReset(object template, object copy, CopyReviver reviver);

    /// <summary>
    /// Shared by every reviver: the delegates take the reviver as an argument and hold no state of
    /// a single revival.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldsReset> Resetters = new();
    private static readonly ConcurrentDictionary<Type, FieldsReset> ListResetters = new();

    /// <summary>
    /// Found by name alone, so an overload of Reset would make this lookup ambiguous and break the
    /// type's initialization.
    /// </summary>
    private static readonly MethodInfo ResetMethod = typeof(CopyReviver).GetMethod(nameof(Reset))!;
    private static readonly MethodInfo SetSlowMethod = typeof(CopyReviver).GetMethod(nameof(SetSlow), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Building never asks for another type's resetter; nested records are looked up when Reset
    /// meets them, so types that refer to each other cause no loop here. Two threads may both build
    /// one, but a single result is kept.
    /// </summary>
    private static FieldsReset ResetterFor(Type type) => Resetters.GetOrAdd(type, static t => Build(t));

    /// <summary>
    /// Compiles one statement per field. A plain field F becomes d.F = s.F, and a list field L
    /// becomes d.L = (its type)reviver.Reset(s.L, d.L). The type must be a class: for a struct, d
    /// would be an unboxed duplicate and the writes would be lost.
    /// </summary>
    private static FieldsReset Build(Type type)
    {
        var template = Expression.Parameter(typeof(object), "template");
        var copy = Expression.Parameter(typeof(object), "copy");
        var reviver = Expression.Parameter(typeof(CopyReviver), "reviver");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(template, type)),
            Expression.Assign(d, Expression.Convert(copy, type)),
        };
        // Fields marked as kept on reuse get no statement at all, which is how the copy's own
        // buffers survive.
        foreach (var f in ObjectCopier.FieldsOf(type))
            if (!f.IsDefined(typeof(KeptOnReuseAttribute))) body.Add(FieldReset(f, s, d, reviver, template, copy));
        body.Add(Expression.Empty());
        var lambda = Expression.Lambda<FieldsReset>(Expression.Block(new[] { s, d }, body), template, copy, reviver);
        return lambda.Compile();
    }

    /// <summary>One field's reset: a straight move, a reset in place, or a slow reflected set for what compiled code cannot write.</summary>
    private static Expression FieldReset(FieldInfo f, ParameterExpression s, ParameterExpression d, ParameterExpression reviver,
        ParameterExpression template, ParameterExpression copy)
    {
        var ft = f.FieldType;
        Expression Slow(Expression value) => Expression.Call(SetSlowMethod, Expression.Constant(f), copy, Expression.Convert(value, typeof(object)));

        if (f.IsDefined(typeof(NonCopiedAttribute)))
        {
            var empty = Expression.Default(ft);
            if (!f.IsInitOnly) return Expression.Assign(Expression.Field(d, f), empty);
            // A fixed boxed default: setting it copies its bits and makes nothing.
            var boxed = ft.IsValueType ? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(ft) : null;
            return Expression.Call(SetSlowMethod, Expression.Constant(f), copy, Expression.Constant(boxed, typeof(object)));
        }
        if (ObjectCopier.IsPlainValue(ft))
            return f.IsInitOnly ? ReadOnlyMove(f, template, copy) : Expression.Assign(Expression.Field(d, f), Expression.Field(s, f));
        if (!ft.IsValueType)
        {
            var reset = Expression.Call(reviver, ResetMethod,
                Expression.Convert(Expression.Field(s, f), typeof(object)), Expression.Convert(Expression.Field(d, f), typeof(object)));
            if (!f.IsInitOnly) return Expression.Assign(Expression.Field(d, f), Expression.Convert(reset, ft));
            // A read-only field keeps its own instance when that was reset in place.
            var v = Expression.Variable(typeof(object), "v");
            // The result goes through a variable because it is used twice, and evaluating the call
            // again would repeat the reset.
            return Expression.Block(new[] { v },
                Expression.Assign(v, reset),
                Expression.IfThen(Expression.Not(Expression.ReferenceEqual(v, Expression.Convert(Expression.Field(d, f), typeof(object)))), Slow(v)));
        }
        // A struct holding references: move it whole, then reset each reference inside it.
        if (!f.IsInitOnly && TryStructReset(Expression.Field(s, f), Expression.Field(d, f), ft, reviver, out var block))
            return block;
        // Reached when the struct's field is read-only or a reference inside it is. With null for
        // old, nothing is reused: the struct is boxed, copied by the fallback and set by
        // reflection.
        return Slow(Expression.Call(reviver, ResetMethod,
            Expression.Convert(Expression.Field(s, f), typeof(object)), Expression.Constant(null)));
    }

    /// <summary>
    /// Builds the new struct in a local that starts as the template's whole value, so plain fields
    /// come along unmentioned. Returns false when it cannot write some reference; the block is then
    /// only a placeholder.
    /// </summary>
    private static bool TryStructReset(Expression from, Expression into, Type type, ParameterExpression reviver, out Expression block)
    {
        var local = Expression.Variable(type, "value");
        var steps = new List<Expression> { Expression.Assign(local, from) };
        block = Expression.Empty();
        foreach (var g in ObjectCopier.FieldsOf(type))
        {
            var gt = g.FieldType;
            if (ObjectCopier.IsPlainValue(gt) || g.IsDefined(typeof(NonCopiedAttribute))) continue;
            // One read-only field gives up the whole struct, and from a nested struct the refusal
            // passes up through each level.
            if (g.IsInitOnly) return false;
            if (gt.IsValueType)
            {
                if (!TryStructReset(Expression.Field(from, g), Expression.Field(into, g), gt, reviver, out var inner)) return false;
                // The inner reset writes the copy's field: move it into the local after.
                steps.Add(Expression.Assign(Expression.Field(local, g), Expression.Block(inner, Expression.Field(into, g))));
                continue;
            }
            steps.Add(Expression.Assign(Expression.Field(local, g), Expression.Convert(
                Expression.Call(reviver, ResetMethod, Expression.Convert(Expression.Field(from, g), typeof(object)),
                    Expression.Convert(Expression.Field(into, g), typeof(object))), gt)));
        }
        // Stored last, since the resets above still read the copy's old references out of this
        // field.
        steps.Add(Expression.Assign(into, local));
        block = Expression.Block(new[] { local }, steps);
        return true;
    }

    /// <summary>Moves a read-only plain field with a small emitted method (compiled expressions cannot write it).</summary>
    private static Expression ReadOnlyMove(FieldInfo f, ParameterExpression template, ParameterExpression copy)
    {
        // The emitted body is copy.f = template.f: the copy is argument 1 and is pushed first,
        // because the store takes the target below the value. Skipping visibility checks lets it
        // reach private fields, and the typed load and store avoid the boxing of a reflected set.
        var owner = f.DeclaringType!;
        var dm = new DynamicMethod($"move {f.Name}", null, new[] { typeof(object), typeof(object) }, typeof(CopyReviver).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        var move = (Action<object, object>)dm.CreateDelegate(typeof(Action<object, object>));
        return Expression.Invoke(Expression.Constant(move), template, copy);
    }

    private static void SetSlow(FieldInfo f, object copy, object? value) => f.SetValue(copy, value);

    // ------------------------------------------------------------------ sets and dictionaries

    private static readonly ConcurrentDictionary<Type, Func<object, object, bool>> Emptiers = new();

    /// <summary>Empties the copy's set or dictionary when the template's is empty; false (and nothing done) when it is not.</summary>
    private static Func<object, object, bool> EmptierFor(Type type) => Emptiers.GetOrAdd(type, static t =>
    {
        // One type argument means a set, two a dictionary; Reset asks only for those two kinds.
        var args = t.GetGenericArguments();
        var m = typeof(CopyReviver).GetMethod(args.Length == 1 ? nameof(EmptySet) : nameof(EmptyDictionary), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(args);
        return (Func<object, object, bool>)m.CreateDelegate(typeof(Func<object, object, bool>));
    });

    private static bool EmptySet<T>(object template, object copy)
    {
        // Clearing keeps the storage the copy's set has already grown.
        if (((HashSet<T>)template).Count > 0) return false;
        ((HashSet<T>)copy).Clear();
        return true;
    }

    private static bool EmptyDictionary<TKey, TValue>(object template, object copy) where TKey : notnull
    {
        if (((Dictionary<TKey, TValue>)template).Count > 0) return false;
        ((Dictionary<TKey, TValue>)copy).Clear();
        return true;
    }

    // ------------------------------------------------------------------ lists

    private static FieldsReset ListResetterFor(Type listType) => ListResetters.GetOrAdd(listType, static t =>
    {
        // Picks by element type: plain values are moved in bulk, references are reset one by one,
        // and structs holding references are copied item by item.
        var elem = t.GetGenericArguments()[0];
        string name = ObjectCopier.IsPlainValue(elem) ? nameof(PlainList) : !elem.IsValueType ? nameof(ReferenceList) : nameof(StructList);
        var m = typeof(CopyReviver).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(elem);
        return (FieldsReset)m.CreateDelegate(typeof(FieldsReset));
    });

    /// <summary>
    /// The reviver goes unused, but the signature has to match FieldsReset. Clearing keeps the
    /// capacity, so refilling allocates only when the template's list is longer than that.
    /// </summary>
    private static void PlainList<T>(object template, object copy, CopyReviver reviver)
    {
        var from = (List<T>)template;
        var into = (List<T>)copy;
        into.Clear();
        into.AddRange(from);
    }

    /// <summary>
    /// Not cleared first, as the old items are what gets reused, matched by index. With 2 template
    /// items and 5 in the copy, items 0 and 1 are reset and 3 are removed from index 2 on; with 4
    /// against 1, item 0 is reset and 3 are added afresh.
    /// </summary>
    private static void ReferenceList<T>(object template, object copy, CopyReviver reviver) where T : class
    {
        var from = (List<T>)template;
        var into = (List<T>)copy;
        for (int i = 0; i < from.Count; i++)
        {
            var value = (T)reviver.Reset(from[i], i < into.Count ? into[i] : null)!;
            if (i < into.Count) into[i] = value;
            else into.Add(value);
        }
        if (into.Count > from.Count) into.RemoveRange(from.Count, into.Count - from.Count);
    }

    /// <summary>
    /// Reuses the list but not its items: each struct is copied anew through the fallback, which
    /// shares the map.
    /// </summary>
    private static void StructList<T>(object template, object copy, CopyReviver reviver)
    {
        var from = (List<T>)template;
        var into = (List<T>)copy;
        into.Clear();
        foreach (var item in from) into.Add((T)reviver._fallback.CopyValue(item)!);
    }
}
