/*
 * Clone works in two passes that share two maps from source to copy. CopyTree first builds the new
 * objects and bare components and records each pair; Clone then fills the component fields through
 * CopyValue, which looks references up in those maps. The order matters, because a field may point
 * at an object further on in the tree, whose copy must exist before the reference can be
 * redirected.
 */
using System.Collections;

namespace Rondivex.Engine;

/// <summary>
/// Copies object trees. Components are constructed afresh (so their private state starts clean) and
/// their content fields are copied; references into the copied trees are pointed at the copies, while
/// references to anything else (templates, other scene objects, assets) are kept as they are. Lists,
/// arrays and plain data objects are copied so that copies never share them.
/// </summary>
internal static class Cloner
{
    public static List<SceneObject> Clone(IReadOnlyList<SceneObject> sources)
    {
        // The maps span all sources of one call, so references between two sources also land on
        // the copies; cloned in separate calls, they would keep pointing at the originals.
        var objects = new Dictionary<SceneObject, SceneObject>();
        var comps = new Dictionary<Component, Component>();
        var result = new List<SceneObject>(sources.Count);
        foreach (var s in sources) result.Add(CopyTree(s, null, objects, comps));
        foreach (var (src, dst) in comps)
            foreach (var f in Members.CopiedFields(src.GetType()))
                f.Set(dst, CopyValue(f.Get(src), objects, comps, 0));
        return result;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, SourceTemplate = src.SourceTemplate };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        objects[src] = dst;
        parent?.AttachChildRaw(dst);
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the
            // source's reference.
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Object = dst;
            dst.components.Add(copy);
            comps[c] = copy;
        }
        foreach (var child in src.children)
            if (!child.IsDestroyed) CopyTree(child, dst, objects, comps);
        return dst;
    }

    static object? CopyValue(object? v, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> comps, int depth)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject o: return objects.TryGetValue(o, out var mo) ? mo : o;
            // Transforms have no map of their own; the copy is found through the object that owns
            // the transform.
            case Transform t: return objects.TryGetValue(t.Object, out var mt) ? mt.Transform : t;
            case Component c: return comps.TryGetValue(c, out var mc) ? mc : c;
            // These are shared with the source, so a copied delegate still calls its old target.
            case string or IAsset or Delegate: return v;
        }
        var type = v.GetType();
        // The depth limit also ends the recursion for plain data that refers back to itself; below
        // 16 levels the value is shared.
        if (type.IsValueType || depth > 16) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), objects, comps, depth + 1), i);
            return copy;
        }
        if (v is IDictionary dict && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            // Only the values are copied; the keys are the same instances as in the source.
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, objects, comps, depth + 1);
            return copy;
        }
        if (v is IList list && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var e in list) copy.Add(CopyValue(e, objects, comps, depth + 1));
            return copy;
        }
        // Framework types that reach this point are shared, not rebuilt field by field.
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return v;
        if (type.GetConstructor(Type.EmptyTypes) == null) return v;
        var data = Activator.CreateInstance(type)!;
        foreach (var f in Members.CopiedFields(type)) f.Set(data, CopyValue(f.Get(v), objects, comps, depth + 1));
        return data;
    }
}
