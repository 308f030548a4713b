using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.StaticModules;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>Obstacle groups that travel or turn: sliders, driven movers, moving rows, hammers, swinging gates and spinners.</summary>
public static class MovingModules
{
    /// <summary>A deadly kinematic block: moved by its behaviour, it pushes white things aside.</summary>
    static JsonObject Driven(string name, float x, float y, float z, float sx, float sy, float sz, string mesh = "box") =>
        Obj(name, "Obstacle", V(x, y, z), V(sx, sy, sz)).With(
            Component<MeshRenderer>(("Mesh", mesh), ("Material", "Obstacle")),
            mesh == "sphere" ? Component<SphereCollider>() : Component<BoxCollider>(),
            Component<Rigidbody>(("IsKinematic", true), ("UseGravity", false)));

    /// <summary>A deadly block sliding along x; gentle ones sweep half the track, hard ones all of it and faster.</summary>
    public static IEnumerable<JsonObject> Slider(Random rng, string name, float z, float d, float open)
    {
        float w = 1.1f + 0.5f * d;
        float side = FarSide(rng, open);
        float range = d < 0.35f ? MathF.Max(0.4f, Room(open, side) - w) : 4.6f;
        float centre = d < 0.35f ? side * (Width / 2 - range / 2 - w / 2) : 0f;
        float from = centre - range / 2, to = centre + range / 2;
        yield return Obj(name, "Obstacle", V(Between(rng, from, to), 0.4f, z), V(w, 0.8f, 0.5f))
            .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>(),
                  Component<MoveOnLine3>(("fromX", from), ("toX", to), ("speed", 1.0f + 2.2f * d)));
    }

    /// <summary>A driven block that starts shuttling when the ball comes near; a white block or the ball that touches it stops it.</summary>
    public static IEnumerable<JsonObject> Mover(Random rng, string name, float z, float d, float open)
    {
        // Gentle ones shuttle a little on the far side only; harder ones across most of the track.
        float a = d < 0.35f ? 0.5f : 2.2f;
        float start = d < 0.35f ? FarSide(rng, open) * 1.5f : Between(rng, -0.5f, 0.5f);
        yield return Driven(name, start, 0.4f, z, 1.2f, 0.8f, 0.6f).With(Component<MoveOnLine2>(
            ("deltaA", V(-a - start, 0, 0)), ("deltaB", V(a - start, 0, 0)), ("speed", 1.4f + 2f * d), ("easyType", 14),
            ("distanceToPlayer", 9f), ("delay", d < 0.5f ? 0.3f : 0f)));
        if (d > 0.3f) yield return Pushable(name + "Stopper", Between(rng, -2f, 2f), z - 1.1f, 0.55f, mass: 0.3f);
    }

    /// <summary>A row of deadly cubes, each with its own mover, shuttling across as the ball comes within reach.</summary>
    public static IEnumerable<JsonObject> MovingRow(Random rng, string name, float z, float d, float open)
    {
        // The cubes shuttle in step, so the gaps between them (1.5 and more) travel with them.
        int count = d < 0.6f ? 2 : 3;
        float step = Width / count;
        float size = count == 2 ? 0.7f : 0.5f;
        var cubes = new List<JsonObject>();
        for (int i = 0; i < count; i++)
            cubes.Add(Driven($"Cube{i}", -Width / 2 + step * (i + 0.5f), size / 2, 0, size, size, size));
        yield return Obj(name, position: V(0, 0, z)).With(Component<MoveChildrenOnLine>(
            ("deltaA", V(-step * 0.35f, 0, 0)), ("deltaB", V(step * 0.35f, 0, 0)), ("speed", 0.8f + 1.5f * d),
            ("distanceToPlayer", 8f))).Children(cubes);
    }

    /// <summary>A deadly ball going between two markers, placed either side of the track.</summary>
    public static IEnumerable<JsonObject> MarkerBall(Random rng, string name, float z, float d, float open)
    {
        float span = d < 0.4f ? 1.8f : 2.4f;
        float side = FarSide(rng, open);
        float near = Width / 2 - MathF.Max(0.45f, Room(open, side) - 0.45f);
        float a = d < 0.4f ? side * near : -span, b = d < 0.4f ? side * 2.5f : span;
        yield return Obj(name + "A", position: V(a, 0.45f, z));
        yield return Obj(name + "B", position: V(b, 0.45f, z + (d > 0.6f ? 0.8f : 0f)));
        yield return Obj(name, "Obstacle", V((a + b) / 2, 0.45f, z), V(0.9f, 0.9f, 0.9f)).With(
            Component<MeshRenderer>(("Mesh", "sphere"), ("Material", "Obstacle")), Component<SphereCollider>(),
            Component<MoveOnLine>(("pointA", Ref("../" + name + "A")), ("pointB", Ref("../" + name + "B")),
                ("speed", 1.2f + 2f * d), ("easetype", d < 0.5f ? 21 : 14)));
    }

    /// <summary>A hammer on one edge: its arm swings half a turn at a time, over the track and out again; the far side stays clear.</summary>
    public static IEnumerable<JsonObject> Hammer(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float arm = MathF.Min(2.2f + 0.8f * d, Room(open, side) - 0.2f);
        yield return Obj(name, position: V(side * (Width / 2 + 0.2f), 0, z)).With(
                Component<Hammer>(("direction", rng.Next(2) == 0 ? -1 : 1), ("time", 0.55f - 0.15f * d), ("waitTime", 1.1f - 0.5f * d), ("distanceToCamera", 20f)))
            .Children(new[]
            {
                Obj("Post", position: V(0, 0.6f, 0), scale: V(0.35f, 1.2f, 0.35f)).With(Component<MeshRenderer>(("Mesh", "cylinder"), ("Material", "Rail"))),
                Obj("Arm", "Obstacle", V(-side * arm / 2, 0.45f, 0), V(arm, 0.5f, 0.45f)).With(
                    Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>()),
            });
    }

    /// <summary>A gate arm hinged at one edge that swings a quarter turn back and forth.</summary>
    public static IEnumerable<JsonObject> SwingGate(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float arm = MathF.Min(2.3f + 0.6f * d, Room(open, side));
        yield return Obj(name, position: V(side * (Width / 2), 0, z)).With(
                Component<RotateByLoop>(("numRound", 0.25f), ("time", 1.3f - 0.6f * d), ("loopType", 2), ("delay", 0.2f)))
            .Children(new[]
            {
                Obj("Bar", "Obstacle", V(-side * arm / 2, 0.4f, 0), V(arm, 0.6f, 0.35f)).With(
                    Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>()),
            });
    }

    /// <summary>A deadly bar spinning about its middle; a white block knocked into it stops it for good.</summary>
    public static IEnumerable<JsonObject> Spinner(Random rng, string name, float z, float d, float open)
    {
        float len = 1.8f + 0.6f * d;
        float side = FarSide(rng, open);
        float x = side * Width / 2 - side * MathF.Max(len / 2, Room(open, side) - len / 2);
        x = Math.Clamp(x, -Width / 2 + 0.4f, Width / 2 - 0.4f);
        if (MathF.Abs(x - open) < len / 2 + 0.9f) x = open + side * (len / 2 + 0.9f);
        yield return Driven(name, x, 0.35f, z, len, 0.5f, 0.35f).With(Component<RotateInfinity>(("speed", 70f + 110f * d)));
        yield return Pushable(name + "Brake", x + (x > 0 ? -1 : 1) * (len / 2 + 0.9f), z - 1.2f, 0.5f, mass: 0.3f);
    }

    /// <summary>A deadly wheel standing on one side of the track, spinning about its axle (which lies across the track).</summary>
    public static IEnumerable<JsonObject> Wheel(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float r = MathF.Min(0.8f + 0.3f * d, (Room(open, side) - 0.2f) / 2);
        yield return Obj(name, position: V(side * (Width / 2 - 0.2f - r), r, z), rotation: V(0, 90, 0))
            .With(Component<RotateObject>(("Rotation", 3f + 4f * d)))
            .Children(new[]
            {
                Obj("Disc", "Obstacle", V(0, 0, 0), V(2 * r, 0.3f, 2 * r), rotation: V(90, 0, 0)).With(
                    Component<MeshRenderer>(("Mesh", "cylinder"), ("Material", "Obstacle")), Component<CylinderCollider>()),
            });
    }
}
