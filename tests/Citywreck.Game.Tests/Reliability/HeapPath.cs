/*
 * Searches an object graph breadth first by reflection, so a test can say what still holds on to
 * an object. `Find` takes objects from a queue, tries the predicate on them and queues their array
 * elements or instance fields with the path extended. The `seen` set compares by reference, so
 * cycles end and objects that count as equal are still visited separately.
 */
using System.Reflection;

namespace Citywreck.Game.Tests.Reliability;

/// <summary>Walks the fields reachable from a root and names the first path to an object that matches.</summary>
internal static class HeapPath
{
    /// <summary>
    /// Null means that no match was found, which includes a walk that stopped at `limit` remembered
    /// objects. Static fields are not followed.
    /// </summary>
    public static string? Find(object root, Func<object, bool> target, int limit = 5_000_000)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance) { root };
        var queue = new Queue<(object obj, string path)>();
        queue.Enqueue((root, root.GetType().Name));
        while (queue.Count > 0 && seen.Count < limit)
        {
            var (o, path) = queue.Dequeue();
            if (target(o)) return path;
            // These are tested but not entered: reflection objects lead into the runtime's own
            // data.
            if (o is Type or MemberInfo or Delegate { Target: null }) continue;
            if (o is Array arr)
            {
                if (arr.GetType().GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var e in arr)
                {
                    if (e != null && !e.GetType().IsPrimitive && e is not string && seen.Add(e)) queue.Enqueue((e, $"{path}[{i}]"));
                    i++;
                }
                continue;
            }
            // Private fields of a base class are not listed for the derived type, so each level of
            // the hierarchy is asked for its own.
            for (var type = o.GetType(); type != null; type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPointer || f.FieldType.IsPrimitive || f.FieldType.IsByRefLike) continue;
                    object? v;
                    try { v = f.GetValue(o); } catch (Exception) { continue; }
                    if (v == null || v is string || v.GetType().IsPrimitive) continue;
                    // Boxed structs are fresh each read: walk them without remembering them.
                    if (v.GetType().IsValueType || seen.Add(v)) queue.Enqueue((v, $"{path}.{f.Name}"));
                }
        }
        return null;
    }
}
