using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// The running world: objects, the component lifecycle, the clock, routines, scenes and subsystems.
/// One runtime is current at a time (<see cref="Current"/>); the host creates it and steps it once per
/// frame with <see cref="Step"/>. Nothing here touches a window or a device, so every flow runs headless.
/// </summary>
public sealed partial class Runtime
{
    static Runtime? current;

    /// <summary>The runtime the class-level facades (<see cref="Time"/>, <see cref="Input"/>, ...) read.</summary>
    public static Runtime Current
    {
        get => current ?? throw new InvalidOperationException("no runtime is running");
        set => current = value;
    }

    public static bool HasCurrent => current != null;

    readonly List<SceneObject> roots = new();
    readonly List<IRuntimeSystem> systems = new();
    readonly DispatchList updateList = new(Hooks.Update);
    readonly DispatchList physicsList = new(Hooks.PhysicsStep);
    readonly DispatchList afterFrameList = new(Hooks.AfterFrame);
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(double due, SceneObject obj)> delayedDestroys = new();
    double physicsAccumulator;

    public Runtime(ContentLibrary content, int screenWidth = 540, int screenHeight = 960)
    {
        Content = content;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Routines = new RoutineScheduler(this);
        Invocations = new InvocationScheduler(this);
        AddSystem(new UiEvents(this));
        current ??= this;
    }

    public ContentLibrary Content { get; }
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public InvocationScheduler Invocations { get; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    // ---- Clock ----
    public float FrameDelta { get; private set; }
    public float RealFrameDelta { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float PhysicsStep { get; set; } = 0.02f;
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    public bool InPhysicsStep { get; private set; }

    /// <summary>Longest stretch of time one frame may account for; longer frames are cut so physics cannot fall behind for ever.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    /// <summary>Physics steps per frame at most, so a slow frame cannot make the next one slower still.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    // ---- Subsystems ----

    public T AddSystem<T>(T system) where T : IRuntimeSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IRuntimeSystem> Systems => systems;

    // ---- The frame ----

    /// <summary>
    /// Runs one frame that took <paramref name="realDelta"/> seconds: pending first-frame calls, the
    /// physics steps due, the per-frame calls, invocations and routines, the after-frame calls,
    /// end-of-frame routines, then destruction and any scene load asked for during the frame.
    /// </summary>
    public void Step(float realDelta)
    {
        current = this;
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        RealFrameDelta = realDelta;
        RealTime += realDelta;
        float d = Math.Min(realDelta, MaxFrameDelta);
        FrameDelta = d * TimeScale;
        GameTime += FrameDelta;

        QueueDueDelayedDestroys();
        RunPendingStarts();
        ForSystems(s => s.BeforeFrame());

        physicsAccumulator += FrameDelta;
        int steps = 0;
        while (physicsAccumulator >= PhysicsStep - 1e-7 && PhysicsStep > 0)
        {
            if (steps == MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            physicsAccumulator -= PhysicsStep;
            InPhysicsStep = true;
            physicsList.ForEach(static c => c.OnPhysicsStep());
            ForSystems(static (s, step) => s.PhysicsStep(step), PhysicsStep);
            InPhysicsStep = false;
            steps++;
            RunPendingStarts();
        }

        RunPendingStarts();
        updateList.ForEach(static c => c.OnUpdate());
        ForSystems(static (s, delta) => s.Update(delta), FrameDelta);
        Invocations.Run();
        Routines.ResumeFrame();
        afterFrameList.ForEach(static c => c.OnAfterFrame());
        ForSystems(s => s.AfterFrame());
        Routines.ResumeEndOfFrame();

        ProcessDestroyQueue();
        ApplySceneLoads();
        Input.EndFrame();
    }

    void ForSystems(Action<IRuntimeSystem> call)
    {
        // Systems are added lazily, possibly from inside one of these calls; a new one joins this pass.
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { call(s); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}: {e}"); }
        }
    }

    // The argument is passed along rather than captured, so the call allocates no closure each frame.
    void ForSystems(Action<IRuntimeSystem, float> call, float argument)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { call(s, argument); }
            catch (Exception e) { Log.Error($"{s.GetType().Name}: {e}"); }
        }
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
    }

