using System.Collections;
using System.Reflection;
using Citywreck.Engine;

namespace Citywreck.Content;

/// <summary>
/// Makes, while a fighting scene is built, the kept copies of every template its fighters copy with their blows,
/// casts and hits (attack objects, shots, sparks, popups, corpses, pick-ups) and of the templates those copy in
/// turn, so even the first busy moments of a fight revive copies instead of building them. Found by walking the
/// designer fields of the scene's components and templates once, at build time.
/// </summary>
internal static class FightCopies
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static void Prepare(World world, int count = 8)
    {
        var seen = new HashSet<SceneObject>();
        var pending = new Stack<SceneObject>();
        foreach (var o in world.Objects) pending.Push(o);
        var tree = new List<SceneObject>();
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (!seen.Add(o)) continue;
            if (o.IsTemplate && o.ReuseCopies) world.PrepareCopies(o, count);
            tree.Clear();
            Collect(o, tree);
            foreach (var part in tree)
                foreach (var c in part.Components)
                    foreach (var f in FieldsOf(c.GetType()))
                        Add(f.GetValue(c), pending, depth: 0);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
    }

    // Templates are reached as scene objects, transforms, arrays and lists of them, and records holding them.
    private static void Add(object? value, Stack<SceneObject> pending, int depth)
    {
        switch (value)
        {
            case null or string: return;
            case SceneObject o: if (o.IsTemplate) pending.Push(o); return;
            case Transform t: if (t.SceneObject.IsTemplate) pending.Push(t.SceneObject); return;
            case Component or IAsset: return;
        }
        if (depth > 2) return;
        if (value is IEnumerable items)
        {
            foreach (var item in items) Add(item, pending, depth + 1);
            return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || !type.IsClass) return;
        foreach (var f in FieldsOf(type)) Add(f.GetValue(value), pending, depth + 1);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            // The designer's fields: public ones of the game's types (the engine's own parts hold no templates to copy).
            if (type.Namespace?.StartsWith("Citywreck.Game", StringComparison.Ordinal) == true)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)) list.Add(f);
            return Fields[type] = list.ToArray();
        }
    }
}
