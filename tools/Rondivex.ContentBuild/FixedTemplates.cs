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
            Obj("DestinationLine", position: V(0, 0, 0)).With(Component<DestinationLine>()).Children(squares),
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

    /// <summary>The dead ball's fragments: small pieces around the centre, each with its own body.</summary>
    public static JsonObject BallPieces()
    {
        var pieces = new List<JsonObject>();
        int i = 0;
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    pieces.Add(Obj($"Piece{i++}", position: V(x * 0.18f, 0.2f + y * 0.18f, z * 0.18f), scale: V(0.32f, 0.32f, 0.32f))
                        .With(Component<MeshRenderer>(("Mesh", "sphere"), ("Material", "Default")),
                              Component<SphereCollider>(),
                              Component<Rigidbody>(("Mass", 0.1f), ("Drag", 0.2f))));
        return Obj("BallPieces").Children(pieces);
    }
}
