using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>The track's fixed sections, the laser piece "Tumblar/0" and the ball's shard template.</summary>
public static class FixedTemplates
{
    public static JsonObject Empty() => Root("Empty").Children(Rails());

    public static JsonObject Start() => Root("Start").Children(Rails());

    public static JsonObject Continue() => Root("Continue").Children(Rails()).Children(new[]
    {
        // A white gate marks where the continued attempt picks up.
        Obj("GateLeft", position: V(-2.6f, 0.9f, 0), scale: V(0.3f, 1.8f, 0.3f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Default"))),
        Obj("GateRight", position: V(2.6f, 0.9f, 0), scale: V(0.3f, 1.8f, 0.3f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Default"))),
        Obj("GateTop", position: V(0, 1.9f, 0), scale: V(5.5f, 0.25f, 0.3f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Default"))),
    });

    /// <summary>The finish: a chequered line at the piece's centre whose z completes the level, and the platform culling, which must start after the track is placed.</summary>
    public static JsonObject Finish()
    {
        var squares = new List<JsonObject>();
        for (int i = 0; i < 12; i++)
            for (int j = 0; j < 2; j++)
                squares.Add(Obj($"Square{i}_{j}", position: V(-2.75f + i * 0.5f, 0.005f, -0.25f + j * 0.5f), scale: V(0.5f, 0.01f, 0.5f))
                    .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", (i + j) % 2 == 0 ? "FinishDark" : "FinishLight"), ("CastShadows", false))));
        // The finish root is no numbered floor and must not carry "Plane": the culling gathers "Plane" objects, and
        // culling the finish would switch off the culling itself, leaving the far end of the track off for good.
        var root = Root("Finish");
        root["tag"] = "Untagged";
        return root.Children(Rails()).Children(new[]
        {
            Obj("DestinationLine", position: V(0, 0, 0)).With(Component<DestinationLine>(("burst", Ref("./Burst")))).Children(squares).Children(new[]
            {
                // Crossed: confetti and stars thrown up along the line, round the ball.
                Obj("Burst", position: V(0, 0.3f, 0)).With(Component<ParticleSystem>(("PlayOnAwake", false), ("Loop", false), ("Duration", 0.4f),
                    ("EmissionRate", 0f), ("Bursts", new JsonArray { new JsonObject { ["Time"] = 0f, ["Count"] = 110 }, new JsonObject { ["Time"] = 0.15f, ["Count"] = 60 } }),
                    ("Shape", "Box"), ("BoxSize", V(5.6f, 0.2f, 0.6f)), ("Speed", V(3f, 7f)), ("Lift", V(2f, 5f)), ("Gravity", 0.7f), ("Drag", 0.5f),
                    ("Lifetime", V(1.0f, 1.8f)), ("Spin", V(-360, 360)), ("Size", V(0.18f, 0.34f)), ("Sprite", "star"),
                    ("RandomColors", new JsonArray { "#ffd60a", "#ff4d6d", "#4cc9f0", "#2ec866", "#ffffff" }))),
            }),
            Obj("LevelOptimization").With(Component<LevelOptimization>(("drawDistance", 48f))),
        });
    }

    /// <summary>The laser piece: two posts, a beam between them and the trigger volume that swaps colours.</summary>
    public static JsonObject Laser() => Root(PieceDesigner.Name(0)).Children(Rails()).Children(new[]
    {
        Obj("PostLeft", position: V(-3.1f, 0.75f, 0), scale: V(0.35f, 1.5f, 0.35f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Rail"))),
        Obj("PostRight", position: V(3.1f, 0.75f, 0), scale: V(0.35f, 1.5f, 0.35f)).With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Rail"))),
        Obj("Beam", position: V(-3f, 0.55f, 0)).With(
            Component<LineRenderer>(("Width", 0.16f), ("Material", "Laser"), ("UseWorldSpace", true)),
            Component<Laser>(("targetpoint", Ref("../BeamEnd")))),
        Obj("BeamEnd", position: V(3f, 0.55f, 0)),
        Obj("BeamVolume", position: V(0, 0.6f, 0)).With(
            Component<BoxCollider>(("Size", V(Width, 1.4f, 0.3f)), ("IsTrigger", true)),
            Component<laserBeamChangeColor>()),
    });

    /// <summary>
    /// The dead ball's fragments: shards of several sizes round the centre, tumbling (each with its own body), that
    /// shrink away after a moment, and a burst of sparks; the ball's colour is put on them when it breaks.
    /// </summary>
    public static JsonObject BallPieces()
    {
        var pieces = new List<JsonObject>();
        var rng = new Random(1701);
        for (int i = 0; i < 14; i++)
        {
            // Spread over a sphere of the ball's size; flat, uneven chips rather than balls.
            double z = rng.NextDouble() * 2 - 1, a = rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(1 - z * z);
            float d = 0.22f + 0.12f * (float)rng.NextDouble();
            float x = (float)(r * Math.Cos(a)) * d, y = 0.2f + (float)(r * Math.Sin(a)) * d, zz = (float)z * d;
            float sx = 0.2f + 0.16f * (float)rng.NextDouble(), sy = 0.08f + 0.08f * (float)rng.NextDouble(), sz = 0.16f + 0.14f * (float)rng.NextDouble();
            var spin = V((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);
            pieces.Add(Obj($"Piece{i}", position: V(x, y, zz), scale: V(sx, sy, sz), rotation: spin)
                .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Default")),
                      Component<BoxCollider>(),
                      Component<Rigidbody>(("Mass", 0.06f), ("Drag", 0.2f), ("AngularDrag", 0.05f)),
                      Component<BallShard>(("burst", 2f + 1.5f * (float)rng.NextDouble()), ("after", 0.5f + 0.35f * (float)rng.NextDouble()), ("over", 0.5f))));
        }
        return Obj("BallPieces").Children(pieces);
    }
}
