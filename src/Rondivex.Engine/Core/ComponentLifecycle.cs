using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// The component life cycle: objects entering the world, components created, enabled and disabled as their
/// objects come and go, and destruction at the end of the frame. Every change of stage goes through
/// <see cref="LifeStages"/>, and a component leaves the frame lists in one place, <see cref="StopRunning"/>.
/// Hooks that throw are logged with the component and do not stop the others.
/// </summary>
internal sealed class ComponentLifecycle
{
    readonly Runtime runtime;
    readonly FrameLists frames;
    readonly WorldObjects world;
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(double due, SceneObject obj)> delayedDestroys = new();

    internal ComponentLifecycle(Runtime runtime, FrameLists frames, WorldObjects world)
    {
        this.runtime = runtime;
        this.frames = frames;
        this.world = world;
    }

    /// <summary>Puts detached trees into the world and runs their creation and enable calls.</summary>
    internal void EnterWorld(IReadOnlyList<SceneObject> trees, bool asRoots)
    {
        runtime.EnsureMainThread("putting objects into the world");
        foreach (var t in trees)
        {
            foreach (var o in t.SelfAndDescendants()) LifeStages.Move(o, ObjectStage.Live);
            if (asRoots) world.AddRoot(t);
        }
        var activated = new List<SceneObject>();
        foreach (var t in trees) UpdateActiveFlags(t, activated, new List<SceneObject>());
        Activate(activated);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        var activated = RentObjects();
        var deactivated = RentObjects();
        UpdateActiveFlags(obj, activated, deactivated);
        Deactivate(deactivated);
        Activate(activated);
        Return(activated);
        Return(deactivated);
    }

    // Lists lent to one activation pass at a time and taken back: platforms switched on and off during play
    // then allocate nothing. A hook that switches other objects nests a pass, which simply rents more lists.
    readonly Stack<List<SceneObject>> spareObjectLists = new();
    readonly Stack<List<Component>> spareComponentLists = new();

    List<SceneObject> RentObjects() => spareObjectLists.Count > 0 ? spareObjectLists.Pop() : new();

    void Return(List<SceneObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    /// <summary>A copy of the object's components, so hooks may add or remove components while it is walked; give it back with <see cref="Return(List{Component})"/>.</summary>
    List<Component> ComponentsOf(SceneObject o)
    {
        var copy = spareComponentLists.Count > 0 ? spareComponentLists.Pop() : new();
        copy.AddRange(o.components);
        return copy;
    }

    void Return(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    static void UpdateActiveFlags(SceneObject o, List<SceneObject> activated, List<SceneObject> deactivated)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveCached;
        bool now = o.InWorld && !o.IsDestroyed && o.ActiveSelf && parentActive;
        if (now != o.ActiveCached)
        {
            o.ActiveCached = now;
            (now ? activated : deactivated).Add(o);
        }
        foreach (var c in o.children) UpdateActiveFlags(c, activated, deactivated);
    }

    /// <summary>Creation calls for the whole batch first, then enable calls, so that every OnEnable sees every OnCreate done.</summary>
    void Activate(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            var components = ComponentsOf(o);
            foreach (var c in components)
                if (c.Stage == ComponentStage.New && o.ActiveCached) Create(c);
            Return(components);
        }
        foreach (var o in objects)
        {
            var components = ComponentsOf(o);
            foreach (var c in components) RefreshEnabled(c);
            Return(components);
        }
    }

