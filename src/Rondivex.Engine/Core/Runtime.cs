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
        AddSystem(new UiFocus(this));
        current ??= this;
    }

    public ContentLibrary Content { get; }
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public InvocationScheduler Invocations { get; }

    /// <summary>Where other threads hand results back; emptied at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Results of work that takes real time, recorded and replayed by frame.</summary>
    public WallClockOutcomes Outcomes => outcomes ??= new WallClockOutcomes(MainThread);
    WallClockOutcomes? outcomes;

    /// <summary>Runs <paramref name="work"/> on this runtime's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action work) => MainThread.Post(work);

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
    /// Runs one frame that took <paramref name="realDelta"/> seconds: work posted from other threads, pending first-frame calls, the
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
        EndOverlayIfGone();
        if (Overlay != null)
        {
            StepUnderOverlay();
            return;
        }
        float d = Math.Min(realDelta, MaxFrameDelta);
        FrameDelta = d * TimeScale;
        GameTime += FrameDelta;

        long stepStart = FrameProbe.Now;
        MainThread.Drain();
        outcomes?.Drain();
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
            long callsStart = FrameProbe.Now;
            physicsList.ForEach(static c => c.OnPhysicsStep());
            FrameProbe.Add(FramePart.PhysicsCalls, callsStart);
            long worldStart = FrameProbe.Now;
            ForSystems(static (s, step) => s.PhysicsStep(step), PhysicsStep);
            FrameProbe.Add(FramePart.PhysicsWorld, worldStart);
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
        FrameProbe.Add(FramePart.Step, stepStart);
    }

    /// <summary>The clock's whole state: a recorded attempt starts from it, so its frames step exactly as they did.</summary>
    public ClockState Clock
    {
        get => new(FrameCount, GameTime, RealTime, physicsAccumulator, TimeScale);
        set
        {
            FrameCount = value.Frame;
            GameTime = value.GameTime;
            RealTime = value.RealTime;
            physicsAccumulator = value.PhysicsBacklog;
            TimeScale = value.TimeScale;
        }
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

    void RunPendingStarts(SceneObject? only = null)
    {
        if (pendingStart.Count == 0) return;
        // A borrowed copy: a component switched off before its first frame waits here, and this runs
        // several times a frame.
        var batch = spareComponentLists.Count > 0 ? spareComponentLists.Pop() : new List<Component>();
        batch.AddRange(pendingStart);
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (only != null && !c.Object.IsUnder(only)) continue;
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        Return(batch);
        pendingStart.RemoveAll(c => c.Started || c.IsDestroyed);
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
}

/// <summary>Frame count, game and real time, physics time not yet stepped, and the time scale.</summary>
public readonly record struct ClockState(long Frame, double GameTime, double RealTime, double PhysicsBacklog, float TimeScale);
