using System.Collections.Concurrent;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>Calls of methods by name on components, the way content binds buttons, tween callbacks and invocations.</summary>
public static class MessageDispatcher
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string, bool), Target?> Cache = new();

    [ThreadStatic] static Stack<List<Component>>? spareCopies;

    /// <summary>
    /// A resolved method with what calling it needs, found once per type and name: tween callbacks and
    /// repeating invocations call by name every frame, and asking reflection again each time (the parameter
    /// list is a fresh copy at every ask) would allocate at each call.
    /// </summary>
    sealed class Target(MethodInfo method)
    {
        public readonly MethodInfo Method = method;
        public readonly Type? ParameterType = method.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;
        public readonly MethodInvoker Invoker = MethodInvoker.Create(method);
    }

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="obj"/>, enabled or not.</summary>
    public static int Send(SceneObject obj, string method, object? argument, bool hasArgument)
    {
        // A copy, as a called method may add or remove components; the copies are reused, since tween
        // callbacks send every frame. A method that sends again takes another one.
        var copy = spareCopies is { Count: > 0 } spare ? spare.Pop() : new List<Component>();
        copy.AddRange(obj.components);
        int received = 0;
        foreach (var c in copy)
        {
            if (c.IsDestroyed) continue;
            if (Find(c.GetType(), method, argument, hasArgument) == null) continue;
            InvokeOn(c, method, argument, hasArgument);
            received++;
        }
        copy.Clear();
        (spareCopies ??= new()).Push(copy);
        return received;
    }

    /// <summary>Calls the method by name on one component; a thrown exception is logged, never passed on.</summary>
    public static object? InvokeOn(Component target, string method, object? argument, bool hasArgument, bool reportMissing = false)
    {
        var m = Find(target.GetType(), method, argument, hasArgument);
        if (m == null)
        {
            if (reportMissing) Log.Error($"{target}: no method '{method}' to call");
            return null;
        }
        try
        {
            return m.ParameterType == null ? m.Invoker.Invoke(target) : m.Invoker.Invoke(target, Convert(argument, m.ParameterType));
        }
        catch (Exception e)
        {
            Log.Error($"{target}: '{method}' failed: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e)}");
            return null;
        }
    }

    static object? Convert(object? value, Type to)
    {
        if (value == null || to.IsInstanceOfType(value)) return value;
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return to.IsValueType ? Activator.CreateInstance(to) : null; }
    }

    static Target? Find(Type type, string name, object? argument, bool hasArgument)
    {
        return Cache.GetOrAdd((type, name, hasArgument), static key =>
        {
            var candidates = key.Item1.GetMethods(Flags).Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition).ToList();
            // Prefer a one-parameter overload when an argument comes along, else a parameterless one;
            // fall back to the other so a button bound with no argument can still reach Foo(int).
            var exact = candidates.FirstOrDefault(m => m.GetParameters().Length == (key.Item3 ? 1 : 0));
            var found = exact ?? candidates.FirstOrDefault(m => m.GetParameters().Length <= 1);
            return found == null ? null : new Target(found);
        });
    }
}
