using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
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
/// One instance per runtime, created by the first physics component; it lives as long as the runtime.
/// </summary>
internal sealed class PhysicsWorld : IRuntimeSystem
{
    /// <summary>A non-dynamic body asked to move farther than this in one step (or turn more than <see cref="TeleportAngle"/>) jumps instead of sweeping.</summary>
    const float TeleportDistance = 1f;
    const float TeleportAngle = MathF.PI / 2f;

    readonly World world = new();
    readonly List<BodyLink> links = new();
    readonly Dictionary<SceneObject, BodyLink> fixedLinks = new();
    readonly List<Collider> colliders = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly ContactTracker contacts = new();
    readonly TriggerTracker triggers = new();
    readonly List<PhysicsEvent> events = new();
    readonly List<Component> scratch = new();
    bool structureDirty;

    public PhysicsWorld()
    {
        world.SolveMode = SolveMode.Deterministic;
        world.NarrowPhaseFilter = Filter;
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
        var link = new BodyLink(rb.Object, rb);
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
            else
            {
                rb.Velocity = link.Body.Velocity.N();
                rb.AngularVelocity = link.Body.AngularVelocity.N();
            }
        }
        DropLink(link);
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
        if (link.Rigidbody == null && link.Colliders.Count == 0) DropLink(link);
    }

    void RemoveShape(Collider c)
    {
        if (c.Shape == null) return;
        shapeOwners.Remove(c.Shape.ShapeId);
        if (c.Link?.Body is { } body && body.Shapes.Contains(c.Shape))
        {
            WakeTouching(body);
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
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

    // ---- The step ----

    public void PhysicsStep(float step)
    {
        ResolveStructure();
        RefreshShapes();
        Filter.Refresh();
        world.Gravity = Gravity.J();
        foreach (var link in links) BeforeStep(link, step);

        world.Step(step, multiThread: false);

        foreach (var link in links) AfterStep(link);

        events.Clear();
        contacts.Scan(world, shapeOwners, events);
        triggers.Scan(world, colliders, shapeOwners, Filter, events);
        foreach (var e in events) e.Deliver(scratch);
        events.Clear();
    }

    /// <summary>Gives every collider the body it belongs to now: its nearest rigid body, else a fixed body of its own object.</summary>
    void ResolveStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        foreach (var c in colliders)
        {
            var rb = FindOwnerRigidbody(c);
            var owner = rb?.Link ?? FixedLink(c.Object);
            if (c.Link == owner) continue;
            if (c.Link != null)
            {
                var old = c.Link;
                RemoveShape(c);
                old.Colliders.Remove(c);
                if (old.MaterialSource == c) old.MaterialSource = null;
                c.Link = null;
                if (old.Rigidbody == null && old.Colliders.Count == 0) DropLinkQuietly(old);
            }
            owner.Colliders.Add(c);
            c.Link = owner;
        }
        foreach (var link in links)
            if (link.Body == null && (link.Rigidbody != null || HasSolid(link))) CreateBody(link);
    }

    static bool HasSolid(BodyLink link)
    {
        foreach (var c in link.Colliders)
            if (!c.IsTrigger) return true;
        return false;
    }

    /// <summary>Bodies resting on one that loses a shape or leaves must not sleep on in mid-air.</summary>
    static void WakeTouching(RigidBody body)
    {
        body.SetActivationState(true);
        foreach (var arbiter in body.Contacts)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
        }
    }

    void DropLinkQuietly(BodyLink link)
    {
        if (link.Body != null) world.Remove(link.Body);
        link.Body = null;
        links.Remove(link);
        fixedLinks.Remove(link.Object);
    }

    BodyLink FixedLink(SceneObject obj)
    {
        if (fixedLinks.TryGetValue(obj, out var link)) return link;
        link = new BodyLink(obj, null);
        fixedLinks[obj] = link;
        links.Add(link);
        return link;
    }

    void CreateBody(BodyLink link)
    {
        var body = world.CreateRigidBody();
        body.Tag = link;
        var t = link.Object.Transform;
        body.Position = t.Position.J();
        body.Orientation = t.Rotation.J();
        if (link.Rigidbody is { } rb)
        {
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            var (v, w) = rb.TakeStoredVelocity();
            body.Velocity = v.J();
            body.AngularVelocity = w.J();
        }
        else body.MotionType = MotionType.Static;
        link.Body = body;
        link.RecordedVersion = t.Version;
        link.MassDirty = true;
        link.AppliedMass = float.NaN;
        link.AppliedDamping = (float.NaN, float.NaN, float.NaN);
        link.AppliedMaterial = (float.NaN, float.NaN);
        link.Driven = false;
    }

    /// <summary>Builds missing shapes and rebuilds those whose size, scale or place on the body changed.</summary>
    void RefreshShapes()
    {
        foreach (var c in colliders)
        {
            var link = c.Link;
            if (link == null) continue;
            if (c.IsTrigger)
            {
                if (c.Shape != null) RemoveShape(c);
                continue;
            }
            if (link.Body == null) CreateBody(link);
            var key = ShapeBuilder.Key(c, link.Object);
            if (c.Shape != null && key == c.ShapeKey) continue;
            RemoveShape(c);
            var shape = ShapeBuilder.Build(c, key);
            link.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            link.Body.SetActivationState(true);
            c.Shape = shape;
            c.ShapeKey = key;
            shapeOwners[shape.ShapeId] = c;
            link.MassDirty = true;
            Filter.ShapeChanged(c);
        }
    }

    void BeforeStep(BodyLink link, float step)
    {
        var body = link.Body;
        if (body == null) return;
        ApplyMaterial(link, body);
        var rb = link.Rigidbody;
        if (rb != null) ApplySettings(link, rb, body, step);

        var t = link.Object.Transform;
        bool movedOutside = t.Version != link.RecordedVersion;
        link.MovedByCall = false;
        link.MoveVelocity = link.MoveAngularVelocity = Vector3.Zero;

        if (rb != null && !rb.IsKinematic)
        {
            if (movedOutside || link.TeleportRequested) Place(body, t.Position, t.Rotation, keepVelocity: true);
            if (rb.MoveTarget is { } target)
            {
                link.MoveVelocity = (target - body.Position.N()) / step;
                link.MovedByCall = true;
            }
            if (rb.TurnTarget is { } turn)
            {
                link.MoveAngularVelocity = JitterConvert.AngularVelocity(Quaternion.Normalize(body.Orientation.N()), turn, step);
                link.MovedByCall = true;
            }
            if (link.MovedByCall)
            {
                body.Velocity = link.MoveVelocity.J();
                body.AngularVelocity = link.MoveAngularVelocity.J();
                body.SetActivationState(true);
            }
            ApplyForces(rb, body, step);
        }
        else
        {
            rb?.ClearForces();
            DriveFixed(link, body, rb, t, movedOutside, step);
        }
        link.TeleportRequested = false;
        link.VelocityBefore = body.Velocity.N();
        if (rb != null)
        {
            rb.MoveTarget = null;
            rb.TurnTarget = null;
        }
    }

    /// <summary>Kinematic bodies and fixed colliders go to their target pose with the velocity that reaches it in one step.</summary>
    void DriveFixed(BodyLink link, RigidBody body, Rigidbody? rb, Transform t, bool movedOutside, float step)
    {
        var position = body.Position.N();
        var rotation = Quaternion.Normalize(body.Orientation.N());
        var targetPosition = rb?.MoveTarget ?? (movedOutside ? t.Position : position);
        var targetRotation = rb?.TurnTarget ?? (movedOutside ? t.Rotation : rotation);
        bool requested = rb?.MoveTarget != null || rb?.TurnTarget != null;

        if (link.TeleportRequested)
        {
            Place(body, t.Position, t.Rotation, keepVelocity: false);
            link.Driven = false;
            return;
        }
        if (!requested && !movedOutside)
        {
            if (link.Driven || body.MotionType == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            link.Driven = false;
            return;
        }
        if (Vector3.Distance(targetPosition, position) > TeleportDistance || JitterConvert.Angle(targetRotation, rotation) > TeleportAngle)
        {
            Place(body, targetPosition, targetRotation, keepVelocity: false);
            link.Driven = false;
            link.MovedByCall = requested;
            return;
        }
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        body.Velocity = ((targetPosition - position) / step).J();
        body.AngularVelocity = JitterConvert.AngularVelocity(rotation, targetRotation, step).J();
        body.SetActivationState(true);
        link.Driven = true;
        link.MovedByCall = requested;
    }

    static void Place(RigidBody body, Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        body.Position = position.J();
        body.Orientation = rotation.J();
        if (!keepVelocity)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.SetActivationState(true);
    }

    static void ApplyMaterial(BodyLink link, RigidBody body)
    {
        var source = link.MaterialSource;
        if (source == null || source.Shape == null)
        {
            source = null;
            foreach (var c in link.Colliders)
                if (c.Shape != null) { source = c; break; }
            link.MaterialSource = source;
        }
        if (source == null) return;
        var material = (MathF.Max(0f, source.Friction), Math.Clamp(source.Bounciness, 0f, 1f));
        if (material == link.AppliedMaterial) return;
        body.Friction = material.Item1;
        body.Restitution = material.Item2;
        link.AppliedMaterial = material;
    }

    static void ApplySettings(BodyLink link, Rigidbody rb, RigidBody body, float step)
    {
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            link.MassDirty = true;
            body.SetActivationState(true);
        }
        if (body.AffectedByGravity != rb.UseGravity)
        {
            body.AffectedByGravity = rb.UseGravity;
            body.SetActivationState(true);
        }
        bool ccd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        if (body.EnableCcd != ccd) body.EnableCcd = ccd;
        var allowed = Allowed(rb.Constraints);
        if (body.AllowedMotion != allowed) body.AllowedMotion = allowed;

        var damping = (rb.Drag, rb.AngularDrag, step);
        if (damping != link.AppliedDamping)
        {
            // Drag is per second; the library takes a fraction of velocity lost per step.
            body.Damping = (1f - MathF.Exp(-MathF.Max(0f, rb.Drag) * step), 1f - MathF.Exp(-MathF.Max(0f, rb.AngularDrag) * step));
            link.AppliedDamping = damping;
        }

        float mass = float.IsFinite(rb.Mass) ? MathF.Max(rb.Mass, 1e-6f) : 1f;
        if (link.MassDirty || mass != link.AppliedMass)
        {
            if (body.Shapes.Count > 0) body.SetMassInertia(mass);
            else
            {
                // A body without shapes gets the inertia of a unit cube of that mass.
                var inertia = JSymmetricMatrix.Identity * (mass / 6f);
                body.SetMassInertia(inertia, mass);
            }
            link.AppliedMass = mass;
            link.MassDirty = false;
        }
    }

    static MotionAxes Allowed(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Forces gathered since the last step become velocity changes that act in this step.</summary>
    static void ApplyForces(Rigidbody rb, RigidBody body, float step)
    {
        if (!rb.HasForces) return;
        float inverseMass = 1f / body.Mass;
        var dv = (rb.AccForce * inverseMass + rb.AccAcceleration) * step + rb.AccImpulse * inverseMass + rb.AccVelocityChange;
        var dw = InverseInertia(body, rb.AccTorque * step + rb.AccAngularImpulse) + rb.AccAngularAcceleration * step + rb.AccAngularVelocityChange;
        rb.ClearForces();
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) dv.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) dv.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) dv.Z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) dw.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) dw.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) dw.Z = 0;
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        body.Velocity = (body.Velocity.N() + dv).J();
        body.AngularVelocity = (body.AngularVelocity.N() + dw).J();
        body.SetActivationState(true);
    }

    /// <summary>I⁻¹ × v in world axes, from the body-space inverse inertia and the current orientation.</summary>
    static Vector3 InverseInertia(RigidBody body, Vector3 v)
    {
        if (v == Vector3.Zero) return v;
        var q = Quaternion.Normalize(body.Orientation.N());
        var local = Vector3.Transform(v, Quaternion.Inverse(q)).J();
        var inverse = body.InverseInertia;
        var scaled = JVector.Transform(local, inverse);
        return Vector3.Transform(scaled.N(), q);
    }

    void AfterStep(BodyLink link)
    {
        var body = link.Body;
        if (body == null) return;
        var t = link.Object.Transform;
        if (link.IsDynamic)
        {
            if (link.MovedByCall)
            {
                body.Velocity = (body.Velocity.N() - link.MoveVelocity).J();
                body.AngularVelocity = (body.AngularVelocity.N() - link.MoveAngularVelocity).J();
            }
            if (body.IsActive || link.MovedByCall) t.SetPositionAndRotation(body.Position.N(), Quaternion.Normalize(body.Orientation.N()));
        }
        else if (link.MovedByCall) t.SetPositionAndRotation(body.Position.N(), Quaternion.Normalize(body.Orientation.N()));
        link.RecordedVersion = t.Version;
    }

    // ---- Queries and pair settings ----

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        Filter.Set(a, b, ignore);
        if (!ignore) return;
        // A contact the pair has now would go on holding the bodies apart: drop it and wake both.
        if (a.Shape != null && b.Shape != null)
        {
            ulong ia = a.Shape.ShapeId, ib = b.Shape.ShapeId;
            if (world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter) || world.GetArbiter(Math.Max(ia, ib), Math.Min(ia, ib), out arbiter))
                world.Remove(arbiter);
        }
        a.Link?.Body?.SetActivationState(true);
        b.Link?.Body?.SetActivationState(true);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = world.DynamicTree.RayCast(origin.J(), direction.J(), maxDistance,
            proxy => proxy is RigidBodyShape s && shapeOwners.ContainsKey(s.ShapeId), null,
            out var proxyHit, out var normal, out var lambda);
        if (!found || proxyHit is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, origin + direction * lambda, normal.N(), lambda);
        return true;
    }
}
