using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

/// <summary>
/// The simulation behind the physics components, stepped by the runtime at every physics step, on the
/// main thread, in a fixed order so that the same inputs give the same result bit for bit:
/// <list type="number">
/// <item>bodies and shapes are created, moved between bodies or rebuilt for the components that changed;</item>
/// <item>component settings, outside moves of transforms, move requests and gathered forces go to the bodies;</item>
/// <item>the library steps (single-threaded, deterministic solver);</item>
/// <item>dynamic bodies write their pose back to their transforms;</item>
/// <item>contacts and trigger overlaps are compared with the step before and reported to components.</item>
/// </list>
/// One instance per runtime, created by the first physics component; the library world holds unmanaged buffers,
/// which go when the runtime is disposed.
/// </summary>
internal sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    /// <summary>A non-dynamic body asked to move farther than this in one step (or turn more than <see cref="TeleportAngle"/>) jumps instead of sweeping.</summary>
    const float TeleportDistance = 1f;
    const float TeleportAngle = MathF.PI / 2f;

    readonly World world = new();
    readonly List<BodyLink> links = new();
    readonly Dictionary<SceneObject, BodyLink> fixedLinks = new();
    readonly HashSet<BodyLink> parked = new();
    readonly List<Collider> colliders = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly ContactTracker contacts = new();
    readonly TriggerTracker triggers = new();
    // Room for a level's worth of reports in one step from the start (as the trackers have for their pairs).
    readonly List<PhysicsEvent> events = new(256);
    readonly List<Component> scratch = new();
    bool structureDirty;

    public PhysicsWorld()
    {
        world.SolveMode = SolveMode.Deterministic;
        // Before the game's filter, which knows only the game's shapes.
        PhysicsWarmUp.Apply(world);
        world.NarrowPhaseFilter = Filter;
    }

    /// <summary>True once the runtime has ended: nothing is stepped or asked of the library any more.</summary>
    public bool IsDisposed => world.IsDisposed;

    /// <summary>
    /// Frees the library world. Every rigid body keeps the velocities it had, so a component asked afterwards answers
    /// from them and never from freed memory.
    /// </summary>
    public void Dispose()
    {
        if (world.IsDisposed) return;
        foreach (var link in links)
        {
            if (link.Body != null && link.Rigidbody != null) link.Rigidbody.KeepVelocities(link.Body.Velocity.N(), link.Body.AngularVelocity.N());
            link.Body = null;
        }
        foreach (var link in fixedLinks.Values) link.Body = null;
        foreach (var link in parked) link.Body = null;
        world.Dispose();
    }

    public static PhysicsWorld For(Runtime runtime) => runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld());

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public PairFilter Filter { get; } = new();

    /// <summary>The library world, for tests and benchmarks that look inside.</summary>
    internal World Library => world;

    internal int ContactPairCount => contacts.Count;

    // ---- Components coming and going ----

    public void Register(Rigidbody rb)
    {
        if (rb.Link != null) return;
        rb.World = this;
        // A rigid body switched on again takes back the body it parked, which starts over as a new one would.
        var link = rb.Parked ?? new BodyLink(rb.Object, rb);
        if (rb.Parked != null)
        {
            link.Returning = true;
            parked.Remove(link);
        }
        rb.Parked = null;
        rb.Link = link;
        links.Add(link);
        structureDirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        var link = rb.Link;
        if (link == null) return;
        rb.Link = null;
        if (link.Body != null)
        {
            if (rb.IsDestroyed) rb.TakeStoredVelocity();
            // A parked body taken back is set up at the next step; switched off again before it, it has no
            // speed of its own yet, and the rigid body keeps the one it stored when it was parked.
            else if (!link.Returning)
            {
                rb.Velocity = link.Body.Velocity.N();
                rb.AngularVelocity = link.Body.AngularVelocity.N();
            }
        }
        if (rb.IsDestroyed || rb.Object.IsDestroyed || rb.Object.PendingDestroy || link.Body == null) DropLink(link);
        else Park(link, rb);
    }

    /// <summary>
    /// A rigid body switched off (its object culled behind the camera, say) keeps its library body, without
    /// shapes and out of the simulation, for when it comes back: switching platforms on and off makes no bodies.
    /// </summary>
    void Park(BodyLink link, Rigidbody rb)
    {
        for (int i = link.Colliders.Count - 1; i >= 0; i--) Detach(link.Colliders[i]);
        var body = link.Body!;
        WakeTouching(body);
        // A body taken back and switched off again before a step set it up is still parked: static, and the
        // library refuses any velocity on a static body.
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        link.Returning = false;
        links.Remove(link);
        rb.Parked = link;
        parked.Add(link);
        structureDirty = true;
    }

    /// <summary>A parked body goes with its rigid body.</summary>
    public void Forget(Rigidbody rb)
    {
        if (rb.Parked is not { } link) return;
        rb.Parked = null;
        parked.Remove(link);
        if (link.Body != null) world.Remove(link.Body);
        link.Body = null;
    }

    public void Register(Collider c)
    {
        if (c.Registered) return;
        c.World = this;
        c.Registered = true;
        colliders.Add(c);
        structureDirty = true;
    }

    public void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        colliders.Remove(c);
        Detach(c);
    }

    /// <summary>The collider is gone for good.</summary>
    public void Forget(Collider c) => Filter.Forget(c);

    void DropLink(BodyLink link)
    {
        foreach (var c in link.Colliders.ToArray()) Detach(c);
        if (link.Body != null)
        {
            WakeTouching(link.Body);
            world.Remove(link.Body);
            link.Body = null;
        }
        links.Remove(link);
        if (link.Rigidbody == null) fixedLinks.Remove(link.Object);
        structureDirty = true;
    }

    void Detach(Collider c)
    {
        var link = c.Link;
        if (link == null) return;
        RemoveShape(c);
        link.Colliders.Remove(c);
        c.Link = null;
        if (link.MaterialSource == c) link.MaterialSource = null;
        structureDirty = true;
        // A fixed object whose colliders are all switched off (a platform culled behind the camera) keeps its
        // empty body for when they come back, so culling does not make bodies anew; it goes with the object.
        if (link.Rigidbody == null && link.Colliders.Count == 0 && (link.Object.IsDestroyed || link.Object.PendingDestroy)) DropLink(link);
    }

    /// <summary>An object's kept empty body leaves the world with the object.</summary>
    public void ObjectDestroyed(SceneObject obj)
    {
        if (fixedLinks.TryGetValue(obj, out var link) && link.Colliders.Count == 0) DropLink(link);
    }

    void RemoveShape(Collider c)
    {
        if (c.Shape == null) return;
        shapeOwners.Remove(c.Shape.ShapeId);
        // The shape's own body, not a search of the body's shapes: that list is a new wrapper at every look.
        if (c.Link?.Body is { } body && ReferenceEquals(c.Shape.RigidBody, body))
        {
            WakeTouching(body);
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        (c.SpareShape, c.SpareKey) = (c.Shape, c.ShapeKey);
        c.Shape = null;
        if (c.Link != null) c.Link.MassDirty = true;
        Filter.ShapeChanged(c);
    }

    /// <summary>The nearest rigid body, on the collider's object or an ancestor, that takes part in the world.</summary>
    internal static Rigidbody? FindOwnerRigidbody(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
            foreach (var comp in o.components)
                if (comp is Rigidbody rb && !rb.IsDestroyed && rb.IsActiveAndEnabled) return rb;
        return null;
    }
}
