using System.Collections.Concurrent;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>A field or property that content can set.</summary>
internal sealed class ContentMember
{
    public required string Name;
    public required Type Type;
    public required Func<object, object?> Get;
    public required Action<object, object?> Set;
    public bool IsField;
    /// <summary>The numbers content may give it, beyond being finite.</summary>
    public LimitsAttribute? Limits;
}

/// <summary>
/// The content data of a type: public instance fields, non-public fields marked [Serialized], and public
/// settable properties. Instantiation copies the fields; content files may also set the properties.
/// </summary>
internal static class Members
{
    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, ContentMember[]> Fields = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> Settable = new();

    /// <summary>The fields copied by instantiation, base classes first.</summary>
    public static ContentMember[] CopiedFields(Type type) => Fields.GetOrAdd(type, t =>
    {
        var chain = new List<Type>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType) chain.Insert(0, x);
        var list = new List<ContentMember>();
        foreach (var x in chain)
            foreach (var f in x.GetFields(Inst))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool content = f.IsPublic || f.IsDefined(typeof(SerializedAttribute));
                if (!content) continue;
                var fi = f;
                list.Add(new ContentMember { Name = f.Name, Type = f.FieldType, Get = fi.GetValue, Set = fi.SetValue, IsField = true, Limits = f.GetCustomAttribute<LimitsAttribute>() });
            }
        return list.ToArray();
    });

    /// <summary>Members a content file may name, by name.</summary>
    public static Dictionary<string, ContentMember> ByName(Type type) => Settable.GetOrAdd(type, t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        foreach (var f in CopiedFields(t)) map[f.Name] = f;
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var p in x.GetProperties(Inst))
            {
                if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0) continue;
                if (p.SetMethod == null || !p.SetMethod.IsPublic) continue;
                if (map.ContainsKey(p.Name)) continue;
                var pi = p;
                map[p.Name] = new ContentMember { Name = p.Name, Type = p.PropertyType, Get = pi.GetValue, Set = pi.SetValue, Limits = p.GetCustomAttribute<LimitsAttribute>() };
            }
        return map;
    });

    public static ContentMember? Find(Type type, string name)
    {
        var map = ByName(type);
        if (map.TryGetValue(name, out var m)) return m;
        foreach (var kv in map)
            if (string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)) return kv.Value;
        return null;
    }
}

/// <summary>What content may set on a component type, by the loader's own rules: for the tools that write content.</summary>
public static class ContentFields
{
    public static bool CanSet(Type componentType, string name) => Members.Find(componentType, name) != null;
}
