using System.Text.Json.Nodes;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.StaticModules;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>
/// Obstacle groups that change as the ball comes: colour tiles and blinking blocks, towers and growing walls,
/// crushers, blinking bars, and white blocks that rise, get thrown or twist.
/// </summary>
public static class TimedModules
{
    /// <summary>A thin floor tile: the ball rolls over it, which is deadly only while it wears the obstacle colour.</summary>
    static JsonObject Tile(string name, float x, float z, float sx, float sz, string material = "Default") =>
        Obj(name, "Obstacle", V(x, 0.03f, z), V(sx, 0.06f, sz)).With(
            Component("MeshRenderer", ("Mesh", "box"), ("Material", material), ("CastShadows", false)), Component("BoxCollider"));

    /// <summary>A band of floor tiles across the track along which a window of obstacle colour walks.</summary>
    public static IEnumerable<JsonObject> ColourWalk(Random rng, string name, float z, float d, float open)
    {
        int count = 6;
        float w = Width / count;
        var tiles = Enumerable.Range(0, count).Select(i => Tile($"Tile{i}", -Width / 2 + w * (i + 0.5f), 0, w - 0.04f, 1.0f)).ToList();
        yield return Obj(name, position: V(0, 0, z)).With(Component("ChangeColorInChildren",
            ("numObjects", d < 0.6f ? 2 : 3), ("time", 0.75f - 0.3f * d), ("currentIndex", rng.Next(count)), ("distanceToCamera", 20f))).Children(tiles);
    }

    /// <summary>A block in one lane that flashes between the obstacle colour and white; the other side is open.</summary>
    public static IEnumerable<JsonObject> FlashBlock(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float w = MathF.Min(2.6f + 0.8f * d, Room(open, side));
        yield return Obj(name, "Obstacle", V(side * (Width / 2 - w / 2), 0.03f, z), V(w, 0.06f, 1.2f)).With(
            Component("MeshRenderer", ("Mesh", "box"), ("Material", "Obstacle"), ("CastShadows", false)), Component("BoxCollider"),
            Component("FlashColor", ("time", 0.6f - 0.2f * d), ("distanceToCamera", 18f)));
    }

