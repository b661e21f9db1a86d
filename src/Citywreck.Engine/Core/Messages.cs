using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Citywreck.Engine;

/// <summary>Named messages: call a method by name on every component of an object.</summary>
internal static class Messages
{
    /// <summary>One method a message can reach, with a compiled call (no argument arrays, no boxing of the result's iterator).</summary>
    private sealed class Receiver
    {
        public Receiver(MethodInfo method)
        {
            Method = method;
            var ps = method.GetParameters();
            Parameter = ps.Length == 0 ? null : ps[0].ParameterType;
            ReturnsRoutine = typeof(IEnumerator).IsAssignableFrom(method.ReturnType);
            Call = Compile(method, Parameter);
        }

        public MethodInfo Method { get; }
        public Type? Parameter { get; }
        public bool ReturnsRoutine { get; }
        public Func<object, object?, object?> Call { get; }

        private static Func<object, object?, object?> Compile(MethodInfo m, Type? parameter)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var arg = Expression.Parameter(typeof(object), "arg");
            var self = Expression.Convert(target, m.DeclaringType!);
            Expression[] args = parameter == null
                ? Array.Empty<Expression>()
                : new Expression[]
                {
                    // A missing argument for a value parameter is its default, as a sent null would be.
                    parameter.IsValueType
                        ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)),
                            Expression.Default(parameter), Expression.Convert(arg, parameter))
                        : Expression.Convert(arg, parameter),
                };
            Expression call = Expression.Call(self, m, args);
            Expression body = m.ReturnType == typeof(void)
                ? Expression.Block(call, Expression.Constant(null, typeof(object)))
                : Expression.Convert(call, typeof(object));
            return Expression.Lambda<Func<object, object?, object?>>(body, target, arg).Compile();
        }
    }

    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    private static Receiver[] Lookup(Type t, string name) => Cache.GetOrAdd((t, name), static key =>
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
        return found.Select(m => new Receiver(m)).ToArray();
    });

    private static Receiver? Pick(Receiver[] candidates, object? arg)
    {
        Receiver? noParam = null;
        foreach (var m in candidates)
        {
            var pt = m.Parameter;
            if (pt == null) { noParam ??= m; continue; }
            if (arg == null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(arg))
                return m;
        }
        return noParam;
    }

    // Receivers of the message being sent, per nesting level (a receiver may send messages too).
    [ThreadStatic] private static Stack<List<Component>>? _lists;

    public static void Send(SceneObject obj, string name, object? arg, bool requireReceiver)
    {
        var world = obj.World;
        bool received = false;
        if (obj.IsAlive && obj.ActiveInHierarchy)
        {
            var lists = _lists ??= new Stack<List<Component>>();
            var components = lists.Count > 0 ? lists.Pop() : new List<Component>();
            // A receiver may add or remove components: walk the ones there when the message was sent.
            foreach (var c in obj.Components) components.Add(c);
            try
            {
                foreach (var c in components)
                {
                    if (!c.IsAlive) continue;
                    var m = Pick(Lookup(c.GetType(), name), arg);
                    if (m == null) continue;
                    received = true;
                    object? result;
                    try { result = m.Call(c, arg); }
                    catch (Exception ex) when (world != null && !world.Options.RethrowExceptions)
                    {
                        world.Log.Error($"Message '{name}' to {c.GetType().Name} failed: {ex.Message}");
                        continue;
                    }
                    if (result is IEnumerator routine && world != null) world.Routines.Start(c, routine, name);
                }
            }
            finally
            {
                components.Clear();
                lists.Push(components);
            }
        }
        if (!received && requireReceiver)
            world?.Log.Error($"SendMessage {name} has no receiver!");
    }

    /// <summary>Calls a routine method by name on one component and returns its iterator.</summary>
    public static IEnumerator? InvokeForRoutine(Component c, string name, object? arg)
    {
        var m = Pick(Lookup(c.GetType(), name), arg);
        if (m == null || !m.ReturnsRoutine) return null;
        return (IEnumerator?)m.Call(c, arg);
    }
}
