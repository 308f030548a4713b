using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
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
            Component<MeshRenderer>(("Mesh", "box"), ("Material", material), ("CastShadows", false)), Component<BoxCollider>());

    /// <summary>A band of floor tiles across the track along which a window of obstacle colour walks.</summary>
    public static IEnumerable<JsonObject> ColourWalk(Random rng, string name, float z, float d, float open)
    {
        int count = 6;
        float w = Width / count;
        var tiles = Enumerable.Range(0, count).Select(i => Tile($"Tile{i}", -Width / 2 + w * (i + 0.5f), 0, w - 0.04f, 1.0f)).ToList();
        yield return Obj(name, position: V(0, 0, z)).With(Component<ChangeColorInChildren>(
            ("numObjects", 2), ("time", 0.75f - 0.3f * d), ("currentIndex", rng.Next(count)), ("distanceToCamera", 20f))).Children(tiles);
    }

    /// <summary>A block in one lane that flashes between the obstacle colour and white; the other side is open.</summary>
    public static IEnumerable<JsonObject> FlashBlock(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float w = MathF.Min(2.6f + 0.8f * d, Room(open, side));
        yield return Obj(name, "Obstacle", V(side * (Width / 2 - w / 2), 0.03f, z), V(w, 0.06f, 1.2f)).With(
            Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle"), ("CastShadows", false)), Component<BoxCollider>(),
            Component<FlashColor>(("time", 0.6f - 0.2f * d), ("distanceToCamera", 18f)));
    }

    /// <summary>Wall segments that grow out of the floor one after another when the camera comes near, leaving a gap at the open lane.</summary>
    public static IEnumerable<JsonObject> Tower(Random rng, string name, float z, float d, float open)
    {
        float gap = 1.7f - 0.25f * d;
        float gapLeft = Math.Clamp(open - gap / 2, -Width / 2, Width / 2 - gap), gapRight = gapLeft + gap;
        var spans = new List<(float from, float to)>();
        // Segments about 1.2 wide fill the track on either side of the gap.
        foreach (var (from, to) in new[] { (-Width / 2, gapLeft), (gapRight, Width / 2) })
        {
            int n = (int)MathF.Ceiling((to - from) / 1.2f - 0.01f);
            for (int i = 0; i < n; i++) spans.Add((from + (to - from) * i / n, from + (to - from) * (i + 1) / n));
        }
        var parts = new List<JsonObject>();
        var refs = new JsonArray();
        var heights = new JsonArray();
        int k = 0;
        foreach (var (from, to) in spans.Where(s => s.to - s.from > 0.1f))
        {
            // Scaled from the floor: the segment's pivot sits at its foot.
            parts.Add(Obj($"Seg{k}", position: V((from + to) / 2, 0, 0), scale: V(1, 0.05f, 1)).Children(new[]
            {
                Obj("Block", "Obstacle", V(0, 0.5f, 0), V(to - from - 0.06f, 1f, 0.4f)).With(
                    Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>()),
            }));
            refs.Add(Ref("./Seg" + k));
            heights.Add(0.6f + 0.6f * (k % 2));
            k++;
        }
        yield return Obj(name, position: V(0, 0, z)).With(Component<Tower>(
            ("parts", refs), ("scaleYs", heights), ("upTime", 0.25f), ("gapTime", 0.08f), ("distanceToCamera", 16f))).Children(parts);
    }

    /// <summary>A slim deadly post that widens across a lane when the ball comes near, then is left to physics.</summary>
    public static IEnumerable<JsonObject> Grower(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float wide = MathF.Min(2.2f + 0.8f * d, Room(open, side));
        yield return Obj(name, "Obstacle", V(side * (Width / 2 - wide / 2), 0.4f, z), V(0.3f, 0.8f, 0.5f)).With(
            Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>(),
            Component<Rigidbody>(("Mass", 2f)),
            Component<ScaleUp>(("scaleX", true), ("scaleXValue", wide), ("time", 0.3f), ("distanceToPlayer", 6f)));
    }

    /// <summary>Deadly blocks either side of the open lane that rise as the ball approaches and slam down just before it arrives.</summary>
    public static IEnumerable<JsonObject> Crusher(Random rng, string name, float z, float d, float open)
    {
        float w = 1.7f;
        float lane = 2.5f - 0.3f * d;
        int i = 0;
        foreach (float x in new[] { open - lane / 2 - w / 2, open + lane / 2 + w / 2 })
        {
            float from = MathF.Max(x - w / 2, -Width / 2), to = MathF.Min(x + w / 2, Width / 2);
            if (to - from < 0.3f) { i++; continue; }
            yield return Obj($"{name}{i}", "Obstacle", V((from + to) / 2, 0.4f, z), V(to - from, 0.8f, 0.8f)).With(
                Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>(),
                Component<Rigidbody>(("UseGravity", true), ("Mass", 3f)),
                Component<GoUpAndDown>(("goupValue", 2.2f), ("goupTime", 0.4f), ("goDownTime", 0.25f),
                    ("distanceToPlayer", 9f), ("distanceToPlayerToGoDown", 1.6f), ("fallByGravity", i % 2 == 1)));
            i++;
        }
    }

    /// <summary>Deadly bars that are there for a second and gone the next; gentle ones leave a lane open.</summary>
    public static IEnumerable<JsonObject> Blinker(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float w = d < 0.65f ? MathF.Min(4.2f, Room(open, side)) : Width;
        float x = d < 0.65f ? side * (Width / 2 - w / 2) : 0f;
        yield return Obj(name, position: V(x, 0, z)).With(Component<PlateformParticleOnOff>()).Children(new[]
        {
            Obj("Bar", "Obstacle", V(0, 0.25f, 0), V(w, 0.5f, 0.3f)).With(
                Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>()),
            Obj("Spark", position: V(0, 0.55f, 0), scale: V(w, 0.05f, 0.05f)).With(
                Component<MeshRenderer>(("Mesh", "box"), ("Material", "Laser"), ("CastShadows", false))),
        });
        yield return Obj(name + "Effect").With(Component<SparkEffectPlateform>(("sparkeffect", Ref("../" + name + "/Spark"))));
    }

    /// <summary>White blocks that pop up as the ball comes and then tumble: harmless, just in the way.</summary>
    public static IEnumerable<JsonObject> RisingWhites(Random rng, string name, float z, float d, float open)
    {
        for (int i = 0; i < 2; i++)
        {
            var b = Pushable($"{name}{i}", Between(rng, -2.2f, 2.2f), z + Between(rng, -0.5f, 0.5f), 0.7f, mass: 0.3f);
            b.With(Component<GoUp>(("goupValue", 0.8f), ("time", 0.2f), ("distanceToPlayer", 3.5f)));
            yield return b;
        }
    }

    /// <summary>Light white blocks thrown towards the ball, or set spinning, when it comes near.</summary>
    public static IEnumerable<JsonObject> ThrownWhites(Random rng, string name, float z, float d, float open)
    {
        for (int i = 0; i < 3; i++)
        {
            var b = Pushable($"{name}{i}", -2f + 2f * i, z + Between(rng, -0.4f, 0.4f), 0.55f, mass: 0.01f);
            if (i == 1) b.With(Component<AddTorque>(("distanceToPlayer", 5f), ("torque", V(0, 0.02f, 0))));
            else b.With(Component<AddForce>(("distanceToPlayer", 5f + i), ("force", V(Between(rng, -0.2f, 0.2f), 0, -0.5f - 0.5f * d))));
            b.With(Component<AddForceAndTorque>(("force", V(0, 0, -0.2f)), ("torque", V(0, 0.01f, 0))));
            yield return b;
        }
    }
}
