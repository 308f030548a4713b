/*
 * Replays recorded physics steps in a Jitter2 world so that each step starts from the state the
 * dump gives. Step deletes removed bodies, passes each changed record to Apply, sets gravity and
 * then advances the world. Apply finds or creates the body for an id and rebuilds its shapes
 * through Build. The set of trigger shapes links the two sides: Apply and Step maintain it, and
 * the world calls Filter, which reads it, during its narrow phase.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rondivex.FrameDumps;

namespace Rondivex.PlainBaseline;

/// <summary>
/// A physics world with the dumped bodies: before each step the bodies that changed in the game are set as
/// the game had them, then the world steps (single-threaded, deterministic solver, as the game steps). Shapes
/// the game uses as triggers overlap without a response.
/// </summary>
internal sealed class PlainPhysics : INarrowPhaseFilter, IDisposable
{
    readonly World world = new();
    readonly Dictionary<ulong, RigidBody> bodies = new();
    readonly HashSet<RigidBodyShape> triggers = new(ReferenceEqualityComparer.Instance);

    public PlainPhysics()
    {
        world.SolveMode = SolveMode.Deterministic;
        world.NarrowPhaseFilter = this;
    }

    public int Bodies => bodies.Count;

    public void Step(DumpStep step)
    {
        // Removals come before changes, so an id found in both lists ends up with a fresh body.
        // Unknown ids are skipped.
        foreach (var id in step.Removed)
            if (bodies.Remove(id, out var gone))
            {
                foreach (var s in gone.Shapes) triggers.Remove(s);
                world.Remove(gone);
            }
        foreach (var b in step.Changed) Apply(b);
        world.Gravity = new JVector(step.Gravity.X, step.Gravity.Y, step.Gravity.Z);
        world.Step(step.Seconds, multiThread: false);
    }

    void Apply(in DumpBody b)
    {
        if (!bodies.TryGetValue(b.Id, out var body))
        {
            body = world.CreateRigidBody();
            bodies[b.Id] = body;
        }
        // Null shapes mean the body keeps those it has, while an empty list strips it bare.
        if (b.Shapes != null)
        {
            foreach (var s in body.Shapes) triggers.Remove(s);
            body.ClearShapes();
            foreach (var s in b.Shapes)
            {
                var shape = Build(s);
                if (s.Trigger) triggers.Add(shape);
                body.AddShape(shape);
            }
        }
        body.MotionType = b.Motion switch { 0 => MotionType.Static, 1 => MotionType.Kinematic, _ => MotionType.Dynamic };
        // Inertia is worked out from the attached shapes, so this has to follow the shape rebuild.
        // A recorded mass of 0 becomes 1e-6.
        if (b.Motion == 2 && body.Shapes.Count > 0) body.SetMassInertia(Math.Max(b.Mass, 1e-6f));
        body.Position = J(b.Position);
        body.Orientation = new JQuaternion(b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W);
        if (b.Motion != 0)
        {
            body.Velocity = J(b.Velocity);
            body.AngularVelocity = J(b.AngularVelocity);
        }
        body.AffectedByGravity = b.Gravity;
        body.EnableCcd = b.Ccd;
        body.Friction = b.Friction;
        body.Restitution = b.Restitution;
        body.Damping = (b.LinearDamping, b.AngularDamping);
        // Compared last, so that it sees the activity left by the assignments above.
        if (body.IsActive != b.Active && b.Motion != 0) body.SetActivationState(b.Active);
    }

    static RigidBodyShape Build(in DumpShape s)
    {
        RigidBodyShape shape = s.Kind switch
        {
            0 => new BoxShape(s.Size.X, s.Size.Y, s.Size.Z),
            1 => new SphereShape(s.Size.X),
            2 => new CapsuleShape(s.Size.X, s.Size.Y),
            _ => new CylinderShape(s.Size.X, s.Size.Y),
        };
        bool moved = s.Offset.LengthSquared() > 1e-12f;
        // W and -W describe the same turn, hence the inner Abs. A 1° turn has W = 0.99996, which
        // is far enough from 1 to be wrapped.
        bool turned = MathF.Abs(MathF.Abs(s.Turn.W) - 1f) > 1e-7f;
        if (!moved && !turned) return shape;
        var q = new JQuaternion(s.Turn.X, s.Turn.Y, s.Turn.Z, s.Turn.W);
        return new TransformedShape(shape, J(s.Offset), JMatrix.CreateFromQuaternion(q));
    }

    public void Dispose() => world.Dispose();

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Returning false drops the contact. The set holds what Build returned, so an offset trigger
    /// is matched by its wrapper.
    /// </summary>
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !triggers.Contains(shapeA) && !triggers.Contains(shapeB);
}
