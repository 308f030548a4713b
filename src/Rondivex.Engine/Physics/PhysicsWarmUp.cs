using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rondivex.Engine;

/// <summary>
/// Spare contacts for the physics library, made when the world is made instead of during play, through the
/// library's public API only: a crowd of scratch spheres touching each other far below any level is stepped once,
/// so the library makes a contact for every pair, and then removed, which hands those contacts to its spares.
/// Without them the library makes a contact object whenever more things touch at once than ever before in the
/// run (about 12 bytes a frame over a whole ball level). The scratch bodies are gone before any body of the game
/// exists, so nothing the solver sees changes.
/// </summary>
internal static class PhysicsWarmUp
{
    /// <summary>24 spheres all touching: 276 pairs, about what the busiest piece of the ball game keeps.</summary>
    const int Crowd = 24;

    public static void Apply(World world)
    {
        var bodies = new RigidBody[Crowd];
        for (int i = 0; i < Crowd; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(1f));
            body.Position = new JVector(0.01f * i, -100000f + 0.013f * i, 0.007f * i);
            body.AffectedByGravity = false;
            bodies[i] = body;
        }
        world.Step(0.02f, multiThread: false);
        foreach (var body in bodies) world.Remove(body);
    }

    [ThreadStatic] static bool solverReady;

    /// <summary>
    /// The library's solver for things sunk into each other keeps its working arrays (about 35 KB) per thread and
    /// makes them the first time a thread meets such a contact: in play, the frame a falling object first lands in a
    /// pile. One query of two overlapping boxes on the thread that steps the world makes them before that. The
    /// query is geometry alone (no shape, body or world is made), so nothing the solver sees changes; after the
    /// first call on a thread this is one test of a flag.
    /// </summary>
    public static void SolverForThisThread()
    {
        if (solverReady) return;
        solverReady = true;
        var box = new UnitBox();
        var turn = JQuaternion.Identity;
        var at = JVector.Zero;
        var sunk = new JVector(0.3f, 0.2f, 0.1f);
        NarrowPhase.MprEpa(in box, in box, in turn, in turn, in at, in sunk, out _, out _, out _, out float _);
    }

    /// <summary>A cube of side 1 about the origin, as the library's geometry queries see a shape.</summary>
    readonly struct UnitBox : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
