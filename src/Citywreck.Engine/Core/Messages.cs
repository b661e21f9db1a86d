using System.Collections;
using System.Collections.Concurrent;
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
            Call = Compile(method, Parameter) ?? Reflected(method, Parameter);
        }

        public MethodInfo Method { get; }
        public Type? Parameter { get; }
        public bool ReturnsRoutine { get; }
        public Func<object, object?, object?> Call { get; }

        // A typed delegate wrapped once per method: a call makes no argument array and boxes nothing
        // but a value returned (routines return their iterator as it is).
        private static Func<object, object?, object?>? Compile(MethodInfo m, Type? parameter)
        {
            var owner = m.DeclaringType!;
            // By-reference, pointer and span parameters cannot be a typed call's argument.
            if (owner.IsValueType || owner.ContainsGenericParameters || parameter is { IsByRef: true } or { IsPointer: true } or { IsByRefLike: true }
                || m.ReturnType.IsByRef || m.ReturnType.IsByRefLike || m.ReturnType.IsPointer)
                return null;
            bool returns = m.ReturnType != typeof(void);
            var shape = (parameter, returns) switch
            {
                (null, false) => typeof(Call0<>).MakeGenericType(owner),
                (null, true) => typeof(CallR<,>).MakeGenericType(owner, m.ReturnType),
                (_, false) => typeof(Call1<,>).MakeGenericType(owner, parameter),
                (_, true) => typeof(Call1R<,,>).MakeGenericType(owner, parameter, m.ReturnType),
            };
            var invoker = (Invoker)Activator.CreateInstance(shape, m)!;
            return invoker.Call;
        }

        /// <summary>The slow way, for the odd method a typed call cannot reach.</summary>
        private static Func<object, object?, object?> Reflected(MethodInfo m, Type? parameter) => (target, arg) =>
        {
            try { return m.Invoke(target, parameter == null ? null : new[] { arg ?? (parameter.IsValueType ? Activator.CreateInstance(parameter) : null) }); }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                throw;
            }
        };
    }

    private abstract class Invoker
    {
        public abstract object? Call(object target, object? arg);
        protected static T Arg<T>(object? arg) => arg is null ? default! : (T)arg;
    }

    private sealed class Call0<TC>(MethodInfo m) : Invoker where TC : class
    {
        private readonly Action<TC> _f = m.CreateDelegate<Action<TC>>();
        public override object? Call(object target, object? arg) { _f((TC)target); return null; }
    }

    private sealed class CallR<TC, TR>(MethodInfo m) : Invoker where TC : class
    {
        private readonly Func<TC, TR> _f = m.CreateDelegate<Func<TC, TR>>();
        public override object? Call(object target, object? arg) => _f((TC)target);
    }

    private sealed class Call1<TC, TP>(MethodInfo m) : Invoker where TC : class
    {
        private readonly Action<TC, TP> _f = m.CreateDelegate<Action<TC, TP>>();
        public override object? Call(object target, object? arg) { _f((TC)target, Arg<TP>(arg)); return null; }
    }

    private sealed class Call1R<TC, TP, TR>(MethodInfo m) : Invoker where TC : class
    {
        private readonly Func<TC, TP, TR> _f = m.CreateDelegate<Func<TC, TP, TR>>();
        public override object? Call(object target, object? arg) => _f((TC)target, Arg<TP>(arg));
    }

    /// <summary>
    /// Makes the calls of a component type's routines (methods returning an iterator) ahead of use: the
    /// first blow or kill in play then starts its routine by name without setting anything up.
    /// </summary>
    public static void PrepareRoutines(Type type)
    {
        if (!Prepared.TryAdd(type, true)) return;
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                    Lookup(type, m.Name);
    }

    private static readonly ConcurrentDictionary<Type, bool> Prepared = new();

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
