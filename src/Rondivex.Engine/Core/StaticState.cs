using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rondivex.Engine;

/// <summary>
/// Class-level (static) fields of the game outlive scene loads but not an app restart. This records
/// every such field's app-start value once and can put them all back, which is what a restart means to
/// in-process tests and the scenario runner. Read-only static fields count as constants and are left alone,
/// so mutable class-level state must not be declared readonly.
/// </summary>
public static class StaticState
{
    static readonly object Gate = new();
    static readonly Dictionary<Assembly, List<(FieldInfo field, object? value)>> Snapshots = new();

    /// <summary>Records the app-start values of <paramref name="assembly"/>'s class-level fields (once per assembly).</summary>
    public static void Capture(Assembly assembly)
    {
        lock (Gate)
        {
            if (Snapshots.ContainsKey(assembly)) return;
            var list = new List<(FieldInfo, object?)>();
            foreach (var type in SafeTypes(assembly))
            {
                if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (type.IsDefined(typeof(AppWideAttribute))) continue;
                var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.IsDefined(typeof(AppWideAttribute)))
                    .ToArray();
                if (fields.Length == 0) continue;
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in fields) list.Add((f, Copy(f.GetValue(null))));
            }
            Snapshots[assembly] = list;
        }
    }

    /// <summary>Puts every captured field back to its app-start value.</summary>
    public static void Reset()
    {
        lock (Gate)
            foreach (var list in Snapshots.Values)
                foreach (var (f, v) in list) f.SetValue(null, Copy(v));
    }

    /// <summary>
    /// The current values of the captured class-level fields that hold plain data (numbers, flags, text,
    /// vectors, lists of them and the app's own settings objects), by "Type.field"; references to live objects are left out, as a scene
    /// load sets them anew. A recorded attempt starts from these.
    /// </summary>
    public static Dictionary<string, object?> PlainValues()
    {
        var values = new Dictionary<string, object?>();
        lock (Gate)
            foreach (var list in Snapshots.Values)
                foreach (var (f, _) in list)
                    if (IsPlain(f.FieldType)) values[Name(f)] = Copy(f.GetValue(null));
        return values;
    }

    /// <summary>Sets the captured fields named in <paramref name="values"/>; a name no field has any more is reported and skipped.</summary>
    public static void SetPlainValues(IReadOnlyDictionary<string, Func<Type, object?>> values)
    {
        lock (Gate)
        {
            var fields = Snapshots.Values.SelectMany(l => l).Select(t => t.field).Where(f => IsPlain(f.FieldType)).ToDictionary(Name);
            foreach (var (name, read) in values)
            {
                if (!fields.TryGetValue(name, out var f)) { Log.Warning($"class-level field '{name}' of a recording no longer exists; skipped"); continue; }
                try { f.SetValue(null, read(f.FieldType)); }
                catch (Exception e) { Log.Warning($"class-level field '{name}' of a recording could not be set: {e.Message}"); }
            }
        }
    }

    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(System.Numerics.Vector2)
            || t == typeof(System.Numerics.Vector3) || t == typeof(System.Numerics.Quaternion)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsPlain(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsPlain(t.GetGenericArguments()[0]);
        var inner = Nullable.GetUnderlyingType(t);
        if (inner != null) return IsPlain(inner);
        // A settings object of the app's own (how the house ads behave, say) counts by its fields.
        return IsPlainSettings(t);
    }

    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>Collections are copied so that a reset gives a fresh, unshared one.</summary>
    static object? Copy(object? v)
    {
        switch (v)
        {
            case null or string: return v;
            case Array arr: return arr.Clone();
            case IList list when v.GetType().GetConstructor(Type.EmptyTypes) != null:
                {
                    var c = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in list) c.Add(e);
                    return c;
                }
            case IDictionary dict when v.GetType().GetConstructor(Type.EmptyTypes) != null:
                {
                    var c = (IDictionary)Activator.CreateInstance(v.GetType())!;
                    foreach (DictionaryEntry e in dict) c[e.Key] = e.Value;
                    return c;
                }
            // A settings object of the app's own (HouseAdsSettings, say) is copied field by field, so that a run that
            // changed it does not hand the change on to the next.
            case object o when IsPlainSettings(o.GetType()): return MemberwiseCloneMethod.Invoke(o, null);
            default: return v;
        }
    }

    static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static bool IsPlainSettings(Type t) =>
        t.IsClass && !typeof(Component).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
        && t.GetConstructor(Type.EmptyTypes) != null
        && AppCodeAttribute.Marks(t.Assembly)
        && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType.IsValueType || f.FieldType == typeof(string));
}

/// <summary>Marks a class-level field or class that belongs to the process, not to a run of the app (caches, host wiring); a reset leaves it alone.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class AppWideAttribute : Attribute { }
