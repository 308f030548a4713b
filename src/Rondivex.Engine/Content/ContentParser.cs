/*
 * Builds SceneObject trees from the JSON text of one scene or template for ContentLibrary, which
 * makes a new parser for each such file. ParseScene and ParseTemplate walk the JSON recursively
 * through ParseObject, ParseComponent and Convert, and Convert turns a JSON value into the .NET
 * type that a field asks for. References to other objects cannot be looked up until the tree is
 * complete, so they wait in the shared fixups list, and ResolveFixups fills them in after the last
 * object is parsed. A ContentException costs the object being parsed, while an impossible number
 * costs just its field. The static ConvertColor and ReadMaterial also serve the library when it
 * reads materials.json, without a parser instance.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Rondivex.Engine;

/// <summary>A problem in a content file, with where it is.</summary>
internal sealed class ContentException(string message) : Exception(message);

/// <summary>
/// Turns one content file into prototype objects. A bad object (unknown component, bad field, missing
/// reference) is reported with the file, the object's path and the field, and left out with its children;
/// the rest of the file still loads. The format is described in docs/content-format.md.
/// </summary>
internal sealed class ContentParser
{
    /// <summary>
    /// ContentLibrary parses materials.json with these options too, so comments and trailing commas
    /// are accepted alike in scenes, templates and materials.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// ParseObject rejects a key that is not in this set, so a new object key must be added here as
    /// well as handled there. The match is case-sensitive: "Name" is an unknown key.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "active", "position", "rotation", "scale", "components", "children", "template" };

    readonly ContentLibrary library;
    readonly string file;
    /// <summary>
    /// Top-level objects in file order. Resolve looks up the first part of a path such as "A/B"
    /// here, and ResolveFixups removes a root from it when one of that root's own references fails.
    /// </summary>
    readonly List<SceneObject> roots = new();
    /// <summary>
    /// References waiting for the whole tree: the object that holds the reference, the field label
    /// for messages, the path to follow, the type wanted there, and the setter that stores the
    /// result.
    /// </summary>
    readonly List<(SceneObject owner, string field, string path, Type type, Action<object?> assign)> fixups = new();

    /// <summary>Resource paths a scene file asks to have ready before it replaces the scene on screen ("preload").</summary>
    public List<string> Preload { get; } = new();

    /// <summary>
    /// The file argument is used just to name the source in log lines; the text itself comes in
    /// through ParseScene or ParseTemplate.
    /// </summary>
    public ContentParser(ContentLibrary library, string file)
    {
        this.library = library;
        this.file = file;
    }

    /// <summary>
    /// Returns null when the text is not JSON or has no "objects" array. Objects that fail are
    /// missing from the list, so a scene in which none could be read gives an empty list, not null.
    /// </summary>
    public List<SceneObject>? ParseScene(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            // The kind is tested first because TryGetProperty throws on an element that is not a
            // JSON object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{file}: a scene file is an object with an \"objects\" array");
                return null;
            }
            ReadPreload(doc.RootElement);
            foreach (var o in objs.EnumerateArray())
            {
                var obj = ParseObjectOrReport(o, null, "");
                if (obj != null) roots.Add(obj);
            }
            // This has to follow the loop: an object may refer to a root that stands later in the
            // file, and roots is complete only here.
            ResolveFixups();
            return roots;
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>"preload": template paths, or folders ending in "/" for every template in them; anything else is reported and skipped.</summary>
    void ReadPreload(JsonElement root)
    {
        // The key is optional, and a wrong entry is reported without stopping the scene from
        // loading.
        if (!root.TryGetProperty("preload", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{file}: \"preload\" is a list of template paths; it is ignored");
            return;
        }
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } path) Preload.Add(path);
            else Log.Error($"{file}: \"preload\" entry {e} is not a template path; it is skipped");
        }
    }

    /// <summary>
    /// Null means that the root object itself could not be used. A child that fails is left out,
    /// and the template is still returned.
    /// </summary>
    public SceneObject? ParseTemplate(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            var obj = ParseObjectOrReport(doc.RootElement, null, "");
            if (obj == null) return null;
            // The root must be listed before the fixups run, so that paths starting with its name
            // can be found.
            roots.Add(obj);
            ResolveFixups();
            // ResolveFixups takes the root out of roots when a reference on the root itself fails.
            // The count is then 0 and the template counts as not loaded.
            return roots.Count == 1 ? obj : null;
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Stops a ContentException at the object that raised it, so that its siblings and its parent
    /// go on loading. The null it returns means that the error line has already been written.
    /// </summary>
    SceneObject? ParseObjectOrReport(JsonElement e, SceneObject? parent, string parentPath)
    {
        // The name is read ahead of the real parsing just to build the path for messages. An
        // unnamed child of "Car" is reported as "Car/?", and that includes one that takes its name
        // from a template.
        string name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        try
        {
            return ParseObject(e, parent, path);
        }
        catch (ContentException ex)
        {
            Log.Error($"{file}: object '{path}': {ex.Message}; the object is left out");
            return null;
        }
    }

    /// <summary>
    /// Gets the object from a template copy or creates it, applies the fields written in the file
    /// on top, attaches it to its parent, and then reads components and children. It throws
    /// ContentException for a problem with this object; the children's problems are caught one
    /// level down.
    /// </summary>
    SceneObject ParseObject(JsonElement e, SceneObject? parent, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException("an object must be a JSON object");
        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException($"unknown key \"{p.Name}\"");

        SceneObject obj;
        if (e.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) throw new ContentException("field 'template': a resource path is expected");
            // For a template not yet cached, this makes the library run another parser on the same
            // thread. A template that contains itself comes back as null there, and so ends as an
            // error on this object instead of endless recursion.
            var source = library.GetTemplate(tpl.GetString()!) ?? throw new ContentException($"field 'template': template '{tpl.GetString()}' cannot be loaded");
            // The library shares one template object among its users. The fields set below must go
            // to a copy, or they would show in later copies too.
            obj = Cloner.Clone(new[] { source })[0];
            obj.SourceTemplate = source;
            // The name is optional with a template: when it is missing or null, the copy keeps the
            // name it came with.
            if (e.TryGetProperty("name", out var tn)) obj.Name = tn.GetString() ?? obj.Name;
        }
        else
        {
            if (!e.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
                throw new ContentException("field 'name': a text is expected");
            obj = new SceneObject(nameEl.GetString()!);
        }

        if (e.TryGetProperty("tag", out var tag))
            obj.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw new ContentException("field 'tag': a text is expected");
        if (e.TryGetProperty("active", out var active))
            obj.SetActiveSilently(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ContentException("field 'active': true or false is expected"),
            });
        // Possible returns null for a number out of range. The type pattern then fails and the
        // transform keeps the value it had, which for a template copy is the template's own.
        if (e.TryGetProperty("position", out var pos) && Possible(path, "position", Convert(pos, typeof(Vector3), "position"), obj.Transform.LocalPosition, PositionLimits) is Vector3 at)
            obj.Transform.LocalPosition = at;
        if (e.TryGetProperty("rotation", out var rot) && Possible(path, "rotation", Convert(rot, typeof(Quaternion), "rotation"), obj.Transform.LocalRotation) is Quaternion r)
            obj.Transform.LocalRotation = r;
        // A single number means the same scale on the three axes: 2 becomes (2, 2, 2).
        if (e.TryGetProperty("scale", out var scale) && Possible(path, "scale", scale.ValueKind == JsonValueKind.Number
            ? new Vector3(scale.GetSingle())
            : Convert(scale, typeof(Vector3), "scale"), obj.Transform.LocalScale, ScaleLimits) is Vector3 sc)
            obj.Transform.LocalScale = sc;

        // Attach before reading components, so that relative references can be resolved against the tree.
        if (parent != null) parent.AttachChildRaw(obj);
        try
        {
            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new ContentException("field 'components': an array is expected");
                // Components are appended. With a template, the ones listed here join those the
                // copy already has and do not replace them.
                foreach (var ce in comps.EnumerateArray()) obj.components.Add(ParseComponent(ce, obj));
            }
            if (e.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw new ContentException("field 'children': an array is expected");
                // The result is not needed: a child that parses has attached itself to obj, and
                // one that fails has been reported and detached.
                foreach (var ch in children.EnumerateArray()) ParseObjectOrReport(ch, obj, path);
            }
        }
        catch
        {
            // The object was attached before its components were read, so a failure has to undo
            // that, or a half-built object would stay in the tree.
            obj.DetachRaw();
            // References queued for the dropped object must go too, or ResolveFixups would work on
            // an object that is no longer in the file's tree. IsInside walks up from the owner, so
            // it still finds obj after the detach.
            fixups.RemoveAll(f => IsInside(f.owner, obj));
            throw;
        }
        return obj;
    }

    // Far beyond any level (a million units out) or any object's size (ten thousand times its mesh): a float
    // still, but the physics and the drawing lose all precision there, so such a number is a typing error.
    static readonly LimitsAttribute PositionLimits = new() { AtLeast = -1e6, AtMost = 1e6 };
    static readonly LimitsAttribute ScaleLimits = new() { AtLeast = -1e4, AtMost = 1e4 };

    // Impossible numbers (not finite, outside a field's limits) cost the field, not the object: the game
    // plays on with the field's default, and the line says where to mend the file.
    object? Possible(string path, string field, object? value, object current, LimitsAttribute? limits = null)
    {
        // Problem gives null for a value that is possible, which then passes through unchanged.
        // With a limit of 1e6, the position [2000000, 0, 0] gives an empty place and a reason
        // starting "[2E+06, 0, 0] holds 2E+06", so the log names the field as plain "position".
        if (ContentChecks.Problem(value, limits) is not var (place, reason)) return value;
        WarnImpossible(path, field + place, reason, current);
        return null;
    }

    void WarnImpossible(string path, string field, string reason, object? fallback) =>
        Log.Warning($"{file}: object '{path}': {field}: {reason}; using the default {ContentChecks.Describe(fallback)}");

    /// <summary>
    /// True for root itself as well as for its descendants.
    /// </summary>
    static bool IsInside(SceneObject o, SceneObject root)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == root) return true;
        return false;
    }

    /// <summary>
    /// Creates the component by its registered type name and sets the fields that the file names;
    /// the others keep what the constructor gave them. An unknown type or field, or a value of the
    /// wrong kind, throws and costs the whole owner object, while an impossible number costs one
    /// field.
    /// </summary>
    Component ParseComponent(JsonElement e, SceneObject owner)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException("a component needs a \"type\"");
        var typeName = typeEl.GetString()!;
        var type = TypeRegistry.FindComponent(typeName) ?? throw new ContentException($"unknown component type '{typeName}'");
        var component = (Component)Activator.CreateInstance(type)!;
        component.Object = owner;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            var member = Members.Find(type, p.Name) ?? throw new ContentException($"{typeName}.{p.Name}: no such field");
            var label = $"{typeName}.{p.Name}";
            var c = component;
            try
            {
                // The setter passed here is called later by ResolveFixups if the value turns out
                // to be a reference to another object.
                var value = Convert(p.Value, member.Type, label, v => member.Set(c, v), owner);
                // Convert returned null just as a placeholder. Going on would write that null over
                // the field's default before the reference is resolved.
                if (IsPendingReference(p.Value)) continue;
                // The check looks into lists and data objects as well, and one bad number inside
                // them drops the whole field: a bad "Count" in a data object leaves the
                // component's own default for that field.
                if (ContentChecks.Problem(value, member.Limits) is var (place, reason))
                {
                    WarnImpossible(owner.Path, label + place, reason, member.Get(component));
                    continue;
                }
                member.Set(component, value);
            }
            catch (ContentException) { throw; }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Failures of the JSON reader, of number conversion (300 for a byte field
                // overflows) and of the member's setter become content errors here, so they cost
                // one object and not the load. A setter called by reflection wraps its own
                // exception, hence the inner message first.
                throw new ContentException($"{label}: {ex.InnerException?.Message ?? ex.Message}");
            }
        }
        return component;
    }

    /// <summary>
    /// Recognises the form for which ConvertReference queues a fixup and returns null. Callers use
    /// it to tell that null from a real one, so the two methods must agree on the "ref" key.
    /// </summary>
    static bool IsPendingReference(JsonElement e) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _);

    /// <summary>
    /// Picks the conversion by the target type, and the order of the cases matters. The assign
    /// action is the way to store a reference once it is resolved; where it is null, a {"ref":
    /// path} is refused. Label grows with the nesting, such as "Type.Field[2].Name", so that an
    /// error names the exact place.
    /// </summary>
    object? Convert(JsonElement e, Type type, string label, Action<object?>? assign = null, SceneObject? owner = null)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        // A boxed nullable is the same as its boxed inner value, so converting to the inner type
        // is enough.
        if (nullable != null) return e.ValueKind == JsonValueKind.Null ? null : Convert(e, nullable, label, assign, owner);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw new ContentException($"{label}: null is not a value here");
            return null;
        }
        // A number is taken as the text written in the file, so 1.50 becomes "1.50" and not "1.5".
        if (type == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Number => e.GetRawText(),
                _ => throw new ContentException($"{label}: a text is expected"),
            };
        if (type == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number => e.GetDouble() != 0,
                _ => throw new ContentException($"{label}: true or false is expected"),
            };
        if (type.IsEnum) return ConvertEnum(e, type, label);
        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Numbers pass through double. For whole-number types ChangeType rounds a half to the
            // even neighbour, so 2.5 gives 2 and 3.5 gives 4, and it throws when the result does
            // not fit.
            if (e.ValueKind == JsonValueKind.Number)
                return System.Convert.ChangeType(e.GetDouble(), type, CultureInfo.InvariantCulture);
            if (e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                return System.Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            throw new ContentException($"{label}: a number is expected");
        }
        if (type == typeof(Vector2)) { var f = Floats(e, label, 2, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(e, label, 3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(e, label, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            var f = Floats(e, label, 3, 4);
            // Three numbers are angles and four are the quaternion itself, brought to length 1.
            // Four zeros have no length and become NaN, which the finite-number check of a
            // rotation or component field then reports.
            return f.Length == 3 ? MathUtil.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (type == typeof(Color)) return ConvertColor(e, label);
        if (typeof(IAsset).IsAssignableFrom(type))
        {
            if (e.ValueKind != JsonValueKind.String) throw new ContentException($"{label}: the name of a {type.Name} is expected");
            var name = e.GetString()!;
            // Assets are found by name at once and not queued, so they must be known to the
            // library already. GetScene and GetTemplate read the shared materials before they
            // parse for this reason.
            return library.Assets.Find(type, name) ?? throw new ContentException($"{label}: there is no {type.Name} named '{name}'");
        }
        // Must come before the data-object case at the end, which would create a new component
        // instead of finding an existing one.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ConvertReference(e, type, label, assign, owner);
        if (type.IsArray)
        {
            var el = type.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"{label}: an array is expected");
            var arr = Array.CreateInstance(el, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The setter runs after the loop has ended, when i has moved on to the array's
                // length, so it needs its own copy of the position.
                int index = i;
                arr.SetValue(Convert(item, el, $"{label}[{i}]", v => arr.SetValue(v, index), owner), i);
                i++;
            }
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = type.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"{label}: an array is expected");
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int index = i;
                // A reference adds null now to keep its place, and the setter later fills that
                // position in the same list. Positions match because one item is added for each
                // JSON item.
                list.Add(Convert(item, el, $"{label}[{i}]", v => list[index] = v, owner));
                i++;
            }
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{label}: an object is expected");
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            var vt = type.GetGenericArguments()[1];
            // No setter is passed, so dictionary values may name templates but not other objects
            // of the file. When a key is written twice, the later value wins.
            foreach (var p in e.EnumerateObject()) dict[p.Name] = Convert(p.Value, vt, $"{label}.{p.Name}", null, owner);
            return dict;
        }
        // Plain data: a struct, or a class with a public constructor without parameters, filled
        // field by field. Limits are not tested here; ParseComponent checks the finished value as
        // a whole.
        if (e.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
        {
            object data = Activator.CreateInstance(type)!;
            foreach (var p in e.EnumerateObject())
            {
                var m = Members.Find(type, p.Name) ?? throw new ContentException($"{label}.{p.Name}: no such field");
                if (type.IsValueType)
                {
                    // A struct is copied when it is stored in its field, so a setter run later
                    // would change just the old box. That is why no setter is passed and a {"ref":
                    // path} inside a struct is an error.
                    var v = Convert(p.Value, m.Type, $"{label}.{p.Name}", null, owner);
                    m.Set(data, v); // boxed struct: the box is returned below
                }
                else
                {
                    var target = data;
                    var v = Convert(p.Value, m.Type, $"{label}.{p.Name}", x => m.Set(target, x), owner);
                    if (!IsPendingReference(p.Value)) m.Set(data, v);
                }
            }
            return data;
        }
        throw new ContentException($"{label}: values of type {type.Name} cannot be written in content");
    }

    /// <summary>
    /// {"template": path} is answered at once, while {"ref": path} is queued and gives null for
    /// now.
    /// </summary>
    object? ConvertReference(JsonElement e, Type type, string label, Action<object?>? assign, SceneObject? owner)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{label}: {{\"ref\": path}} or {{\"template\": path}} is expected");
        if (e.TryGetProperty("template", out var t))
        {
            var path = t.GetString() ?? "";
            var template = library.GetTemplate(path) ?? throw new ContentException($"{label}: template '{path}' cannot be loaded");
            // This is the shared template or a part of it, not a copy, unlike the "template" key
            // of an object.
            return Pick(template, type, label);
        }
        if (e.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String)
        {
            if (assign == null || owner == null) throw new ContentException($"{label}: a reference cannot be used here");
            fixups.Add((owner, label, r.GetString()!, type, assign));
            return null;
        }
        throw new ContentException($"{label}: {{\"ref\": path}} or {{\"template\": path}} is expected");
    }

    /// <summary>
    /// Turns the object found into what the field holds: the object, its transform, or its
    /// component of the wanted type. A missing component is an error for the object that refers,
    /// not for the target.
    /// </summary>
    static object Pick(SceneObject target, Type type, string label)
    {
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw new ContentException($"{label}: '{target.Name}' has no {type.Name}");
    }

    /// <summary>
    /// Runs once the tree is complete. A reference that finds nothing, or an object without the
    /// wanted component, removes the referring object with its children.
    /// </summary>
    void ResolveFixups()
    {
        // Works on a copy because the handler below removes entries from fixups during the loop.
        foreach (var f in fixups.ToArray())
        {
            if (!fixups.Contains(f)) continue; // its object was already left out
            var target = Resolve(f.path, f.owner);
            try
            {
                if (target == null) throw new ContentException($"{f.field}: no object at \"{f.path}\"");
                f.assign(Pick(target, f.type, f.field));
            }
            catch (ContentException ex)
            {
                Log.Error($"{file}: object '{f.owner.Path}': {ex.Message}; the object is left out");
                // A child is taken from its parent and a root from roots. ParseTemplate relies on
                // the second to see that its root is gone.
                if (f.owner.Parent != null) f.owner.DetachRaw();
                else roots.Remove(f.owner);
                // The children leave with the object, so their waiting references are dropped as
                // well.
                fixups.RemoveAll(x => IsInside(x.owner, f.owner));
            }
        }
        fixups.Clear();
    }

    /// <summary>"A/B/C" from the file's root objects; "./B" or "../B" from the referring object.</summary>
    SceneObject? Resolve(string path, SceneObject from)
    {
        // Empty parts are dropped, so "A//B/" reads as "A/B", and "" or "/" has no parts and finds
        // nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        SceneObject? cur;
        int start;
        if (parts[0] == "." || parts[0] == "..")
        {
            cur = from;
            start = 0;
        }
        else
        {
            cur = roots.FirstOrDefault(r => r.Name == parts[0]) ?? (from.SelfAndDescendants().Any() ? RootOf(from) : null);
            if (cur == null || cur.Name != parts[0]) return null;
            // The root already matched the first part, so the walk starts at the second. A
            // relative path starts at 0, because its "." or ".." is itself a step.
            start = 1;
        }
        // From the object Car/Arm, "../Lamp" goes up to Car and then to its child Lamp. Going
        // above a root or naming an unknown child makes cur null, which ends the loop and returns
        // null. Among children of the same name the first one is taken.
        for (int i = start; i < parts.Length && cur != null; i++)
        {
            cur = parts[i] switch
            {
                "." => cur,
                ".." => cur.Parent,
                _ => cur.children.FirstOrDefault(c => c.Name == parts[i]),
            };
        }
        return cur;
    }

    static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    /// <summary>
    /// Reads a vector as an array or as an object with x, y, z and w, and returns between min and
    /// max numbers. Callers with min below max look at the length to tell the forms apart.
    /// </summary>
    static float[] Floats(JsonElement e, string label, int min, int max)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var keys = new[] { "x", "y", "z", "w" };
            var list = new List<float>();
            for (int i = 0; i < max; i++)
            {
                // Keys are read in order up to the first one missing, so {"x": 1, "z": 3} counts
                // as one number and fails where three are needed. Keys past max are not looked at.
                if (!e.TryGetProperty(keys[i], out var v)) break;
                list.Add(v.GetSingle());
            }
            if (list.Count < min) throw new ContentException($"{label}: {min} to {max} numbers are expected");
            return list.ToArray();
        }
        if (e.ValueKind != JsonValueKind.Array) throw new ContentException($"{label}: an array of {min} to {max} numbers is expected");
        var arr = e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw new ContentException($"{label}: numbers are expected")).ToArray();
        if (arr.Length < min || arr.Length > max) throw new ContentException($"{label}: {min} to {max} numbers are expected, not {arr.Length}");
        return arr;
    }

    static object ConvertEnum(JsonElement e, Type type, string label)
    {
        // A number is taken as it is, without a check that the enum has a name for it; the names
        // are matched without regard to case.
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, e.GetInt32());
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: true, out var v)) return v!;
        throw new ContentException($"{label}: one of {string.Join(", ", Enum.GetNames(type))} is expected");
    }

    internal static Color ConvertColor(JsonElement e, string label)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString()!, out var c)) return c;
            throw new ContentException($"{label}: a colour \"#rrggbb\" or \"#rrggbbaa\" is expected");
        }
        var f = Floats(e, label, 3, 4);
        // Without a fourth number the colour is opaque: [1, 0.5, 0] gets an alpha of 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>Reads one material entry of "materials.json".</summary>
    internal static bool ReadMaterial(JsonElement e, Material m, out string error)
    {
        // Fills m key by key and returns false with the reason at the first bad key, when the keys
        // before it have already been written to m. ContentLibrary registers the material only on
        // true.
        error = "";
        try
        {
            if (e.ValueKind != JsonValueKind.Object) throw new ContentException("an object is expected");
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "color": m.Color = ConvertColor(p.Value, "color"); break;
                    case "lit": m.Lit = p.Value.GetBoolean(); break;
                    case "transparent": m.Transparent = p.Value.GetBoolean(); break;
                    // Just the name is kept here; the texture is not looked up, so an unknown name
                    // raises no error at this point.
                    case "texture": m.Texture = p.Value.GetString(); break;
                    case "colors":
                        foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ConvertColor(c.Value, "colors." + c.Name));
                        break;
                    default: throw new ContentException($"unknown key \"{p.Name}\"");
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is ContentException or InvalidOperationException or FormatException)
        {
            // GetBoolean and GetString throw InvalidOperationException for a value of the wrong
            // kind, so "lit": 1 ends here and costs one material, not the rest of the file.
            error = ex.Message;
            return false;
        }
    }
}
