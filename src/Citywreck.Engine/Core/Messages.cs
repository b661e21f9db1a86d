using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Citywreck.Engine;

/// <summary>Named messages: call a method by name on every component of an object.</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] Lookup(Type t, string name) => Cache.GetOrAdd((t, name), static key =>
    {
        var (type, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // An override is found once, on the most derived type.
                if (found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
            if (found.Count > 0) break;
        }
        return found.ToArray();
    });

    private static MethodInfo? Pick(MethodInfo[] candidates, object? arg)
    {
        MethodInfo? noParam = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noParam ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (arg == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(arg))
                return m;
        }
        return noParam;
    }

    public static void Send(SceneObject obj, string name, object? arg, bool requireReceiver)
    {
        var world = obj.World;
        bool received = false;
        if (obj.IsAlive && obj.ActiveInHierarchy)
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (!c.IsAlive) continue;
                var m = Pick(Lookup(c.GetType(), name), arg);
                if (m == null) continue;
                received = true;
                object? result;
                try
                {
                    var ps = m.GetParameters();
                    result = m.Invoke(c, ps.Length == 0 ? null : new[] { arg ?? DefaultOf(ps[0].ParameterType) });
                }
                catch (TargetInvocationException ex) when (world != null && !world.Options.RethrowExceptions)
                {
                    world.Log.Error($"Message '{name}' to {c.GetType().Name} failed: {ex.InnerException?.Message}");
                    continue;
                }
                catch (TargetInvocationException ex) when (ex.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                    throw;
                }
                if (result is IEnumerator routine && world != null) world.Routines.Start(c, routine, name);
            }
        }
        if (!received && requireReceiver)
            world?.Log.Error($"SendMessage {name} has no receiver!");
    }

    /// <summary>Calls a routine method by name on one component and returns its iterator.</summary>
    public static IEnumerator? InvokeForRoutine(Component c, string name, object? arg)
    {
        var m = Pick(Lookup(c.GetType(), name), arg);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        var ps = m.GetParameters();
        return (IEnumerator?)m.Invoke(c, ps.Length == 0 ? null : new[] { arg ?? DefaultOf(ps[0].ParameterType) });
    }

    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
