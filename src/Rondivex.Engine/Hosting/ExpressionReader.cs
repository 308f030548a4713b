/*
 * Turns a short text query into a live value by reflection over loaded app classes and the running
 * scene, and can also set static fields. Read picks a reader by kind. The static, object,
 * component and call readers each resolve a starting value from the front of the path, then hand
 * the remaining dotted parts to Walk, which steps through them with Member and ApplyIndex. Nothing
 * is cached, so each query sees the state at that moment. Queries that cannot be resolved are
 * mostly reported as ScenarioException, with the offending text in the message.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>
/// Reads values for scenarios and tests by their public names: class-level fields ("static
/// LevelGenerator.GetObjects"), objects ("object Player.position.z"), components ("component
/// Player:PlayerController.speed" or "component PlayerController.speed"), stored keys ("pref int LevelNo")
/// and a few runtime values ("scene", "frame", "time", "timescale", "tagcount Obstacle").
/// </summary>
public static class ExpressionReader
{
    /// <summary>
    /// Private members count too, and case is ignored. Each lookup must still add Static or
    /// Instance, since reflection finds nothing without one of them.
    /// </summary>
    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;

    /// <summary>
    /// The kind is matched exactly, in lower case. What the path means depends on the kind: a
    /// dotted path, a whole call, a tag or an object name.
    /// </summary>
    public static object? Read(string kind, string path)
    {
        switch (kind)
        {
            case "static": return ReadStatic(path);
            case "object": return ReadObject(path);
            case "component": return ReadComponent(path);
            case "call": return Call(path);
            // The path is ignored for this kind and for frame, time and timescale.
            case "scene": return Runtime.Current.ActiveSceneName;
            case "frame": return Runtime.Current.FrameCount;
            case "time": return Runtime.Current.GameTime;
            case "timescale": return Runtime.Current.TimeScale;
            case "tagcount": return SceneObject.FindAllWithTag(path).Count;
            // Asks SceneObject.Find alone, without FindObject's bracket steps or its fallback over
            // all objects, so its answer can differ from what the object kind is able to read.
            case "exists": return SceneObject.Find(path) != null;
            default: throw new ScenarioException($"unknown value kind '{kind}'");
        }
    }

    /// <summary>Sets a class-level field of a simple type (number, flag, text) from its text form.</summary>
    public static void WriteStatic(string path, string text)
    {
        // The cut is at the first dot, so the class must be given by its simple name: a namespace
        // in front would be taken for the class.
        var (typeName, rest) = SplitFirst(path);
        var type = FindType(typeName) ?? throw new ScenarioException($"no class named '{typeName}'");
        if (rest.Count != 1) throw new ScenarioException($"'{path}': name one class-level field");
        var f = type.GetField(rest[0], Any | BindingFlags.Static) ?? throw new ScenarioException($"'{typeName}' has no class-level field '{rest[0]}'");
        object value;
        try
        {
            // Text goes in unchanged and flags through bool.Parse. The rest is converted with the
            // invariant culture, so "2.5" means the same on every machine. Types that ChangeType
            // cannot make from text, such as enums, end in the catch below.
            value = f.FieldType == typeof(string) ? text
                : f.FieldType == typeof(bool) ? bool.Parse(text)
                : Convert.ChangeType(text, f.FieldType, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new ScenarioException($"'{text}' is not a value for {typeName}.{f.Name} ({f.FieldType.Name})");
        }
        f.SetValue(null, value);
    }

    /// <summary>
    /// Finds the class, then its static field or property, and walks on from that value. For
    /// "LevelGenerator.GetObjects[2].position" the first part gives the list and index 2, and Walk
    /// gets only "position".
    /// </summary>
    static object? ReadStatic(string path)
    {
        var (typeName, rest) = SplitFirst(path);
        var type = FindType(typeName) ?? throw new ScenarioException($"no class named '{typeName}'");
        if (rest.Count == 0) throw new ScenarioException($"'{path}': name a class-level field");
        var first = rest[0];
        var (name, index) = SplitIndex(first);
        // A field wins over a property of the same name; the property is tried only when no field
        // matches.
        var f = type.GetField(name, Any | BindingFlags.Static);
        object? value;
        if (f != null) value = f.GetValue(null);
        else
        {
            var p = type.GetProperty(name, Any | BindingFlags.Static) ?? throw new ScenarioException($"'{typeName}' has no class-level field '{name}'");
            value = p.GetValue(null);
        }
        // The first part's index has to be applied here, because Walk starts at the second part.
        value = ApplyIndex(value, index, first);
        return Walk(value, rest.Skip(1), path);
    }

    static object? ReadObject(string path)
    {
        var (objName, members) = SplitObjectPath(path);
        var obj = FindObject(objName) ?? throw new ScenarioException($"no active object '{objName}'");
        return Walk(obj, members, path);
    }

    /// <summary>
    /// With a colon, the component is taken from the named object. Without one, the first object
    /// that has such a component supplies it, so the result depends on object order when several
    /// do.
    /// </summary>
    static object? ReadComponent(string path)
    {
        string? objName = null;
        string rest = path;
        // In "Player:PlayerController.speed" the colon is at 6, leaving "Player" as the object and
        // "PlayerController.speed" to be split at its dots.
        int colon = path.IndexOf(':');
        if (colon >= 0)
        {
            objName = Unquote(path[..colon]);
            rest = path[(colon + 1)..];
        }
        var (typeName, members) = SplitFirst(rest);
        var type = TypeRegistry.FindComponent(typeName) ?? throw new ScenarioException($"no component type '{typeName}'");
        Component? c;
        if (objName != null)
        {
            var obj = FindObject(objName) ?? throw new ScenarioException($"no active object '{objName}'");
            c = obj.GetComponent(type);
        }
        else
        {
            // Active objects first; then inactive ones, so that a dead ball or a hidden panel can still be read.
            c = Runtime.Current.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent(type)).FirstOrDefault(x => x != null)
                ?? Runtime.Current.AllObjects().Select(o => o.GetComponent(type)).FirstOrDefault(x => x != null);
        }
        if (c == null) throw new ScenarioException($"no {typeName} found for '{path}'");
        return Walk(c, members, path);
    }

    /// <summary>
    /// An object by name, or by a path "Root/Child/Grandchild" from an active root; any step may pick a child
    /// by its place instead of its name: "Level[8]" is the ninth child of "Level", "Level[8]/Cube0" a child of that.
    /// </summary>
    public static SceneObject? FindObject(string name)
    {
        if (name.Contains('[')) return FindIndexed(name);
        // The second lookup does not test for activity, so an inactive object can still be found
        // by its exact name; destroyed ones are left out.
        if (!name.Contains('/')) return SceneObject.Find(name) ?? Runtime.Current.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);
        var parts = name.Split('/', 2);
        foreach (var root in Runtime.Current.Roots)
            if (root.Name == parts[0] && root.ActiveInHierarchy)
            {
                // Several roots may share a name, so a root without the wanted child does not end
                // the search.
                var f = root.FindChild(parts[1]);
                if (f != null) return f;
            }
        // No active root led to the child, so the first step is now looked up by name through
        // SceneObject.Find instead of among the roots.
        var first = SceneObject.Find(parts[0]);
        return first?.FindChild(parts[1]);
    }

    /// <summary>
    /// Resolves one step at a time, each from the object before it. "Level[8]/Cube0" finds Level,
    /// takes Children[8], then looks for Cube0 among that object's direct children.
    /// </summary>
    static SceneObject? FindIndexed(string path)
    {
        SceneObject? current = null;
        foreach (var step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var (stepName, index) = SplitIndex(step);
            // Only the first step searches the scene. A later step with no name, as in
            // "Level[8]/[2]", keeps the current object and just indexes it.
            if (current == null) current = FindObject(stepName);
            else if (stepName.Length > 0) current = current.Children.FirstOrDefault(c => c.Name == stepName && !c.IsDestroyed);
            if (current == null) return null;
            if (index is int i)
            {
                // A place outside the child list means "not found" and gives null, where
                // ApplyIndex would throw.
                if (i < 0 || i >= current.Children.Count) return null;
                current = current.Children[i];
            }
        }
        return current;
    }

    /// <summary>
    /// Calls a class-level method with simple arguments, "Class.Method(1, 2.5, true, text)", and walks on
    /// into its result: "LevelTable.For(7).Item1". The overload with as many parameters whose types the
    /// arguments can be read as is used.
    /// </summary>
    static object? Call(string path)
    {
        // The last closing bracket ends the arguments. In "LevelTable.For(7).Item1" the brackets
        // are at 14 and 16, and ".Item1" is left for Walk.
        int open = path.IndexOf('('), close = path.LastIndexOf(')');
        if (open < 0 || close < open) throw new ScenarioException($"'{path}': write the call as Class.Method(ARGS)");
        string target = path[..open];
        // Only the text before the bracket is searched, so the dot in an argument like 2.5 does no
        // harm. Cutting at the last dot lets the class carry its namespace here.
        int dot = target.LastIndexOf('.');
        if (dot < 0) throw new ScenarioException($"'{path}': name the class and the method, Class.Method(ARGS)");
        var type = FindType(target[..dot]) ?? throw new ScenarioException($"no class named '{target[..dot]}'");
        string method = target[(dot + 1)..];
        string inside = path[(open + 1)..close].Trim();
        // Arguments are cut at every comma, so a text argument cannot contain one. Empty brackets
        // mean no arguments, not one empty argument.
        var args = inside.Length == 0 ? Array.Empty<string>() : inside.Split(',').Select(a => a.Trim()).ToArray();
        // Overloads are tried in the order reflection lists them, and the first whose parameters
        // accept all the arguments is called, even if a later one would match more closely.
        foreach (var m in type.GetMethods(Any | BindingFlags.Static))
        {
            if (!m.Name.Equals(method, StringComparison.OrdinalIgnoreCase) || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var values = new object?[ps.Length];
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
            {
                // A ScenarioException here only means that this overload does not fit, so the
                // search goes on.
                try { values[i] = ExpressionWriter.Parse(new[] { args[i] }, ps[i].ParameterType, ps[i].Name ?? "argument"); }
                catch (ScenarioException) { fits = false; }
            }
            if (!fits) continue;
            object? result;
            // Invoke wraps whatever the method throws, so the message is built from the inner
            // exception, which holds the real cause.
            try { result = m.Invoke(null, values); }
            catch (TargetInvocationException e) { throw new ScenarioException($"'{path}' threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"); }
            // An index straight after the call also works: "For(7)[0]" leaves "[0]", a part with
            // an empty name.
            string rest = path[(close + 1)..].TrimStart('.');
            return Walk(result, rest.Length == 0 ? Array.Empty<string>() : rest.Split('.'), path);
        }
        throw new ScenarioException($"'{type.Name}' has no class-level method '{method}' taking {args.Length} argument(s) of these kinds");
    }

    /// <summary>
    /// Follows the parts from left to right, each read from the previous result. Null is an error
    /// only when another part follows; as the last value it is returned.
    /// </summary>
    static object? Walk(object? value, IEnumerable<string> members, string path)
    {
        foreach (var m in members)
        {
            if (value == null) throw new ScenarioException($"'{path}': null before '{m}'");
            var (name, index) = SplitIndex(m);
            value = ApplyIndex(Member(value, name, path), index, m);
        }
        return value;
    }

    static object? Member(object value, string name, string path)
    {
        // The part was only an index, so it applies to the value itself.
        if (name.Length == 0) return value;
        if (value is SceneObject o)
        {
            switch (name.ToLowerInvariant())
            {
                case "position": return o.Transform.Position;
                case "localposition": return o.Transform.LocalPosition;
                case "rotation": case "eulerangles": return o.Transform.EulerAngles;
                case "scale": case "localscale": return o.Transform.LocalScale;
                case "active": case "activeself": return o.ActiveSelf;
                case "childcount": return o.Children.Count;
            }
            // A component's type name comes before the object's own members, so
            // "Player.PlayerController.speed" steps into the component.
            var c = o.Components.FirstOrDefault(x => string.Equals(x.GetType().Name, name, StringComparison.OrdinalIgnoreCase));
            if (c != null) return c;
        }
        var t = value.GetType();
        var member = FindMember(t, name);
        if (member is FieldInfo f) return f.GetValue(value);
        if (member is PropertyInfo p) return p.GetValue(value);
        // Names the object lacks are looked up on its transform, which makes transform members
        // readable without naming it.
        if (value is SceneObject so) return Member(so.Transform, name, path);
        if (value is Component comp && name.Equals("object", StringComparison.OrdinalIgnoreCase)) return comp.Object;
        throw new ScenarioException($"'{path}': {t.Name} has no member '{name}'");
    }

    /// <summary>
    /// The instance field or property named <paramref name="name"/>: a public one spelled exactly so first, then
    /// any regardless of case. A private backing field ("velocity") must not shadow the property ("Velocity").
    /// </summary>
    internal static MemberInfo? FindMember(Type t, string name)
    {
        const BindingFlags Exact = BindingFlags.Public | BindingFlags.Instance;
        // Indexers are passed over, here and below, because they cannot be read without an index
        // argument.
        if (t.GetProperty(name, Exact) is { } ep && ep.GetIndexParameters().Length == 0) return ep;
        if (t.GetField(name, Exact) is { } ef) return ef;
        // Reflection does not return private fields declared in a base class, so those stay out of
        // reach through a derived object.
        if (t.GetField(name, Any | BindingFlags.Instance) is { } f) return f;
        if (t.GetProperty(name, Any | BindingFlags.Instance) is { } p && p.GetIndexParameters().Length == 0) return p;
        return null;
    }

    /// <summary>
    /// Indexes count from 0, so a list of three accepts 0 to 2 and index 3 throws. Lists and arrays
    /// give their elements and a scene object its children; null or any other value with an index
    /// is an error.
    /// </summary>
    static object? ApplyIndex(object? value, int? index, string part)
    {
        if (index == null) return value;
        return value switch
        {
            IList list when index < list.Count => list[index.Value],
            IList => throw new ScenarioException($"'{part}': index {index} is past the end"),
            SceneObject o when index < o.Children.Count => o.Children[index.Value],
            _ => throw new ScenarioException($"'{part}': cannot be indexed"),
        };
    }

    /// <summary>
    /// "Level[8]" gives ("Level", 8), and a part without a closing bracket at its end comes back
    /// whole with no index. Only one index fits in a part: "a[1][2]" would try to read "1][2" as a
    /// number and throws.
    /// </summary>
    static (string name, int? index) SplitIndex(string part)
    {
        int b = part.IndexOf('[');
        if (b < 0 || !part.EndsWith(']')) return (part, null);
        if (!int.TryParse(part[(b + 1)..^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) throw new ScenarioException($"'{part}': bad index");
        return (part[..b], i);
    }

    /// <summary>
    /// "Player.position.z" gives "Player" and the parts "position" and "z". Without a dot the rest
    /// is empty, never null.
    /// </summary>
    static (string first, List<string> rest) SplitFirst(string path)
    {
        var parts = path.Split('.');
        return (parts[0], parts.Skip(1).ToList());
    }

    /// <summary>"Name.member" or "\"Name.with.dots\".member".</summary>
    static (string obj, List<string> members) SplitObjectPath(string path)
    {
        // Quotes keep dots inside an object's name from being taken as member steps.
        if (path.StartsWith('"'))
        {
            int end = path.IndexOf('"', 1);
            if (end < 0) throw new ScenarioException($"'{path}': unclosed quote");
            var rest = path[(end + 1)..].TrimStart('.');
            return (path[1..end], rest.Length == 0 ? new() : rest.Split('.').ToList());
        }
        return SplitFirst(path);
    }

    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>
    /// Matches the simple or full name with exact case, and only in assemblies that
    /// AppCodeAttribute marks. If two classes share a simple name the first found wins, so the full
    /// name is needed to tell them apart.
    /// </summary>
    internal static Type? FindType(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with null in the failed places; those are dropped and the search goes on.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if ((t.Name == name || t.FullName == name) && !t.IsGenericTypeDefinition && AppCodeAttribute.Marks(asm))
                    return t;
        }
        return null;
    }

    /// <summary>Text form used in scenario messages and comparisons.</summary>
    public static string Show(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("0.#####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.#####", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        System.Numerics.Vector3 v3 => $"({Show(v3.X)}, {Show(v3.Y)}, {Show(v3.Z)})",
        System.Numerics.Vector2 v2 => $"({Show(v2.X)}, {Show(v2.Y)})",
        string s => s,
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}

/// <summary>
/// Reports a query or value that cannot be used. Call also relies on it to tell an argument that
/// does not fit from other failures, so parsing code must throw this type for an overload to be
/// skipped.
/// </summary>
public sealed class ScenarioException(string message) : Exception(message);
