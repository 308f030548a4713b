using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>
/// Obstacle groups that stand still: walls with a gap, pillars, white crowds to push through, a shredder.
/// Each group fills a band of the piece around <c>z</c>; <c>d</c> is the piece's difficulty from 0 to 1.
/// </summary>
public static class StaticModules
{
    public static float Between(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>The side away from the open lane: groups that block one side block this one.</summary>
    public static float FarSide(Random rng, float open) => MathF.Abs(open) < 0.3f ? (rng.Next(2) == 0 ? -1 : 1) : -MathF.Sign(open);

    /// <summary>How far from the far edge a one-sided group may reach and still leave the open lane (ball and a margin) free.</summary>
    public static float Room(float open, float side) => MathF.Abs(side * Width / 2 - open) - 0.95f;

    /// <summary>A deadly wall across the track with one gap, narrower with difficulty (3 down to 1.45).</summary>
    public static IEnumerable<JsonObject> Gate(Random rng, string name, float z, float d, float open)
    {
        float gap = 3f - 1.55f * d;
        float centre = Math.Clamp(open, -Width / 2 + gap / 2 + 0.2f, Width / 2 - gap / 2 - 0.2f);
        float left = centre - gap / 2 + Width / 2, right = Width / 2 - (centre + gap / 2);
        if (left > 0.05f) yield return Block(name + "Left", -Width / 2 + left / 2, z, left, 0.8f, 0.4f, deadly: true);
        if (right > 0.05f) yield return Block(name + "Right", Width / 2 - right / 2, z, right, 0.8f, 0.4f, deadly: true);
    }

    /// <summary>Deadly pillars in a row; one opening is left wide, the others at least a ball's width.</summary>
    public static IEnumerable<JsonObject> Pillars(Random rng, string name, float z, float d, float open)
    {
        int count = d < 0.3f ? 2 : 3;
        float radius = 0.3f + 0.15f * d;
        // Pillars sit evenly across the track, minus those too near the open lane.
        float step = Width / (count + 1);
        for (int i = 0, k = 0; i <= count; i++)
        {
            float x = -Width / 2 + step * (i + 0.5f);
            if (MathF.Abs(x - open) < radius + 0.9f) continue;
            yield return Pillar($"{name}Pillar{k++}", x, z + Between(rng, -0.25f, 0.25f), radius, 1f, deadly: true);
        }
    }

    /// <summary>White boxes in a grid (laid out by the grid step of the content build): harmless, to be pushed through.</summary>
    public static IEnumerable<JsonObject> WhiteCrowd(Random rng, string name, float z, float d, float open)
    {
        int columns = 3 + (d > 0.5f ? 1 : 0);
        int rows = 2;
        float size = 0.6f + 0.15f * d;
        var boxes = new List<JsonObject>();
        for (int i = 0; i < columns * rows; i++)
            boxes.Add(rng.NextDouble() < 0.7
                ? Pushable($"White{i}", 0, 0, 1f, mass: 0.3f)
                : PushableBall($"WhiteBall{i}", 0, 0, 1f, mass: 0.25f));
        yield return Obj(name, position: V(Between(rng, -0.6f, 0.6f), size / 2 + 0.01f, z)).With(
                Component<GridObjects>(("spacing", V(size + 0.45f, size + 0.35f)), ("constraint", "FixedColumnCount"),
                    ("constraintCount", columns), ("adjustLocalScale", true), ("localScale", V(size, size, size))))
            .Children(boxes);
    }

    /// <summary>A deadly shredder bar on one side with white blocks before it: whatever is pushed into it vanishes.</summary>
    public static IEnumerable<JsonObject> Shredder(Random rng, string name, float z, float d, float open)
    {
        float side = FarSide(rng, open);
        float w = MathF.Min(2.6f + 0.6f * d, Room(open, side));
        yield return Obj(name, "Obstacle", V(side * (Width / 2 - w / 2), 0.3f, z + 0.4f), V(w, 0.6f, 0.5f))
            .With(Component<MeshRenderer>(("Mesh", "box"), ("Material", "Obstacle")), Component<BoxCollider>(), Component<Destroyobjects>());
        for (int i = 0; i < 2; i++)
            yield return Pushable($"{name}White{i}", side * (Width / 2 - w / 2) + (i - 0.5f) * 1.1f, z - 0.6f, 0.6f, mass: 0.3f);
    }
}
