/*
 * Looks up the names written in scenario lines among the content's scenes and templates and, by
 * reflection, among the compiled types, and gives back a message for what it cannot find. The
 * constructor gathers the content's objects into lists that stay as they are afterwards, so one
 * instance can check several scenarios. Check splits each line, CheckLine picks by command which
 * words hold names, and each such word goes to the method for its kind of path. Objects follows
 * slash-separated object paths through the gathered objects, while Walk follows dotted members
 * from type to type without reading a value. These path methods answer null both for "found" and
 * for "cannot be known".
 */
using System.Collections;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>
/// Checks a scenario without running it: every object path, class, field, method, scene and template it
/// names must exist in the content and the code, so a renamed field or object fails at once, with the line,
/// instead of as a puzzling wait much later. Names the game gives objects only while it runs (copies of
/// templates it places and renames) are vouched for by <c>madeAtRunTime</c>; below such an object nothing
/// can be known and nothing is checked.
/// </summary>
public sealed class ScenarioCheck
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.IgnoreCase;
    /// <summary>
    /// Without FlattenHierarchy, reflection gives only the static members declared on the named
    /// class itself, not those of its base classes.
    /// </summary>
    const BindingFlags ClassLevel = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.IgnoreCase;

    /// <summary>
    /// Entries must be lower case, because the names compared with them are lower-cased first.
    /// Reading and writing differ: velocity can be set but is not in this list, childcount can only
    /// be read.
    /// </summary>
    static readonly string[] ObjectValues = { "position", "localposition", "rotation", "eulerangles", "scale", "localscale", "active", "activeself", "childcount" };
    static readonly string[] ObjectWrites = { "position", "localposition", "rotation", "scale", "velocity", "angularvelocity", "active" };

    readonly ContentLibrary content;
    readonly Func<string?, string, bool> madeAtRunTime;
    /// <summary>
    /// Objects at every depth, not only the roots, so the first step of a path can match anywhere.
    /// Names may repeat, and each object that bears one stays a candidate.
    /// </summary>
    readonly List<SceneObject> everything = new();
    readonly HashSet<string> templateRoots = new(StringComparer.Ordinal);
    readonly HashSet<string> extraCommands;

    /// <param name="madeAtRunTime">Whether the game names an object so while it runs: (the parent's path or null for a root, the name).</param>
    /// <param name="extraCommands">The app's own commands, which are not checked further.</param>
    public ScenarioCheck(ContentLibrary content, Func<string?, string, bool>? madeAtRunTime = null, IEnumerable<string>? extraCommands = null)
    {
        this.content = content;
        // With no callback nothing is vouched for, and a name missing from the content is reported
        // unless it is a template's root.
        this.madeAtRunTime = madeAtRunTime ?? ((_, _) => false);
        this.extraCommands = new HashSet<string>(extraCommands ?? Array.Empty<string>(), StringComparer.OrdinalIgnoreCase);
        foreach (var scene in content.SceneNames())
            foreach (var root in content.GetScene(scene)?.Roots ?? new())
                everything.AddRange(root.SelfAndDescendants());
        foreach (var path in content.TemplatePaths())
        {
            var template = content.GetTemplate(path);
            if (template == null) continue;
            // Only the root's name is kept: a copy of the template may be placed under some object
            // while the game runs, so Objects accepts this name as a child even where the content
            // has none.
            templateRoots.Add(template.Name);
            everything.AddRange(template.SelfAndDescendants());
        }
    }

    /// <summary>One "SOURCE:LINE: what is wrong" per problem; empty when everything named exists.</summary>
    public List<string> Check(IReadOnlyList<string> lines, string source)
    {
        var problems = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            List<string> w;
            // A line that cannot be split becomes a problem of its own and the loop goes on, so
            // one pass lists the problems of the whole scenario, where ScenarioRunner stops at the
            // first.
            try { w = ScenarioTokens.Split(lines[i]); }
            catch (ScenarioException e) { problems.Add($"{source}:{i + 1}: {e.Message}"); continue; }
            if (w.Count == 0) continue;
            foreach (var p in CheckLine(w)) problems.Add($"{source}:{i + 1}: {p}");
        }
        return problems;
    }

    /// <summary>
    /// Commands with no case below, such as "frames" or "tap", name nothing that is looked up and
    /// give no problem.
    /// </summary>
    IEnumerable<string> CheckLine(List<string> w)
    {
        string cmd = w[0].ToLowerInvariant();
        // Tested before the built-in commands, as ScenarioRunner does, so an app command that
        // reuses a built-in name is left alone here too.
        if (extraCommands.Contains(cmd)) return Array.Empty<string>();
        var found = new List<string>();
        void Add(string? p) { if (p != null) found.Add(p); }
        switch (cmd)
        {
            case "expect":
                // After "log" or "no-log" comes a level or free text to search for, not a value.
                if (w.Count > 1 && w[1] is not ("log" or "no-log")) Add(Value(w, 1));
                break;
            case "until" or "await" or "print": Add(Value(w, 1)); break;
            // Word 1 is the name to remember under; the value starts at word 2.
            case "remember": Add(Value(w, 2)); break;
            case "call": Add(At(w, 1, Call)); break;
            case "load": Add(At(w, 1, s => content.HasScene(s) ? null : $"there is no scene '{s}' in the content")); break;
            case "spawn": Add(At(w, 1, t => content.HasTemplate(t) ? null : $"there is no template '{t}' in the content")); break;
            case "click": Add(At(w, 1, p => Objects(p, out _))); break;
            // A missing method word is passed on as empty text, and Send then checks the object
            // alone.
            case "send": Add(At(w, 1, p => Send(p, w.Count > 2 ? w[2] : ""))); break;
            case "set":
                // "set int" and "set string" write preferences, whose keys are free, so they match
                // none of these branches.
                if (w.Count > 2 && w[1] == "static") Add(At(w, 2, p => Static(p, write: true)));
                else if (w.Count > 2 && w[1] == "component") Add(At(w, 2, Component));
                else if (w.Count > 3 && w[1] == "object")
                {
                    Add(At(w, 2, p => Objects(p, out _)));
                    if (!ObjectWrites.Contains(w[3].ToLowerInvariant())) found.Add($"'set object' cannot set '{w[3]}'; it sets {string.Join(", ", ObjectWrites)}");
                }
                break;
        }
        return found;
    }

    // Words standing for remembered values are only known while the scenario runs.
    static string? At(List<string> w, int i, Func<string, string?> check) =>
        i < w.Count && !w[i].Contains('$') ? check(w[i]) : null;

    /// <summary>
    /// Must read the words in the same order as ScenarioRunner.ReadValue. "min", "max" and "count"
    /// wrap another value: for "count static Game.items" the call moves on one word, finds "static"
    /// and checks "Game.items". Kinds that name no object or class, such as "frame" or "pref", give
    /// null.
    /// </summary>
    string? Value(List<string> w, int at)
    {
        if (at >= w.Count) return null;
        string kind = w[at].ToLowerInvariant();
        return kind switch
        {
            "min" or "max" or "count" => Value(w, at + 1),
            "static" => At(w, at + 1, p => Static(p, write: false)),
            "object" => At(w, at + 1, ObjectValue),
            "component" => At(w, at + 1, Component),
            "call" => At(w, at + 1, Call),
            "materials" => At(w, at + 1, p => Objects(p, out _)),
            _ => null,
        };
    }

    string? Static(string path, bool write)
    {
        var parts = path.Split('.');
        var type = ExpressionReader.FindType(parts[0]);
        if (type == null) return $"there is no class '{parts[0]}'";
        if (parts.Length < 2) return $"'{path}': name a class-level field";
        var (name, index) = SplitIndex(parts[1]);
        // A property is accepted only for reading; a write must name a field.
        Type? t = type.GetField(name, ClassLevel)?.FieldType ?? (write ? null : type.GetProperty(name, ClassLevel)?.PropertyType);
        if (t == null) return $"'{type.Name}' has no class-level field '{name}'";
        // For "Game.items[0].name" the field's list type becomes its element type here, and Walk
        // goes on from there with "name".
        if (index) t = Element(t);
        return Walk(t, parts.Skip(2), path);
    }

    /// <summary>
    /// Accepts "Class.member" or "Object:Class.member". In "Player:Health.value" the object
    /// "Player" and the class "Health" are looked up separately, then "value" is walked from the
    /// class.
    /// </summary>
    string? Component(string path)
    {
        string rest = path;
        int colon = path.IndexOf(':');
        if (colon >= 0)
        {
            if (Objects(path[..colon].Trim('"'), out _) is string p) return p;
            rest = path[(colon + 1)..];
        }
        var parts = rest.Split('.');
        var type = TypeRegistry.FindComponent(parts[0]);
        if (type == null) return $"there is no component class '{parts[0]}'";
        return Walk(type, parts.Skip(1), path);
    }

    string? Call(string path)
    {
        int open = path.IndexOf('('), close = path.LastIndexOf(')');
        if (open < 0 || close < open) return $"'{path}': write the call as Class.Method(ARGS)";
        string target = path[..open];
        // The last dot parts class from method, so the class part may itself contain dots.
        int dot = target.LastIndexOf('.');
        if (dot < 0) return $"'{path}': name the class and the method";
        var type = ExpressionReader.FindType(target[..dot]);
        if (type == null) return $"there is no class '{target[..dot]}'";
        string name = target[(dot + 1)..];
        string inside = path[(open + 1)..close].Trim();
        // Splitting empty text still gives one piece, so "()" needs its own case to count as no
        // arguments.
        int count = inside.Length == 0 ? 0 : inside.Split(',').Length;
        var methods = type.GetMethods(ClassLevel).Where(m => m.Name.Equals(name, StringComparison.OrdinalIgnoreCase) && m.GetParameters().Length == count).ToList();
        if (methods.Count == 0) return $"'{type.Name}' has no class-level method '{name}' taking {count} argument(s)";
        string rest = path[(close + 1)..].TrimStart('.');
        if (rest.Length == 0) return null;
        var problems = methods.Select(m => Walk(m.ReturnType, rest.Split('.'), path)).ToList();
        // Overloads with the same number of arguments may return different types: one that can be
        // walked is enough, otherwise the first one's problem is reported.
        return problems.Any(p => p == null) ? null : problems[0];
    }

    string? ObjectValue(string path)
    {
        string objPath;
        IEnumerable<string> members;
        // Quotes let an object's name contain dots: "Level 1.2" in quotes followed by .position
        // gives the object Level 1.2 and the member position. Unquoted, the first dot ends the
        // object path.
        if (path.StartsWith('"'))
        {
            int end = path.IndexOf('"', 1);
            if (end < 0) return $"'{path}': unclosed quote";
            objPath = path[1..end];
            var rest = path[(end + 1)..].TrimStart('.');
            members = rest.Length == 0 ? Array.Empty<string>() : rest.Split('.');
        }
        else
        {
            var parts = path.Split('.');
            objPath = parts[0];
            members = parts.Skip(1);
        }
        if (Objects(objPath, out _) is string problem) return problem;
        return Walk(typeof(SceneObject), members, path);
    }

    string? Send(string objPath, string method)
    {
        if (Objects(objPath, out var candidates) is string problem) return problem;
        // Null candidates mean the path leads to something made at run time, whose components are
        // not known.
        if (candidates == null || method.Length == 0) return null;
        bool any = candidates.SelectMany(o => o.Components).Any(c => HasMethod(c.GetType(), method));
        return any ? null : $"no component of '{objPath}' in the content has a method '{method}'";
    }

    static bool HasMethod(Type t, string name)
    {
        // Goes up class by class because reflection on a derived type leaves out the private
        // methods of its bases. Stopping before object keeps its own methods from counting. The
        // name must match in case, unlike fields and properties.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (x.GetMethods(Instance | BindingFlags.DeclaredOnly).Any(m => m.Name == name)) return true;
        return false;
    }

    /// <summary>
    /// Null when <paramref name="path"/> can name an object; <paramref name="candidates"/> are the content objects
    /// it names, or null when it leads below an object made at run time (nothing more is known there).
    /// </summary>
    string? Objects(string path, out List<SceneObject>? candidates)
    {
        candidates = null;
        var steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0) return $"'{path}' names no object";
        List<SceneObject>? current = null;
        string walked = "";
        for (int i = 0; i < steps.Length; i++)
        {
            var (name, indexed) = SplitIndex(steps[i]);
            int? index = indexed ? IndexOf(steps[i]) : null;
            // The first step searches all gathered objects, later ones only direct children.
            // "Level/Track[1]/Coin" takes each Level, its children named Track, the second child
            // of each, and that child's children named Coin. A bare "[1]" has no name and stays on
            // the current objects before indexing.
            if (i == 0) current = everything.Where(o => o.Name == name).ToList();
            else if (name.Length > 0) current = current!.SelectMany(o => o.Children).Where(o => o.Name == name).ToList();
            if (current!.Count == 0)
            {
                // Returns with the candidates still null, which tells callers that nothing further
                // can be checked. The parent path passed on keeps its indexes as written.
                if (templateRoots.Contains(name) || madeAtRunTime(i == 0 ? null : walked, name)) return null;
                return i == 0 ? $"there is no object '{name}' in the content" : $"'{walked}' has no child '{name}' in the content";
            }
            walked = walked.Length == 0 ? steps[i] : walked + "/" + steps[i];
            if (index is int k)
            {
                // Children may be placed at run time (the track under its level object): only a place the
                // content fills can be looked into.
                current = current.Where(o => k < o.Children.Count).Select(o => o.Children[k]).ToList();
                if (current.Count == 0) return null;
            }
        }
        candidates = current;
        return null;
    }

    /// <summary>Null when <paramref name="members"/> can be read from a value of <paramref name="type"/>; null types are not known and pass.</summary>
    static string? Walk(Type? type, IEnumerable<string> members, string path)
    {
        foreach (var part in members)
        {
            // The type became unknown at an earlier member, so the remaining ones cannot be
            // judged.
            if (type == null) return null;
            var (name, indexed) = SplitIndex(part);
            if (name.Length > 0)
            {
                type = Member(type, name, out var problem);
                if (problem != null) return $"'{path}': {problem}";
            }
            if (indexed && type != null) type = Element(type);
        }
        return null;
    }

    /// <summary>
    /// Three outcomes: a type, null with a problem when the member is missing, or null without one
    /// when the type cannot be known.
    /// </summary>
    static Type? Member(Type t, string name, out string? problem)
    {
        problem = null;
        if (t == typeof(SceneObject))
        {
            string lower = name.ToLowerInvariant();
            // Gives the type the scenario reads rather than a declared one: in "Player.rotation.y"
            // rotation counts as a Vector3, whose Y then matches whatever the case.
            if (ObjectValues.Contains(lower)) return lower == "active" || lower == "activeself" ? typeof(bool) : lower == "childcount" ? typeof(int) : typeof(System.Numerics.Vector3);
            var component = TypeRegistry.FindComponent(name);
            if (component != null) return component;
        }
        if (Declared(t, name) is Type found) return found;
        // An object's path may name its transform's members directly, once the object's own have
        // been tried.
        if (t == typeof(SceneObject) && Declared(typeof(Transform), name) is Type onTransform) return onTransform;
        if (typeof(Component).IsAssignableFrom(t) && name.Equals("object", StringComparison.OrdinalIgnoreCase)) return typeof(SceneObject);
        // A field may hold something more derived than it declares; a member of one of those is unknown, not wrong.
        if (t == typeof(object) || t.IsInterface || Derived(t).Any(d => Declared(d, name) != null)) return null;
        problem = $"{t.Name} has no member '{name}'";
        return null;
    }

    static Type? Declared(Type t, string name)
    {
        // Asks each class only for what it declares, which reaches private members of base classes
        // and lets the most derived declaration win. Indexers are passed over because a name alone
        // cannot read them.
        for (var x = t; x != null; x = x.BaseType)
        {
            var f = x.GetField(name, Instance | BindingFlags.DeclaredOnly);
            if (f != null) return f.FieldType;
            var p = x.GetProperty(name, Instance | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) return p.PropertyType;
        }
        return null;
    }

    /// <summary>
    /// Yields one type at a time, so the caller's search ends at the first match without scanning
    /// the remaining assemblies.
    /// </summary>
    static IEnumerable<Type> Derived(Type t)
    {
        if (t.IsSealed || t.IsValueType) yield break;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!AppCodeAttribute.Marks(asm)) continue;
            Type[] types;
            // GetTypes throws if even one type cannot be loaded; the exception still carries the
            // others, with null in place of those that failed.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var x in types)
                if (x != t && t.IsAssignableFrom(x)) yield return x;
        }
    }

    static Type? Element(Type t)
    {
        // Indexing an object means taking one of its children, which is again an object.
        if (t == typeof(SceneObject)) return t;
        if (t.IsArray) return t.GetElementType();
        // GetInterfaces leaves out the type itself, so it is added for a member declared as IList
        // of something. List<int> gives int; a type that is no such list gives null, which Walk
        // lets pass.
        var list = t.GetInterfaces().Concat(new[] { t }).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>));
        if (list != null) return list.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// "Track[2]" gives ("Track", true), "[2]" gives ("", true) and "Track" gives ("Track", false).
    /// </summary>
    static (string name, bool indexed) SplitIndex(string part)
    {
        int b = part.IndexOf('[');
        return b < 0 || !part.EndsWith(']') ? (part, false) : (part[..b], true);
    }

    /// <summary>
    /// Call only when SplitIndex reported an index, since the slice relies on both brackets:
    /// "Track[2]" gives 2. Text that is not a whole number gives null, and Objects then stays on
    /// the named objects.
    /// </summary>
    static int? IndexOf(string part)
    {
        int b = part.IndexOf('[');
        return int.TryParse(part[(b + 1)..^1], out int i) ? i : null;
    }
}