    void Deactivate(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            runtime.Routines.StopAllOn(o);
            runtime.Invocations.CancelAllOn(o);
            var components = ComponentsOf(o);
            foreach (var c in components) RefreshEnabled(c);
            Return(components);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.Object.ActiveCached) return;
        Create(c);
        RefreshEnabled(c);
    }

    /// <summary>A component whose creation hook throws is still created: it runs on, as its later hooks may not depend on the failed part.</summary>
    void Create(Component c)
    {
        LifeStages.Move(c, ComponentStage.Created);
        try { c.OnCreate(); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    /// <summary>Puts the component on or takes it off the frame lists to match its switch and its object.</summary>
    internal void RefreshEnabled(Component c)
    {
        // An enable or disable hook may destroy or switch the component it runs on; look at the stage afresh.
        bool shouldRun = c.Enabled && (c.Stage is ComponentStage.Created or ComponentStage.Running) && c.Object.ActiveCached;
        if (shouldRun == c.Running) return;
        if (shouldRun) StartRunning(c);
        else StopRunning(c);
    }

    void StartRunning(Component c)
    {
        LifeStages.Move(c, ComponentStage.Running);
        frames.Add(c);
        try { c.OnEnable(); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    /// <summary>The one way off the frame lists: the component stops getting per-frame calls, then hears it is disabled.</summary>
    void StopRunning(Component c)
    {
        LifeStages.Move(c, ComponentStage.Created);
        frames.Remove(c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    // ---- Destruction ----

    internal void Destroy(SceneObject obj, float delay)
    {
        runtime.EnsureMainThread("destroying an object");
        if (obj.IsDestroyed) return;
        if (!obj.InWorld)
        {
            Log.Error($"'{obj.Name}' is a template and cannot be destroyed");
            return;
        }
        if (delay > 0) { delayedDestroys.Add((runtime.GameTime + delay, obj)); return; }
        if (obj.PendingDestroy) return;
        LifeStages.Move(obj, ObjectStage.Destroying);
        destroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        runtime.EnsureMainThread("destroying a component");
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    internal void QueueDueDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > runtime.GameTime) continue;
            var obj = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(obj, 0);
        }
    }

    internal void ProcessDestroyQueue()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Running) StopRunning(c);
        runtime.Routines.StopAll(c);
        runtime.Invocations.Cancel(c, null);
        Finish(c);
        c.Object.components.Remove(c);
    }

    /// <summary>The destruction hook (for a component that was created) and the last stage.</summary>
    void Finish(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Running) StopRunning(c);   // a disable hook switched it back on
        bool created = c.Stage == ComponentStage.Created;
        // A destruction hook that destroys its own component must not make it go twice.
        if (created)
        {
            try { c.OnDestroyed(); } catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        if (!c.IsDestroyed) LifeStages.Move(c, ComponentStage.Destroyed);
    }

    /// <summary>Destroys an object and its descendants at once (used at the frame's end and by scene loads).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            o.ActiveCached = false;
            runtime.Routines.StopAllOn(o);
            runtime.Invocations.CancelAllOn(o);
        }
        // Every component hears it is disabled before any hears it is destroyed.
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c.Running) StopRunning(c);
        foreach (var o in all)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.components.ToArray()) Finish(c);
            LifeStages.Move(o, ObjectStage.Destroyed);
            runtime.ForSystems(s => s.ObjectDestroyed(o));
        }
        if (obj.Parent != null) obj.DetachRaw();
        else world.RemoveRoot(obj);
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root != obj) Log.Warning($"'{obj.Name}' is not a root object; its root '{root.Name}' is kept across scene loads instead");
        root.KeptAcrossLoads = true;
    }

    /// <summary>Copies <paramref name="original"/> (a template or a live object) into the world.</summary>
    internal SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent, bool worldPose)
    {
        runtime.EnsureMainThread("copying an object into the world");
        var copy = Cloner.Clone(new[] { original })[0];
        if (!original.InWorld) copy.SourceTemplate = original;
        if (parent != null) parent.AttachChildRaw(copy);
        if (worldPose)
        {
            copy.Transform.Rotation = rotation;
            copy.Transform.Position = position;
        }
        else
        {
            copy.Transform.LocalRotation = rotation;
            copy.Transform.LocalPosition = position;
        }
        EnterWorld(new[] { copy }, asRoots: parent == null);
        return copy;
    }
}
