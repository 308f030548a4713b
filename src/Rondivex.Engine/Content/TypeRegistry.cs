using System.Collections.Concurrent;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>Finds component types by the names content files use (short or full type name).</summary>
public static class TypeRegistry
{
    static readonly ConcurrentDictionary<string, Type?> Cache = new();
    static readonly ConcurrentDictionary<Assembly, bool> Registered = new();

    public static void Register(Assembly assembly)
    {
        if (Registered.TryAdd(assembly, true)) Cache.Clear();
    }

    public static Type? FindComponent(string name) => Cache.GetOrAdd(name, Lookup);

    static Type? Lookup(string name)
    {
        Register(typeof(Component).Assembly);
        var engineName = typeof(Component).Assembly.GetName().Name;
        var candidates = Registered.Keys.Concat(AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engineName))).Distinct();
        foreach (var asm in candidates)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                if (t.Name == name || t.FullName == name) return t;
            }
        }
        return null;
    }
}
