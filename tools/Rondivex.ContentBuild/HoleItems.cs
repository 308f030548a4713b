using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;

namespace Rondivex.ContentBuild;

/// <summary>
/// The things that stand on a hole-game level, made of the primitives the engine draws. Every object tagged
/// "Obstacle" is one body; a composed thing is either several such objects (stacks, towers, rows) or one
/// body with several parts (crates, figures). Each fits through the opening.
/// </summary>
public static class HoleItems
{
    public const string Permitted = "HoleItem";
    public const string Forbidden = "HoleForbidden";

    static JsonObject Body(float mass) => Component<Rigidbody>(("Mass", mass), ("AngularDrag", 0.2f));

    static JsonObject Solid(string name, string mesh, string material, float x, float y, float z, float[] scale, JsonObject collider, float yaw = 0f) =>
        Obj(name, "Obstacle", V(x, y, z), V(scale), rotation: yaw != 0f ? V(0, yaw, 0) : null)
            .With(Component<MeshRenderer>(("Mesh", mesh), ("Material", material)), collider, Body(1f));

    public static JsonObject Cube(string name, string material, float x, float z, float size, float y0 = 0f, float yaw = 0f) =>
        Solid(name, "box", material, x, y0 + size / 2f, z, new[] { size, size, size }, Component<BoxCollider>(), yaw);

    public static JsonObject Ball(string name, string material, float x, float z, float d, float y0 = 0f) =>
        Solid(name, "sphere", material, x, y0 + d / 2f, z, new[] { d, d, d }, Component<SphereCollider>());

    /// <summary>An upright cylinder <paramref name="d"/> across and <paramref name="h"/> high.</summary>
    public static JsonObject Can(string name, string material, float x, float z, float d, float h, float y0 = 0f) =>
        Solid(name, "cylinder", material, x, y0 + h / 2f, z, new[] { d, h / 2f, d }, Component<CylinderCollider>());

    /// <summary>Cubes standing on each other.</summary>
    public static IEnumerable<JsonObject> Stack(string name, string material, float x, float z, int count, float size)
    {
        for (int i = 0; i < count; i++) yield return Cube($"{name}_{i}", material, x, z, size, i * size, i % 2 == 0 ? 0f : 20f);
    }

    /// <summary>Flat discs piled into a tower.</summary>
    public static IEnumerable<JsonObject> Tower(string name, string material, float x, float z, int count)
    {
        for (int i = 0; i < count; i++) yield return Can($"{name}_{i}", material, x, z, 0.55f, 0.3f, i * 0.3f);
    }

    /// <summary>Cubes side by side along x (<paramref name="alongX"/>) or z.</summary>
    public static IEnumerable<JsonObject> Row(string name, string material, float x, float z, int count, float size, bool alongX)
    {
        float step = size + 0.08f, start = -(count - 1) * step / 2f;
        for (int i = 0; i < count; i++)
            yield return alongX ? Cube($"{name}_{i}", material, x + start + i * step, z, size) : Cube($"{name}_{i}", material, x, z + start + i * step, size);
    }

    /// <summary>A crate with a lid: one body of two parts, coloured on the parts only.</summary>
    public static JsonObject Crate(string name, string material, float x, float z) =>
        Obj(name, "Obstacle", V(x, 0f, z)).With(Body(1.2f)).Children(new[]
        {
            Obj("Box", position: V(0, 0.28f, 0), scale: V(0.56f, 0.56f, 0.56f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", material)), Component<BoxCollider>()),
            Obj("Lid", position: V(0, 0.6f, 0), scale: V(0.64f, 0.08f, 0.64f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", material)), Component<BoxCollider>()),
        });

    /// <summary>A little figure: a body and a head, one rigid thing.</summary>
    public static JsonObject Figure(string name, string material, float x, float z) =>
        Obj(name, "Obstacle", V(x, 0f, z)).With(Body(1f)).Children(new[]
        {
            Obj("Trunk", position: V(0, 0.3f, 0), scale: V(0.4f, 0.3f, 0.4f)).With(Component<MeshRenderer>(("Mesh", "cylinder"), ("Material", material)), Component<CylinderCollider>()),
            Obj("Head", position: V(0, 0.78f, 0), scale: V(0.34f, 0.34f, 0.34f)).With(Component<MeshRenderer>(("Mesh", "sphere"), ("Material", material)), Component<SphereCollider>()),
        });
}
