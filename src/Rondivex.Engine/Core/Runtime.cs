using System.Diagnostics;

namespace Rondivex.Engine;

/// <summary>
/// The running world. One runtime is current at a time (<see cref="Current"/>); the host creates it and steps it
/// once per frame with <see cref="Step"/>, on the thread that is its main thread. The runtime joins the parts
/// that each keep one concern: the clock (<see cref="GameClock"/>), the objects in the world, the component life
/// cycle, the frame lists, scene loading (<see cref="SceneLoader"/>), pausing and overlays, routines,
/// invocations and the subsystems. Nothing here touches a window or a device, so every flow runs headless.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? current;

    /// <summary>The runtime the class-level facades (<see cref="Time"/>, <see cref="Input"/>, ...) read.</summary>
    public static Runtime Current
    {
        get => current ?? throw new InvalidOperationException("no runtime is running");
        set => current = value;
    }

    public static bool HasCurrent => current != null;

    readonly List<IRuntimeSystem> systems = new();
    readonly FrameLists frames = new();
    int mainThread = Environment.CurrentManagedThreadId;

    public Runtime(ContentLibrary content, int screenWidth = 540, int screenHeight = 960)
    {
        Content = content;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Lifecycle = new ComponentLifecycle(this, frames, World);
        SceneLoader = new SceneLoader(this);
        Pausing = new AppPausing(this, frames);
        Routines = new RoutineScheduler(this);
        Invocations = new InvocationScheduler(this);
        AddSystem(new UiEvents(this));
        AddSystem(new UiFocus(this));
        current ??= this;
    }

    public ContentLibrary Content { get; }
    public InputState Input { get; } = new();
    public GameClock GameClock { get; } = new();
    public SceneLoader SceneLoader { get; }
    public RoutineScheduler Routines { get; }
    public InvocationScheduler Invocations { get; }
    internal WorldObjects World { get; } = new();
    internal ComponentLifecycle Lifecycle { get; }
    internal AppPausing Pausing { get; }

    /// <summary>Where other threads hand results back; emptied at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Results of work that takes real time, recorded and replayed by frame.</summary>
    public WallClockOutcomes Outcomes => outcomes ??= new WallClockOutcomes(MainThread);
    WallClockOutcomes? outcomes;

    /// <summary>The outside results, if anything has asked for them yet.</summary>
    internal WallClockOutcomes? OutcomesIfUsed => outcomes;

    /// <summary>Runs <paramref name="work"/> on this runtime's thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action work) => MainThread.Post(work);

    /// <summary>Who watches which saved value in this runtime.</summary>
    public SavedValueWatchers SavedValueWatchers => savedValueWatchers ??= new SavedValueWatchers(this);
    SavedValueWatchers? savedValueWatchers;
    internal SavedValueWatchers? SavedValueWatchersIfAny => savedValueWatchers;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    // ---- The main thread ----

    /// <summary>
    /// Fails (in debug builds, so in every test) when the world is changed from a thread other than the one that
    /// steps this runtime: game code, routines and posted work all run there, and nothing in the world is locked.
    /// </summary>
    /// <summary>True on the thread that steps this runtime.</summary>
    internal bool OnMainThread => Environment.CurrentManagedThreadId == mainThread;

    [Conditional("DEBUG")]
    internal void EnsureMainThread(string what)
    {
        int here = Environment.CurrentManagedThreadId;
        if (here == mainThread) return;
        var message = $"{what} on thread {here}, but the runtime runs on thread {mainThread}: hand the work over with Runtime.Post";
        Log.Error(message);
        throw new InvalidOperationException(message);
    }

    // ---- Clock (see GameClock) ----

    public float FrameDelta => GameClock.FrameDelta;
    public float RealFrameDelta => GameClock.RealFrameDelta;
    public double GameTime => GameClock.GameTime;
    public double RealTime => GameClock.RealTime;
    public long FrameCount => GameClock.FrameCount;
    public bool InPhysicsStep => GameClock.InPhysicsStep;

    public float TimeScale
    {
        get => GameClock.TimeScale;
        set => GameClock.TimeScale = value;
    }

    public float PhysicsStep
    {
        get => GameClock.PhysicsStep;
        set => GameClock.PhysicsStep = value;
    }

    public int TargetFrameRate
    {
        get => GameClock.TargetFrameRate;
        set => GameClock.TargetFrameRate = value;
    }

    /// <inheritdoc cref="GameClock.MaxFrameDelta"/>
    public float MaxFrameDelta
    {
        get => GameClock.MaxFrameDelta;
        set => GameClock.MaxFrameDelta = value;
    }

    /// <inheritdoc cref="GameClock.MaxPhysicsStepsPerFrame"/>
    public int MaxPhysicsStepsPerFrame
    {
        get => GameClock.MaxPhysicsStepsPerFrame;
        set => GameClock.MaxPhysicsStepsPerFrame = value;
    }

    /// <inheritdoc cref="GameClock.State"/>
    public ClockState Clock
    {
        get => GameClock.State;
        set => GameClock.State = value;
    }

    // ---- Scenes (see SceneLoader) ----

    public string ActiveSceneName => SceneLoader.ActiveSceneName;
    public int SceneLoadCount => SceneLoader.SceneLoadCount;
    public void LoadScene(string name) => SceneLoader.LoadScene(name);
    public SceneLoadOperation LoadSceneAsync(string name) => SceneLoader.LoadSceneAsync(name);
    public bool LoadSceneNow(string name) => SceneLoader.LoadSceneNow(name);
    public Task ReadScenesAhead(IReadOnlyList<string> names) => SceneLoader.ReadScenesAhead(names);
    public Task ReadTemplatesAhead(IReadOnlyList<string> paths) => SceneLoader.ReadTemplatesAhead(paths);

    /// <summary>
    /// Paints, on a worker thread, every picture the objects under <paramref name="root"/> hold (shown or not),
    /// so that showing a panel later does not stop a frame to paint it.
    /// </summary>
    public void PreparePicturesInBackground(SceneObject root) => ScenePictures.PrepareInBackground(root);

    // ---- Pausing and overlays (see AppPausing) ----

    /// <summary>The object tree that has the app to itself, or null.</summary>
    public SceneObject? Overlay => Pausing.Overlay;

    /// <summary>In the background or under an overlay.</summary>
    public bool IsAppPaused => Pausing.IsAppPaused;

    /// <summary>The host's window went to the background (true) or came back (false).</summary>
    public void AppPause(bool paused) => Pausing.AppPause(paused);

    /// <summary>Gives the app to <paramref name="root"/> until it is destroyed; the rest of the world holds still.</summary>
    public void ShowOverlay(SceneObject root) => Pausing.ShowOverlay(root);

    /// <summary>Runs work handed back from other threads now, between frames, unless an overlay holds the app.</summary>
    internal void RunPosted()
    {
        EnsureMainThread("running posted work");
        Pausing.RunPosted();
    }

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

    internal void ForSystems(Action<IRuntimeSystem> call)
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

    // ---- The frame ----

    /// <summary>
    /// Runs one frame that took <paramref name="realDelta"/> seconds: work posted from other threads, pending first-frame calls, the
    /// physics steps due, the per-frame calls, invocations and routines, the after-frame calls,
    /// end-of-frame routines, then destruction and any scene load asked for during the frame.
    /// The thread that steps the runtime is its main thread.
    /// </summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        current = this;
        mainThread = Environment.CurrentManagedThreadId;
        GameClock.BeginFrame(realDelta);
        Pausing.EndOverlayIfGone();
        if (Overlay != null)
        {
            Pausing.StepUnderOverlay();
            return;
        }
        GameClock.AdvanceGameTime();

        long stepStart = FrameProbe.Now;
        MainThread.Drain();
        outcomes?.Drain();
        Lifecycle.QueueDueDelayedDestroys();
        frames.RunPendingStarts();
        ForSystems(s => s.BeforeFrame());

        GameClock.BankPhysicsTime();
        int steps = 0;
        while (GameClock.TakePhysicsStep(steps))
        {
            GameClock.InPhysicsStep = true;
            long callsStart = FrameProbe.Now;
            frames.Physics.ForEach(static c => c.OnPhysicsStep());
            FrameProbe.Add(FramePart.PhysicsCalls, callsStart);
            long worldStart = FrameProbe.Now;
            ForSystems(static (s, step) => s.PhysicsStep(step), PhysicsStep);
            FrameProbe.Add(FramePart.PhysicsWorld, worldStart);
            GameClock.InPhysicsStep = false;
            steps++;
            frames.RunPendingStarts();
        }

        frames.RunPendingStarts();
        frames.Update.ForEach(static c => c.OnUpdate());
        ForSystems(static (s, delta) => s.Update(delta), FrameDelta);
        Invocations.Run();
        Routines.ResumeFrame();
        frames.AfterFrame.ForEach(static c => c.OnAfterFrame());
        ForSystems(s => s.AfterFrame());
        Routines.ResumeEndOfFrame();

        Lifecycle.ProcessDestroyQueue();
        SceneLoader.ApplySceneLoads();
        Input.EndFrame();
        FrameProbe.Add(FramePart.Step, stepStart);
    }

    // ---- The end ----

    /// <summary>True once <see cref="Dispose"/> has ended this runtime.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Ends the runtime: its subsystems that hold resources (the physics library's world and its unmanaged buffers)
    /// release them, and it can no longer be stepped. Its objects stay as they were, for a caller that still reads
    /// them. A new run of the app disposes the run before it.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (systems[i] is not IDisposable resource) continue;
            try { resource.Dispose(); }
            catch (Exception e) { Log.Error($"{systems[i].GetType().Name}: could not be released: {e.Message}"); }
        }
    }

    // ---- Objects in the world ----

    public IReadOnlyList<SceneObject> Roots => World.Roots;

    /// <summary>Every object in the world, roots first in order, each followed by its descendants.</summary>
    public IEnumerable<SceneObject> AllObjects() => World.All();
}
