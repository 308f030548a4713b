namespace Rondivex.Engine;

/// <summary>The objects in the world, as root trees in order, and the lookups by name, tag and component type.</summary>
internal sealed class WorldObjects
{
    readonly List<SceneObject> roots = new();

    internal IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Every object in the world, roots first in order, each followed by its descendants.</summary>
    internal IEnumerable<SceneObject> All()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    /// <summary>The first active object of that name not about to be destroyed, depth first from the first root.</summary>
    internal SceneObject? FindByName(string name)
    {
        foreach (var r in roots)
        {
            var found = FindActive(r, name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name && !o.PendingDestroy) return o;
        foreach (var c in o.children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    internal List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.children) CollectTag(c, tag, list);
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }
}
