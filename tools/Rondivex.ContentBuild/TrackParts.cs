using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;

namespace Rondivex.ContentBuild;

/// <summary>
/// The building blocks of track pieces, in a piece's own frame: the floor runs 6.7 along z (−3.35 to 3.35)
/// and 6 across x (−3 to 3), its top at y = 0.
/// </summary>
public static class TrackParts
{
    public const float Width = 6f;
    public const float Length = 6.7f;
    public const float HalfLength = Length / 2f;

    /// <summary>A piece's root: the floor collider sits on the root, so a touch of the floor reports the piece's name (its track index).</summary>
    public static JsonObject Root(string name, string floorMaterial = "Plane")
    {
        return Obj(name, "Plane")
            .With(Component<BoxCollider>(("Center", V(0, -0.25f, 0)), ("Size", V(Width, 0.5f, Length))))
            .Children(new[]
            {
                Obj("Floor", position: V(0, -0.25f, 0), scale: V(Width, 0.5f, Length))
                    .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", floorMaterial), ("CastShadows", false))),
            });
    }

    /// <summary>Low side rails that keep a careful ball on the track; harmless.</summary>
    public static IEnumerable<JsonObject> Rails()
    {
        foreach (var (name, x) in new[] { ("RailLeft", -Width / 2 - 0.1f), ("RailRight", Width / 2 + 0.1f) })
            yield return Obj(name, position: V(x, 0.2f, 0), scale: V(0.2f, 0.4f, Length))
                .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Rail")), Component<BoxCollider>());
    }

    /// <summary>A deadly (obstacle material) or harmless (default material) static block.</summary>
    public static JsonObject Block(string name, float x, float z, float sx, float sy, float sz, bool deadly) =>
        Obj(name, "Obstacle", V(x, sy / 2, z), V(sx, sy, sz))
            .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", deadly ? "Obstacle" : "Default")), Component<BoxCollider>());

    /// <summary>A deadly or harmless static pillar of radius <paramref name="r"/>.</summary>
    public static JsonObject Pillar(string name, float x, float z, float r, float h, bool deadly) =>
        Obj(name, "Obstacle", V(x, h / 2, z), V(2 * r, h / 2, 2 * r))
            .With(Component<MeshRenderer>(("Mesh", "cylinder"), ("Material", deadly ? "Obstacle" : "Default")), Component<CylinderCollider>());

    /// <summary>A white block the ball can push aside.</summary>
    public static JsonObject Pushable(string name, float x, float z, float size, float mass = 0.4f) =>
        Obj(name, "Obstacle", V(x, size / 2 + 0.01f, z), V(size, size, size))
            .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Default")),
                  Component<BoxCollider>(),
                  Component<Rigidbody>(("Mass", mass), ("Drag", 0.5f), ("AngularDrag", 0.5f)));

    /// <summary>A white ball the ball can push aside.</summary>
    public static JsonObject PushableBall(string name, float x, float z, float size, float mass = 0.3f) =>
        Obj(name, "Obstacle", V(x, size / 2 + 0.01f, z), V(size, size, size))
            .With(Component<MeshRenderer>(("Mesh", "sphere"), ("Material", "Default")),
                  Component<SphereCollider>(),
                  Component<Rigidbody>(("Mass", mass), ("Drag", 0.3f), ("AngularDrag", 0.3f)));
}
