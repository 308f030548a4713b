using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform, components and children.
/// Objects built from content that are not in the world (templates) are prototypes: they never run,
/// and copies of them are made with <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal readonly List<SceneObject> children = new();
    bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }

    /// <summary>This object is <paramref name="root"/> or one of its descendants.</summary>
    public bool IsUnder(SceneObject root)
    {
        for (var o = this; o != null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The template this object was copied from, when it is the root of such a copy.</summary>
    public SceneObject? SourceTemplate { get; internal set; }

    /// <summary>Path of the content file this prototype came from (templates only).</summary>
    public string? ContentPath { get; internal set; }

    /// <summary>True for objects that live in the world (scene objects and their copies), false for templates.</summary>
    public bool InWorld => Stage != ObjectStage.Template;
    public bool IsDestroyed => Stage == ObjectStage.Destroyed;

    /// <summary>Where the object is in its life; changed only through <see cref="LifeStages.Move(SceneObject, ObjectStage)"/>.</summary>
    public ObjectStage Stage { get; internal set; }

    /// <summary>Asked to go, or gone.</summary>
    internal bool PendingDestroy => Stage is ObjectStage.Destroying or ObjectStage.Destroyed;
    internal bool KeptAcrossLoads { get; set; }
    internal bool ActiveCached { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active and the object is in the world.</summary>
    public bool ActiveInHierarchy => InWorld && !IsDestroyed && ActiveCached;

    public void SetActive(bool value)
    {
        if (InWorld) Runtime.Current.EnsureMainThread("switching an object on or off");
        if (activeSelf == value) return;
        activeSelf = value;
        if (InWorld && !IsDestroyed) Runtime.Current.Lifecycle.RefreshActivation(this);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene's root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (InWorld) Runtime.Current.EnsureMainThread("moving an object to another parent");
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (Parent != null) Parent.children.Remove(this);
        else if (InWorld) Runtime.Current.World.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else if (InWorld) Runtime.Current.World.AddRoot(this);
        Transform.ParentChanged();
        if (keepWorldPose)
        {
            Transform.Rotation = rot;
            Transform.Position = pos;
        }
        if (InWorld && !IsDestroyed) Runtime.Current.Lifecycle.RefreshActivation(this);
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void DetachRaw()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; it is created at once when the object is active in the world.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Adds a component made in code (fields already set) and returns it with its own type.</summary>
    public T AddComponent<T>(T component) where T : Component => (T)AddComponent((Component)component);

    public Component AddComponent(Component component)
    {
        if (InWorld) Runtime.Current.EnsureMainThread("adding a component");
        if (component.Object != null) throw new InvalidOperationException("component already belongs to an object");
        component.Object = this;
        components.Add(component);
        if (InWorld && !IsDestroyed) Runtime.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && InWorld && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> would: for per-frame callers that keep one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && InWorld && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Child with the given name, or a descendant by a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        // Walked in place: components look their children up while they play (a contact, a frame), so no parts are made.
        SceneObject current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            if (part.IsEmpty) continue;
            SceneObject? next = null;
            foreach (var c in current.children)
                if (!c.IsDestroyed && part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Calls the method named <paramref name="method"/> on every component of this object, enabled or not. Returns how many received it.</summary>
    public int SendMessage(string method, object? argument = null) => MessageDispatcher.Send(this, method, argument, hasArgument: argument != null);

    /// <summary>Names from the root down to this object, separated by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---- Class-level operations on the running world ----

    /// <summary>First active object in the world with this name.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.World.FindByName(name);

    /// <summary>First active object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.World.FindAllWithTag(tag).FirstOrDefault();

    /// <summary>All active objects with this tag, in hierarchy order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag) => Runtime.Current.World.FindAllWithTag(tag);

    /// <summary>First component of type T on an active object of the world.</summary>
    public static T? FindComponent<T>() where T : class => Runtime.Current.World.FindComponent<T>();

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Lifecycle.Instantiate(original, position, rotation, parent?.Object, worldPose: true);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Runtime.Current.Lifecycle.Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation, parent?.Object, worldPose: false);

    /// <summary>A new empty object in the world (under <paramref name="parent"/> when given); components added to it are created at once.</summary>
    public static SceneObject Spawn(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) parent.AttachChildRaw(obj);
        Runtime.Current.Lifecycle.EnterWorld(new[] { obj }, asRoots: parent == null);
        return obj;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        Runtime.Current.Lifecycle.Destroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null) return;
        Runtime.Current.Lifecycle.Destroy(component);
    }

    /// <summary>Marks a root object to be carried over when another scene is loaded.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Runtime.Current.Lifecycle.KeepAcrossLoads(obj);
}
