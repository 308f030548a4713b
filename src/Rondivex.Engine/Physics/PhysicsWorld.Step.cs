/*
 * Carries settings, moves and forces from the components to the library's bodies, steps the
 * library and brings the poses back. PhysicsStep settles bodies, shapes and the pair filter, runs
 * BeforeStep on each link, steps, runs AfterStep on each link, and then scans for contacts and
 * triggers. RecordedVersion joins the two halves: AfterStep stores the transform version it leaves
 * behind, and a different version at the next BeforeStep means that something else moved the
 * object. MovedByCall and the move velocities likewise pass from BeforeStep to AfterStep within
 * one step.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

// The step: settings and moves go to the bodies, the library steps, poses come back.
internal sealed partial class PhysicsWorld
{
    /// <summary>Sees the library's bodies just before each step (a benchmark dumps them to step in another program).</summary>
    internal Action<Jitter2.World, float>? BeforeLibraryStep;

    /// <summary>Whether the library shape is a trigger collider's (overlaps, no response).</summary>
    internal bool IsTrigger(Jitter2.Collision.Shapes.RigidBodyShape shape) =>
        shapeOwners.TryGetValue(shape.ShapeId, out var c) && c.IsTrigger;

    public void PhysicsStep(float step)
    {
        if (world.IsDisposed) return;
        PhysicsWarmUp.SolverForThisThread();
        // The next three calls depend on their order: a shape can only be attached once its
        // collider has a link, and the filter needs the ids of the shapes as finally built.
        ResolveStructure();
        RefreshShapes();
        Filter.Refresh();
        world.Gravity = Gravity.J();
        foreach (var link in links) BeforeStep(link, step);

        BeforeLibraryStep?.Invoke(world, step);
        world.Step(step, multiThread: false);

        foreach (var link in links) AfterStep(link);

        // Handlers run only after both scans and after the poses are written back, so they see the
        // finished step. Clearing here as well as at the end drops events left over if a handler
        // threw.
        events.Clear();
        contacts.Scan(world, shapeOwners, events);
        triggers.Scan(world, colliders, shapeOwners, Filter, events);
        foreach (var e in events) e.Deliver(scratch);
        events.Clear();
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
            // A dynamic body keeps its velocity when its transform is set from outside, so a
            // falling object that is moved goes on falling at the same speed.
            if (movedOutside || link.TeleportRequested) Place(body, t.Position, t.Rotation, keepVelocity: true);
            if (rb.MoveTarget is { } target)
            {
                // The velocity that covers the gap in one step: a target 0.5 units away with a
                // step of 0.02 s gives 25 units per second.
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
                // Replaces the body's own velocity, and with only one of the two targets set the
                // other velocity becomes zero. ApplyForces must come later, or its changes would
                // be overwritten here.
                body.Velocity = link.MoveVelocity.J();
                body.AngularVelocity = link.MoveAngularVelocity.J();
                body.SetActivationState(true);
            }
            ApplyForces(rb, body, step);
        }
        else
        {
            // Forces on a kinematic body are thrown away, so they do not burst out when it becomes
            // dynamic again.
            rb?.ClearForces();
            DriveFixed(link, body, rb, t, movedOutside, step);
        }
        link.TeleportRequested = false;
        link.VelocityBefore = body.Velocity.N();
        if (rb != null)
        {
            // A target holds for one step only; a lasting move has to be asked for again before
            // each step.
            rb.MoveTarget = null;
            rb.TurnTarget = null;
        }
    }

    /// <summary>Kinematic bodies and fixed colliders go to their target pose with the velocity that reaches it in one step.</summary>
    void DriveFixed(BodyLink link, RigidBody body, Rigidbody? rb, Transform t, bool movedOutside, float step)
    {
        // A fixed collider that nothing moves, the common case by far, has nothing to do.
        if (rb == null && !movedOutside && !link.TeleportRequested && !link.Driven && body.MotionType == MotionType.Static) return;
        var position = body.Position.N();
        var rotation = Quaternion.Normalize(body.Orientation.N());
        // A requested target wins over an outside change of the transform; with neither, the
        // current pose is the target. Position and rotation are chosen separately.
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
            // The velocity set by the last drive would carry the body past its target, so it is
            // stopped in the first step without a new one.
            if (link.Driven || body.MotionType == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            link.Driven = false;
            return;
        }
        // A long jump is placed without velocity instead of driven: crossing 10 units in 0.02 s
        // would mean 500 units per second, passed on to whatever the body touches.
        if (Vector3.Distance(targetPosition, position) > TeleportDistance || JitterConvert.Angle(targetRotation, rotation) > TeleportAngle)
        {
            Place(body, targetPosition, targetRotation, keepVelocity: false);
            link.Driven = false;
            link.MovedByCall = requested;
            return;
        }
        // A static body does not move by velocity, so a fixed collider becomes kinematic at its
        // first drive and stays so when it comes to rest.
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        body.Velocity = ((targetPosition - position) / step).J();
        body.AngularVelocity = JitterConvert.AngularVelocity(rotation, targetRotation, step).J();
        body.SetActivationState(true);
        link.Driven = true;
        // After an outside move the transform already has the target pose, so AfterStep has to
        // write it back only for a requested move.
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
        // One collider supplies the material for the whole body: the first in the link's list that
        // has a shape. It is kept until it loses its shape or leaves the link; with no shape at
        // all, the body keeps the values it had.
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
        // SetUp fills the applied values with NaN, which equals nothing, so a new or returning
        // body gets its material, damping and mass at its first step.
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

        // The step is part of the comparison because the fraction depends on it: a drag of 1 loses
        // about 0.0198 per step at 0.02 s and 0.0392 at 0.04 s.
        var damping = (rb.Drag, rb.AngularDrag, step);
        if (damping != link.AppliedDamping)
        {
            // Drag is per second; the library takes a fraction of velocity lost per step.
            body.Damping = (1f - MathF.Exp(-MathF.Max(0f, rb.Drag) * step), 1f - MathF.Exp(-MathF.Max(0f, rb.AngularDrag) * step));
            link.AppliedDamping = damping;
        }

        // A mass of zero or less becomes 1e-6 and a NaN or infinite one becomes 1, which keeps the
        // division by mass in ApplyForces finite.
        float mass = float.IsFinite(rb.Mass) ? MathF.Max(rb.Mass, 1e-6f) : 1f;
        if (link.MassDirty || mass != link.AppliedMass)
        {
            // RefreshShapes adds shapes without touching mass or inertia and only marks the link,
            // so the inertia for the present shapes is worked out here.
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
        // With mass 2 and a step of 0.02 s, a force of 10 adds 0.1 units per second and an impulse
        // of 10 adds 5; accelerations and velocity changes skip the mass.
        var dv = (rb.AccForce * inverseMass + rb.AccAcceleration) * step + rb.AccImpulse * inverseMass + rb.AccVelocityChange;
        var dw = InverseInertia(body, rb.AccTorque * step + rb.AccAngularImpulse) + rb.AccAngularAcceleration * step + rb.AccAngularVelocityChange;
        // Cleared before the early return below, so pushes along frozen axes do not pile up and
        // act once the axis is freed.
        rb.ClearForces();
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) dv.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) dv.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) dv.Z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) dw.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) dw.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) dw.Z = 0;
        // A push that the constraints cancel completely leaves a sleeping body asleep.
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
        // The vector is turned into the body's axes, scaled there and turned back. The orientation
        // is normalized first because a quaternion not of unit length would also change the
        // vector's length.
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
                // Takes the move's velocity out again so that it does not stay as momentum. What
                // remains is what forces, gravity and contacts added: 25 set and 20 left after a
                // hit gives −5.
                body.Velocity = (body.Velocity.N() - link.MoveVelocity).J();
                body.AngularVelocity = (body.AngularVelocity.N() - link.MoveAngularVelocity).J();
            }
            // A sleeping body has not moved, so its transform and version stay untouched.
            if (body.IsActive || link.MovedByCall) t.SetPositionAndRotation(body.Position.N(), Quaternion.Normalize(body.Orientation.N()));
        }
        else if (link.MovedByCall) t.SetPositionAndRotation(body.Position.N(), Quaternion.Normalize(body.Orientation.N()));
        // Read after the write above, or the step's own change would look like an outside move
        // next time.
        link.RecordedVersion = t.Version;
    }
}