    /// <summary>Tells every live component that the app lost (true) or regained (false) the foreground.</summary>
    public void AppPause(bool paused)
    {
        foreach (var root in roots.ToArray())
            foreach (var obj in root.SelfAndDescendants().ToArray())
            {
                if (!obj.ActiveInHierarchy) continue;
                foreach (var c in obj.components.ToArray())
                {
                    if (!c.Created || c.IsDestroyed) continue;
                    try { c.OnAppPause(paused); }
                    catch (Exception e) { Log.Error($"{c}: {e}"); }
                }
            }
    }

    // ---- Objects in the world ----

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Every object in the world, roots first in order, each followed by its descendants.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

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

    /// <summary>Copies <paramref name="original"/> (a template or a live object) into the world.</summary>
    internal SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent, bool worldPose)
    {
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

    /// <summary>Puts detached trees into the world and runs their creation and enable calls.</summary>
    internal void EnterWorld(IReadOnlyList<SceneObject> trees, bool asRoots)
    {
        foreach (var t in trees)
        {
            foreach (var o in t.SelfAndDescendants()) o.InWorld = true;
            if (asRoots) AddRoot(t);
        }
        var activated = new List<SceneObject>();
        foreach (var t in trees) UpdateActiveFlags(t, activated, new List<SceneObject>());
        Activate(activated);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        var activated = new List<SceneObject>();
        var deactivated = new List<SceneObject>();
        UpdateActiveFlags(obj, activated, deactivated);
        Deactivate(deactivated);
        Activate(activated);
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
            foreach (var c in o.components.ToArray())
            {
                if (c.Created || c.IsDestroyed || !o.ActiveCached) continue;
                c.Created = true;
                try { c.OnCreate(); }
                catch (Exception e) { Log.Error($"{c}: {e}"); }
            }
        foreach (var o in objects)
            foreach (var c in o.components.ToArray())
                RefreshEnabled(c);
    }

    void Deactivate(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            Routines.StopAllOn(o);
            Invocations.CancelAllOn(o);
            foreach (var c in o.components.ToArray()) RefreshEnabled(c);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (!c.Object.ActiveCached) return;
        c.Created = true;
        try { c.OnCreate(); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        bool shouldRun = c.Enabled && c.Created && !c.IsDestroyed && c.Object.ActiveCached;
        if (shouldRun == c.EnabledCalled) return;
        c.EnabledCalled = shouldRun;
        var hooks = Hooks.For(c.GetType());
        if (shouldRun)
        {
            if (hooks[Hooks.Update]) updateList.Add(c);
            if (hooks[Hooks.PhysicsStep]) physicsList.Add(c);
            if (hooks[Hooks.AfterFrame]) afterFrameList.Add(c);
            if (!c.Started) pendingStart.Add(c);
            try { c.OnEnable(); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        else
        {
            updateList.Remove(c);
            physicsList.Remove(c);
            afterFrameList.Remove(c);
            try { c.OnDisable(); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
    }

    // ---- Destruction ----

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (!obj.InWorld)
        {
            Log.Error($"'{obj.Name}' is a template and cannot be destroyed");
            return;
        }
        if (delay > 0) { delayedDestroys.Add((GameTime + delay, obj)); return; }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        destroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    void QueueDueDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > GameTime) continue;
            var obj = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(obj, 0);
        }
    }

    void ProcessDestroyQueue()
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
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            updateList.Remove(c);
            physicsList.Remove(c);
            afterFrameList.Remove(c);
            try { c.OnDisable(); } catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        Routines.StopAll(c);
        Invocations.Cancel(c, null);
        if (c.Created)
        {
            try { c.OnDestroyed(); } catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        c.IsDestroyed = true;
        c.Object.components.Remove(c);
    }

    /// <summary>Destroys an object and its descendants at once (used at the frame's end and by scene loads).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            o.ActiveCached = false;
            Routines.StopAllOn(o);
            Invocations.CancelAllOn(o);
        }
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
            {
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    updateList.Remove(c);
                    physicsList.Remove(c);
                    afterFrameList.Remove(c);
                    try { c.OnDisable(); } catch (Exception e) { Log.Error($"{c}: {e}"); }
                }
            }
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray())
            {
                if (c.Created && !c.IsDestroyed)
                {
                    try { c.OnDestroyed(); } catch (Exception e) { Log.Error($"{c}: {e}"); }
                }
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
            ForSystems(s => s.ObjectDestroyed(o));
        }
        if (obj.Parent != null) obj.DetachRaw();
        else RemoveRoot(obj);
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root != obj) Log.Warning($"'{obj.Name}' is not a root object; its root '{root.Name}' is kept across scene loads instead");
        root.KeptAcrossLoads = true;
    }
}