    /// <summary>Wall segments that grow out of the floor one after another when the camera comes near, leaving a gap.</summary>
    public static IEnumerable<JsonObject> Tower(Random rng, string name, float z, float d, float open)
    {
        int count = 5;
        float w = Width / count;
        int gap = Math.Clamp((int)MathF.Floor((open + Width / 2) / w), 0, count - 1);
        var parts = new List<JsonObject>();
        var refs = new JsonArray();
        var heights = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            if (i == gap) continue;
            // Scaled from the floor: the segment's pivot sits at its foot.
            parts.Add(Obj($"Seg{i}", position: V(-Width / 2 + w * (i + 0.5f), 0, 0), scale: V(1, 0.05f, 1)).Children(new[]
            {
                Obj("Block", "Obstacle", V(0, 0.5f, 0), V(w - 0.25f, 1f, 0.4f)).With(
                    Component("MeshRenderer", ("Mesh", "box"), ("Material", "Obstacle")), Component("BoxCollider")),
            }));
            refs.Add(Ref("./Seg" + i));
            heights.Add(0.6f + 0.6f * (i % 2));
        }
        yield return Obj(name, position: V(0, 0, z)).With(Component("Tower",
            ("parts", refs), ("scaleYs", heights), ("upTime", 0.25f), ("gapTime", 0.08f), ("distanceToCamera", 16f))).Children(parts);
    }

    /// <summary>A slim deadly post that widens across a lane when the ball comes near, then is left to physics.</summary>
    public static IEnumerable<JsonObject> Grower(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float wide = MathF.Min(2.2f + 0.8f * d, Room(open, side));
        yield return Obj(name, "Obstacle", V(side * (Width / 2 - wide / 2), 0.4f, z), V(0.3f, 0.8f, 0.5f)).With(
            Component("MeshRenderer", ("Mesh", "box"), ("Material", "Obstacle")), Component("BoxCollider"),
            Component("Rigidbody", ("Mass", 2f)),
            Component("ScaleUp", ("scaleX", true), ("scaleXValue", wide), ("time", 0.3f), ("distanceToPlayer", 6f)));
    }

    /// <summary>Deadly blocks in lanes that rise as the ball approaches and slam down just before it arrives.</summary>
    public static IEnumerable<JsonObject> Crusher(Random rng, string name, float z, float d, float open)
    {
        int lanes = 3;
        float w = Width / lanes;
        int free = Math.Clamp((int)MathF.Floor((open + Width / 2) / w), 0, lanes - 1);
        for (int i = 0; i < lanes; i++)
        {
            if (i == free) continue;
            yield return Obj($"{name}{i}", "Obstacle", V(-Width / 2 + w * (i + 0.5f), 0.4f, z), V(w - 0.3f, 0.8f, 0.8f)).With(
                Component("MeshRenderer", ("Mesh", "box"), ("Material", "Obstacle")), Component("BoxCollider"),
                Component("Rigidbody", ("UseGravity", true), ("Mass", 3f)),
                Component("GoUpAndDown", ("goupValue", 2.2f), ("goupTime", 0.4f), ("goDownTime", 0.25f),
                    ("distanceToPlayer", 9f), ("distanceToPlayerToGoDown", 1.6f), ("fallByGravity", i % 2 == 1)));
        }
    }

    /// <summary>Deadly bars that are there for a second and gone the next; gentle ones leave a lane open.</summary>
    public static IEnumerable<JsonObject> Blinker(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float w = d < 0.65f ? MathF.Min(4.2f, Room(open, side)) : Width;
        float x = d < 0.65f ? side * (Width / 2 - w / 2) : 0f;
        yield return Obj(name, position: V(x, 0, z)).With(Component("PlateformParticleOnOff")).Children(new[]
        {
            Obj("Bar", "Obstacle", V(0, 0.25f, 0), V(w, 0.5f, 0.3f)).With(
                Component("MeshRenderer", ("Mesh", "box"), ("Material", "Obstacle")), Component("BoxCollider")),
            Obj("Spark", position: V(0, 0.55f, 0), scale: V(w, 0.05f, 0.05f)).With(
                Component("MeshRenderer", ("Mesh", "box"), ("Material", "Laser"), ("CastShadows", false))),
        });
        yield return Obj(name + "Effect").With(Component("SparkEffectPlateform", ("sparkeffect", Ref("../" + name + "/Spark"))));
    }

    /// <summary>White blocks that pop up as the ball comes and then tumble: harmless, just in the way.</summary>
    public static IEnumerable<JsonObject> RisingWhites(Random rng, string name, float z, float d, float open)
    {
        for (int i = 0; i < 2; i++)
        {
            var b = Pushable($"{name}{i}", Between(rng, -2.2f, 2.2f), z + Between(rng, -0.5f, 0.5f), 0.7f, mass: 0.3f);
            b.With(Component("GoUp", ("goupValue", 0.8f), ("time", 0.2f), ("distanceToPlayer", 3.5f)));
            yield return b;
        }
    }

    /// <summary>Light white blocks thrown towards the ball, or set spinning, when it comes near.</summary>
    public static IEnumerable<JsonObject> ThrownWhites(Random rng, string name, float z, float d, float open)
    {
        for (int i = 0; i < 3; i++)
        {
            var b = Pushable($"{name}{i}", -2f + 2f * i, z + Between(rng, -0.4f, 0.4f), 0.55f, mass: 0.01f);
            if (i == 1) b.With(Component("AddTorque", ("distanceToPlayer", 5f), ("torque", V(0, 0.02f, 0))));
            else b.With(Component("AddForce", ("distanceToPlayer", 5f + i), ("force", V(Between(rng, -0.2f, 0.2f), 0, -0.5f - 0.5f * d))));
            b.With(Component("AddForceAndTorque", ("force", V(0, 0, -0.2f)), ("torque", V(0, 0.01f, 0))));
            yield return b;
        }
    }
}
