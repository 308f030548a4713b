using System.Collections;

namespace Rondivex.Engine;

/// <summary>
/// Marks a non-public field as content data: it is set from content files and copied when an object is instantiated.
/// Public fields are content data already; <see cref="NonSerializedAttribute"/> excludes a public one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the lifecycle methods a subclass overrides:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the world (at instantiation or scene load);</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component becomes (in)active and enabled;</item>
/// <item><see cref="OnStart"/> once, before the component's first per-frame or physics step;</item>
/// <item><see cref="OnPhysicsStep"/> every physics step, <see cref="OnUpdate"/> every frame, <see cref="OnAfterFrame"/> after every frame;</item>
/// <item>contact and trigger callbacks right after the physics step that found them, even while disabled;</item>
/// <item><see cref="OnAppPause"/> when the app loses or regains the foreground;</item>
/// <item><see cref="OnDestroyed"/> once, when the component or its object is destroyed.</item>
/// </list>
/// Only enabled components of active objects get the per-frame and physics-step calls.
/// </summary>
public abstract class Component
{
    [Serialized] bool enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>Where the component is in its life; changed only through <see cref="LifeStages.Move(Component, ComponentStage)"/>.</summary>
    public ComponentStage Stage { get; internal set; }

    /// <summary>Its creation hook has run (it may since have been destroyed).</summary>
    internal bool Created => Stage != ComponentStage.New;
    internal bool Running => Stage == ComponentStage.Running;
    internal bool Started { get; set; }
    public bool IsDestroyed => Stage == ComponentStage.Destroyed;
    internal int[] Slots = { -1, -1, -1 };

    /// <summary>Own switch of the component; a disabled component gets no per-frame or physics-step calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (Object != null && Object.InWorld) Runtime.Current.EnsureMainThread("switching a component on or off");
            if (enabled == value) return;
            enabled = value;
            if (Object != null && Object.InWorld && !IsDestroyed) Runtime.Current.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, created and on an object active in the world.</summary>
    public bool IsActiveAndEnabled => enabled && Created && !IsDestroyed && Object.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }

    /// <summary>Another collider started touching one of this object's colliders (once per touching pair).</summary>
    public virtual void OnContactBegin(Contact contact) { }
    public virtual void OnContactStay(Contact contact) { }
    public virtual void OnContactEnd(Contact contact) { }

    /// <summary>Another collider entered a trigger of this object, or this object's collider entered a trigger.</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    // ---- Conveniences on the owning object ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public int SendMessage(string method, object? argument = null) => Object.SendMessage(method, argument);

    // ---- Routines ----

    /// <summary>Starts a resumable routine on this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by this component's method of that name (no arguments or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var result = MessageDispatcher.InvokeOn(this, methodName, argument, argument != null);
        if (result is IEnumerator e) return Runtime.Current.Routines.Start(this, e, methodName);
        Log.Error($"{Object.Path}: {GetType().Name} has no routine method '{methodName}'");
        return null;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine of this component that was started by that method name.</summary>
    public void StopRoutine(string methodName) => Runtime.Current.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    // ---- Invocations by name ----

    /// <summary>Calls this component's method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Invocations.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) =>
        Runtime.Current.Invocations.Add(this, methodName, delay, interval);

    public void CancelInvoke(string? methodName = null) => Runtime.Current.Invocations.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => Runtime.Current.Invocations.IsPending(this, methodName);

    public override string ToString() => $"{Object?.Path}:{GetType().Name}";
}
