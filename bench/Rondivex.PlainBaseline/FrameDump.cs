using System.Numerics;
using System.Text;

namespace Rondivex.FrameDumps;

// The file a benchmark writes while the game plays a level in its window, and the plain program reads back:
// every frame's physics steps (the library bodies as they were just before each step) and what the world
// renderer drew (meshes, instances, colours, cameras, the light and the shadow box). The benchmarks write
// it with this program's writer; the plain program knows nothing else of the game.
//
// Layout (little-endian): the magic text, a version, then records each led by a byte: 'M' a mesh the first
// time it is drawn, 'F' a frame, 'E' the end. Instances that are the same as the previous frame's at the
// same place are one byte; so are bodies that did not change since the last step (they are not written).

/// <summary>A mesh as the renderer has it: positions, normals and triangles.</summary>
public sealed record DumpMesh(int Id, bool DoubleSided, Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

/// <summary>One drawn mesh: its model matrix (row-vector convention), colour and the lit shader's flags (x lit, y receives shadows, z pattern).</summary>
public record struct DumpInstance(int Mesh, Matrix4x4 Model, Vector4 Color, Vector4 Flags, bool Casts, bool Transparent);

/// <summary>One camera's pass: GL view and projection (row-vector convention), the eye, the background, fog, the light and the shadow map's box.</summary>
public record struct DumpCamera(
    Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye,
    byte ClearMode, Vector4 Clear, Vector4 ClearBottom, Vector3 FogColor, Vector2 FogRange,
    Vector3 ToLight, Vector3 LightColor, Vector3 AmbientSky, Vector3 AmbientGround, float ShadowStrength,
    byte ShadowMode, Matrix4x4 LightViewProjection, float NormalOffset, int ShadowMapSize);

/// <summary>A shape of a body: 0 box (Size), 1 sphere (X radius), 2 capsule (X radius, Y length), 3 cylinder (X height, Y radius); placed in the body.</summary>
public record struct DumpShape(byte Kind, Vector3 Size, Vector3 Offset, Quaternion Turn, bool Trigger);

/// <summary>A body as the physics library holds it before a step; <see cref="Shapes"/> is null when they are the ones written last for this body.</summary>
public record struct DumpBody(
    ulong Id, byte Motion, bool Active, bool Gravity, bool Ccd, Vector3 Position, Quaternion Orientation, Vector3 Velocity,
    Vector3 AngularVelocity, float Mass, float Friction, float Restitution, float LinearDamping, float AngularDamping, DumpShape[]? Shapes);

/// <summary>One physics step: the bodies that changed or came since the step before, and those that left.</summary>
public sealed record DumpStep(float Seconds, Vector3 Gravity, List<DumpBody> Changed, List<ulong> Removed);

public sealed record DumpFrame(List<DumpStep> Steps, List<DumpCamera> Cameras, DumpInstance[] Instances);

public sealed class FrameDumpWriter : IDisposable
{
    public const string Magic = "RDXFRAMES";
    public const int Version = 1;

    readonly BinaryWriter w;
    List<DumpInstance> previous = new(), current = new();

    public FrameDumpWriter(Stream stream)
    {
        w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        w.Write(Magic);
        w.Write(Version);
    }

    public void Mesh(DumpMesh m)
    {
        w.Write((byte)'M');
        w.Write(m.Id);
        w.Write(m.DoubleSided);
        w.Write(m.Positions.Length);
        foreach (var p in m.Positions) Write(p);
        foreach (var n in m.Normals) Write(n);
        w.Write(m.Indices.Length);
        foreach (var i in m.Indices) w.Write(i);
    }

    /// <summary>Writes a frame; the instances list is kept to compare the next frame with.</summary>
    public void Frame(IReadOnlyList<DumpStep> steps, IReadOnlyList<DumpCamera> cameras, IReadOnlyList<DumpInstance> instances)
    {
        w.Write((byte)'F');
        w.Write(steps.Count);
        foreach (var s in steps)
        {
            w.Write(s.Seconds);
            Write(s.Gravity);
            w.Write(s.Changed.Count);
            foreach (var b in s.Changed) Write(b);
            w.Write(s.Removed.Count);
            foreach (var id in s.Removed) w.Write(id);
        }
        w.Write(cameras.Count);
        foreach (var c in cameras) Write(c);
        w.Write(instances.Count);
        current.Clear();
        for (int i = 0; i < instances.Count; i++)
        {
            var d = instances[i];
            current.Add(d);
            if (i < previous.Count && previous[i] == d)
            {
                w.Write((byte)0);
                continue;
            }
            w.Write((byte)1);
            w.Write(d.Mesh);
            Write(d.Model);
            Write(d.Color);
            Write(d.Flags);
            w.Write((byte)((d.Casts ? 1 : 0) | (d.Transparent ? 2 : 0)));
        }
        (previous, current) = (current, previous);
    }

    void Write(in DumpBody b)
    {
        w.Write(b.Id);
        w.Write(b.Motion);
        w.Write((byte)((b.Active ? 1 : 0) | (b.Gravity ? 2 : 0) | (b.Shapes != null ? 4 : 0) | (b.Ccd ? 8 : 0)));
        Write(b.Position);
        Write(b.Orientation);
        Write(b.Velocity);
        Write(b.AngularVelocity);
        w.Write(b.Mass);
        w.Write(b.Friction);
        w.Write(b.Restitution);
        w.Write(b.LinearDamping);
        w.Write(b.AngularDamping);
        if (b.Shapes == null) return;
        w.Write(b.Shapes.Length);
        foreach (var s in b.Shapes)
        {
            w.Write(s.Kind);
            Write(s.Size);
            Write(s.Offset);
            Write(s.Turn);
            w.Write(s.Trigger);
        }
    }

    void Write(in DumpCamera c)
    {
        Write(c.View);
        Write(c.Projection);
        Write(c.Eye);
        w.Write(c.ClearMode);
        Write(c.Clear);
        Write(c.ClearBottom);
        Write(c.FogColor);
        w.Write(c.FogRange.X);
        w.Write(c.FogRange.Y);
        Write(c.ToLight);
        Write(c.LightColor);
        Write(c.AmbientSky);
        Write(c.AmbientGround);
        w.Write(c.ShadowStrength);
        w.Write(c.ShadowMode);
        Write(c.LightViewProjection);
        w.Write(c.NormalOffset);
        w.Write(c.ShadowMapSize);
    }

    void Write(Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    void Write(Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    void Write(Quaternion q) => Write(new Vector4(q.X, q.Y, q.Z, q.W));

    void Write(in Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) w.Write(m[r, c]);
    }

    public void Dispose()
    {
        w.Write((byte)'E');
        w.Dispose();
    }
}

public sealed class FrameDumpReader
{
    public readonly Dictionary<int, DumpMesh> Meshes = new();
    public readonly List<DumpFrame> Frames = new();

    /// <summary>Reads a whole dump; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static FrameDumpReader Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (r.ReadString() != FrameDumpWriter.Magic) throw new InvalidDataException("not a frame dump");
        int version = r.ReadInt32();
        if (version != FrameDumpWriter.Version) throw new InvalidDataException($"frame dump version {version}, this program reads {FrameDumpWriter.Version}");
        var dump = new FrameDumpReader();
        var previous = Array.Empty<DumpInstance>();
        while (true)
        {
            byte kind = r.ReadByte();
            switch (kind)
            {
                case (byte)'E':
                    return dump;
                case (byte)'M':
                    var m = ReadMesh(r);
                    dump.Meshes[m.Id] = m;
                    break;
                case (byte)'F':
                    var frame = ReadFrame(r, previous);
                    previous = frame.Instances;
                    dump.Frames.Add(frame);
                    break;
                default:
                    throw new InvalidDataException($"unknown record '{(char)kind}' after frame {dump.Frames.Count}");
            }
        }
    }

    static DumpMesh ReadMesh(BinaryReader r)
    {
        int id = r.ReadInt32();
        bool doubleSided = r.ReadBoolean();
        int n = Count(r, 1 << 20);
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        for (int i = 0; i < n; i++) positions[i] = V3(r);
        for (int i = 0; i < n; i++) normals[i] = V3(r);
        var indices = new ushort[Count(r, 1 << 22)];
        for (int i = 0; i < indices.Length; i++) indices[i] = r.ReadUInt16();
        return new DumpMesh(id, doubleSided, positions, normals, indices);
    }

    static DumpFrame ReadFrame(BinaryReader r, DumpInstance[] previous)
    {
        int stepCount = Count(r, 64);
        var steps = new List<DumpStep>(stepCount);
        for (int s = 0; s < stepCount; s++)
        {
            float seconds = r.ReadSingle();
            var gravity = V3(r);
            int changed = Count(r, 1 << 20);
            var bodies = new List<DumpBody>(changed);
            for (int i = 0; i < changed; i++) bodies.Add(ReadBody(r));
            int removed = Count(r, 1 << 20);
            var ids = new List<ulong>(removed);
            for (int i = 0; i < removed; i++) ids.Add(r.ReadUInt64());
            steps.Add(new DumpStep(seconds, gravity, bodies, ids));
        }
        int cameraCount = Count(r, 64);
        var cameras = new List<DumpCamera>(cameraCount);
        for (int i = 0; i < cameraCount; i++) cameras.Add(ReadCamera(r));
        var instances = new DumpInstance[Count(r, 1 << 20)];
        for (int i = 0; i < instances.Length; i++)
        {
            if (r.ReadByte() == 0)
            {
                if (i >= previous.Length) throw new InvalidDataException("an instance repeats one the frame before did not have");
                instances[i] = previous[i];
                continue;
            }
            int mesh = r.ReadInt32();
            var model = M4(r);
            var color = V4(r);
            var flags = V4(r);
            byte bits = r.ReadByte();
            instances[i] = new DumpInstance(mesh, model, color, flags, (bits & 1) != 0, (bits & 2) != 0);
        }
        return new DumpFrame(steps, cameras, instances);
    }

    static DumpBody ReadBody(BinaryReader r)
    {
        ulong id = r.ReadUInt64();
        byte motion = r.ReadByte();
        byte bits = r.ReadByte();
        var position = V3(r);
        var v = V4(r);
        var orientation = new Quaternion(v.X, v.Y, v.Z, v.W);
        var velocity = V3(r);
        var angular = V3(r);
        float mass = r.ReadSingle(), friction = r.ReadSingle(), restitution = r.ReadSingle(), linear = r.ReadSingle(), angularDamping = r.ReadSingle();
        DumpShape[]? shapes = null;
        if ((bits & 4) != 0)
        {
            shapes = new DumpShape[Count(r, 1024)];
            for (int i = 0; i < shapes.Length; i++)
            {
                byte kind = r.ReadByte();
                var size = V3(r);
                var offset = V3(r);
                var t = V4(r);
                shapes[i] = new DumpShape(kind, size, offset, new Quaternion(t.X, t.Y, t.Z, t.W), r.ReadBoolean());
            }
        }
        return new DumpBody(id, motion, (bits & 1) != 0, (bits & 2) != 0, (bits & 8) != 0, position, orientation, velocity, angular, mass, friction, restitution, linear, angularDamping, shapes);
    }

    static DumpCamera ReadCamera(BinaryReader r) => new(
        M4(r), M4(r), V3(r), r.ReadByte(), V4(r), V4(r), V3(r), new Vector2(r.ReadSingle(), r.ReadSingle()),
        V3(r), V3(r), V3(r), V3(r), r.ReadSingle(), r.ReadByte(), M4(r), r.ReadSingle(), r.ReadInt32());

    static int Count(BinaryReader r, int most)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > most) throw new InvalidDataException($"a count of {n} (at most {most} expected)");
        return n;
    }

    static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Matrix4x4 M4(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int c = 0; c < 4; c++) m[row, c] = r.ReadSingle();
        return m;
    }
}
