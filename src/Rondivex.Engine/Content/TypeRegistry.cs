using System.Collections.Concurrent;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>Finds component types by the names content files use (short or full type name).</summary>
public static class TypeRegistry
{
    static readonly ConcurrentDictionary<string, Type?> Cache = new();
    static readonly ConcurrentDictionary<Assembly, bool> Registered = new();

    // Every component type by short and full name, the first found keeping a name: one pass over the
    // assemblies' types for all names, where each new name (a template's first parse meets a dozen or two)
    // used to read every loaded assembly's references and types again.
    static readonly object IndexGate = new();
    static Dictionary<string, Type>? index;
    static int assembliesIndexed;

    public static void Register(Assembly assembly)
    {
        if (!Registered.TryAdd(assembly, true)) return;
        lock (IndexGate) index = null;
        Cache.Clear();
    }

    public static Type? FindComponent(string name) => Cache.GetOrAdd(name, Lookup);

    static Type? Lookup(string name)
    {
        Register(typeof(Component).Assembly);
        lock (IndexGate)
        {
            if (index != null && index.TryGetValue(name, out var found)) return found;
            // Assemblies load one after another as code first runs. One loaded since the index was made comes
            // after the indexed ones in precedence, so it can only add names: it is looked at when a name is missing.
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (index != null && assembliesIndexed == loaded.Length) return null;
            index = MakeIndex(loaded);
            assembliesIndexed = loaded.Length;
            return index.TryGetValue(name, out var type) ? type : null;
        }
    }

    /// <summary>The registered assemblies first, then the loaded ones that refer to the engine.</summary>
    static Dictionary<string, Type> MakeIndex(Assembly[] loaded)
    {
        var engineName = typeof(Component).Assembly.GetName().Name;
        var candidates = Registered.Keys.Concat(loaded
            .Where(a => !a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engineName))).Distinct();
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in candidates)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) continue;
                byName.TryAdd(t.Name, t);
                if (t.FullName != null) byName.TryAdd(t.FullName, t);
            }
        }
        return byName;
    }
}
