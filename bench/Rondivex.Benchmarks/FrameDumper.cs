/*
 * Records a play session as a stream of meshes and frames, fed by two sources. The physics hook
 * set in the constructor calls Stepping, which compares the world with what was last written and
 * queues a step; calls through IWorldWatcher queue instances and cameras. FrameDrawn then hands
 * the three queues to the writer as one frame and empties them, so it has to come after that
 * frame's steps, draws and passes. Dispose ends the recording.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.FrameDumps;

namespace Rondivex.Benchmarks;

/// <summary>
/// Writes down, while the game plays in its window, what each frame stepped and drew: the physics library's
/// bodies just before every step (only those that changed since the last) and every mesh the world renderer
/// gathered with each camera's pass. The plain program (bench/Rondivex.PlainBaseline) steps and draws it again.
/// </summary>
internal sealed class FrameDumper : IWorldWatcher, IDisposable
{
    readonly FrameDumpWriter writer;
    readonly PhysicsWorld physics;
    readonly Dictionary<MeshData, int> meshIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// What the dump last said of each body, the base that the next step's differences are taken
    /// against.
    /// </summary>
    readonly Dictionary<RigidBody, (DumpBody state, RigidBodyShape[] shapes)> written = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<RigidBody> seen = new(ReferenceEqualityComparer.Instance);
    readonly List<DumpStep> steps = new();
    readonly List<DumpCamera> cameras = new();
    readonly List<DumpInstance> instances = new();

    public FrameDumper(Runtime runtime, string path)
    {
        // File.Create empties a file already at the path; the buffer holds 1 MiB (1 << 20 bytes).
        writer = new FrameDumpWriter(new BufferedStream(File.Create(path), 1 << 20));
        physics = PhysicsWorld.For(runtime);
        physics.BeforeLibraryStep = Stepping;
    }

    public int Frames { get; private set; }

    /// <summary>
    /// Queues one step. The two lists are new each time because the queued DumpStep holds them
    /// until FrameDrawn.
    /// </summary>
    void Stepping(World world, float seconds)
    {
        var changed = new List<DumpBody>();
        var removed = new List<ulong>();
        seen.Clear();
        foreach (var body in world.RigidBodies)
        {
            seen.Add(body);
            var shapes = body.Shapes.ToArray();
            var state = State(body);
            if (written.TryGetValue(body, out var last) && last.state == state && last.shapes.AsSpan().SequenceEqual(shapes)) continue;
            // A body not written before has null shapes here, so it gets its full list. One that
            // only moved is written with Shapes null, meaning "as before".
            bool newShapes = last.shapes == null || !last.shapes.AsSpan().SequenceEqual(shapes);
            written[body] = (state, shapes);
            changed.Add(state with { Shapes = newShapes ? shapes.Select(Shape).ToArray() : null });
        }
        // Bodies that left the world are those still in written but not seen in this step.
        // Forgetting them makes a returning body count as new, shapes included.
        foreach (var body in written.Keys.ToList())
            if (!seen.Contains(body))
            {
                removed.Add(body.RigidBodyId);
                written.Remove(body);
            }
        var g = world.Gravity;
        steps.Add(new DumpStep(seconds, new Vector3(g.X, g.Y, g.Z), changed, removed));
    }

    /// <summary>
    /// Shapes stays null here, so comparing two states covers only the plain values; Stepping
    /// compares the shapes separately.
    /// </summary>
    static DumpBody State(RigidBody b) => new(
        b.RigidBodyId, b.MotionType switch { MotionType.Static => 0, MotionType.Kinematic => 1, _ => 2 },
        b.IsActive, b.AffectedByGravity, b.EnableCcd, N(b.Position), new Quaternion(b.Orientation.X, b.Orientation.Y, b.Orientation.Z, b.Orientation.W),
        N(b.Velocity), N(b.AngularVelocity), b.Mass, b.Friction, b.Restitution, b.Damping.linear, b.Damping.angular, null);

    /// <summary>
    /// Unwraps one level of TransformedShape into offset and turn; any other kind of inner shape
    /// than the four below throws.
    /// </summary>
    DumpShape Shape(RigidBodyShape s)
    {
        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        var inner = s;
        if (s is TransformedShape t)
        {
            offset = N(t.Translation);
            var m = t.Transformation;
            var q = JQuaternion.CreateFromMatrix(m);
            turn = new Quaternion(q.X, q.Y, q.Z, q.W);
            inner = t.OriginalShape;
        }
        // Asked of the shape as attached to the body, not of the unwrapped inner one.
        bool trigger = physics.IsTrigger(s);
        // The sizes' order depends on the kind: a capsule of radius 0.5 and length 2 gives (0.5,
        // 2, 0), a cylinder of radius 0.5 and height 2 gives (2, 0.5, 0).
        return inner switch
        {
            BoxShape box => new DumpShape(0, N(box.Size), offset, turn, trigger),
            SphereShape sphere => new DumpShape(1, new Vector3(sphere.Radius, 0, 0), offset, turn, trigger),
            CapsuleShape capsule => new DumpShape(2, new Vector3(capsule.Radius, capsule.Length, 0), offset, turn, trigger),
            CylinderShape cylinder => new DumpShape(3, new Vector3(cylinder.Height, cylinder.Radius, 0), offset, turn, trigger),
            _ => throw new NotSupportedException("a shape the dump does not know: " + inner.GetType().Name),
        };
    }

    static Vector3 N(JVector v) => new(v.X, v.Y, v.Z);

    public void Drawn(MeshData mesh, in Matrix4x4 model, Vector4 color, Vector4 flags, bool casts, bool transparent)
    {
        if (!meshIds.TryGetValue(mesh, out int id))
        {
            // Count is read before the entry is added, so ids run 0, 1, 2... The geometry is
            // written at once, ahead of the frame that refers to it.
            meshIds[mesh] = id = meshIds.Count;
            writer.Mesh(new DumpMesh(id, mesh.DoubleSided, mesh.Positions, mesh.Normals, mesh.Indices));
        }
        instances.Add(new DumpInstance(id, model, color, flags, casts, transparent));
    }

    public void Pass(Engine.Camera camera, in Matrix4x4 view, in Matrix4x4 projection, in LitPass pass, int shadowMapSize)
    {
        static Vector4 C(Engine.Color c) => new(c.R, c.G, c.B, c.A);
        cameras.Add(new DumpCamera(view, projection, pass.Eye, (byte)camera.ClearMode, C(camera.ClearColor), C(camera.ClearColorBottom),
            pass.FogColor, pass.FogRange, pass.ToLight, pass.LightColor, pass.AmbientSky, pass.AmbientGround, pass.ShadowStrength,
            (byte)pass.Shadows, pass.LightViewProjection, pass.NormalOffset, shadowMapSize));
    }

    /// <summary>
    /// The lists are reused, so the writer must be done with them when Frame returns.
    /// </summary>
    public void FrameDrawn()
    {
        writer.Frame(steps, cameras, instances);
        steps.Clear();
        cameras.Clear();
        instances.Clear();
        Frames++;
    }

    public void Dispose()
    {
        // Unhooked first, so that no later step reaches a closed writer's recorder.
        physics.BeforeLibraryStep = null;
        writer.Dispose();
    }
}
