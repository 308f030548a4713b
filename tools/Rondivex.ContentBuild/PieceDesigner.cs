using System.Globalization;
using System.Text.Json.Nodes;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>
/// Lays out the random track pieces "Tumblar/1" to "Tumblar/154". Difficulty rises with the piece number:
/// 1–35 gentle, 36–70 moderate, 71–91 harder, 92–112 hard, 113–154 hardest. Every row of obstacles leaves a
/// gap wider than the ball (diameter 1), narrowing with difficulty; white blocks stand in the way to be pushed.
/// Each piece is drawn from its own seed, so a rebuild gives the same files.
/// </summary>
public static class PieceDesigner
{
    public const int Count = 155;

    public static string Name(int n) => "Plateform" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>0 for the gentlest band up to 1 for the hardest piece.</summary>
    public static float Difficulty(int n) => n <= 35 ? 0.25f * (n - 1) / 34f
        : n <= 70 ? 0.25f + 0.2f * (n - 36) / 34f
        : n <= 91 ? 0.45f + 0.15f * (n - 71) / 20f
        : n <= 112 ? 0.6f + 0.2f * (n - 92) / 20f
        : 0.8f + 0.2f * (n - 113) / 41f;

    public static JsonObject Piece(int n)
    {
        var rng = new Random(7919 * n + 17);
        float d = Difficulty(n);
        var root = Root(Name(n));
        var parts = new List<JsonObject>();
        if (d < 0.8f || rng.NextDouble() < 0.5) parts.AddRange(Rails());

        int rows = 1 + (int)MathF.Floor(d * 3.2f);
        float gap = 2.4f - 1.0f * d;                 // 2.4 down to 1.4
        float spacing = Length / (rows + 1);
        int style = n % 4;
        for (int r = 0; r < rows; r++)
        {
            float z = -HalfLength + spacing * (r + 1);
            switch ((style + r) % 4)
            {
                case 0: parts.AddRange(WallWithGap(rng, $"Row{r}", z, gap)); break;
                case 1: parts.AddRange(PillarRow(rng, $"Row{r}", z, gap, d)); break;
                case 2: parts.AddRange(HalfWall(rng, $"Row{r}", z, r, d)); break;
                default: parts.AddRange(PushableRow(rng, $"Row{r}", z, gap, d)); break;
            }
        }
        int whites = 1 + (int)(d * 3);
        for (int i = 0; i < whites; i++)
            parts.Add(rng.NextDouble() < 0.5
                ? Pushable($"White{i}", Between(rng, -2.2f, 2.2f), -HalfLength + 0.5f + spacing * (0.5f + rng.Next(rows + 1)), 0.7f)
                : PushableBall($"WhiteBall{i}", Between(rng, -2.2f, 2.2f), -HalfLength + 0.5f + spacing * (0.5f + rng.Next(rows + 1)), 0.7f));
        return root.Children(parts);
    }

    static float Between(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>A deadly wall across the track with one gap.</summary>
    static IEnumerable<JsonObject> WallWithGap(Random rng, string name, float z, float gap)
    {
        float centre = Between(rng, -Width / 2 + gap / 2 + 0.3f, Width / 2 - gap / 2 - 0.3f);
        float leftEnd = centre - gap / 2, rightStart = centre + gap / 2;
        float lw = leftEnd + Width / 2, rw = Width / 2 - rightStart;
        if (lw > 0.05f) yield return Block(name + "Left", -Width / 2 + lw / 2, z, lw, 0.8f, 0.4f, deadly: true);
        if (rw > 0.05f) yield return Block(name + "Right", rightStart + rw / 2, z, rw, 0.8f, 0.4f, deadly: true);
    }

    /// <summary>Deadly pillars across the track, spaced so that every opening is wider than <paramref name="gap"/>·0.8 and one is at least <paramref name="gap"/>.</summary>
    static IEnumerable<JsonObject> PillarRow(Random rng, string name, float z, float gap, float d)
    {
        int count = 2 + (int)(d * 2);
        float radius = 0.3f + 0.15f * d;
        float step = Width / count;
        int wide = rng.Next(count);
        for (int i = 0; i < count; i++)
        {
            if (i == wide) continue;            // the guaranteed opening
            float x = -Width / 2 + step * (i + 0.5f);
            yield return Pillar($"{name}Pillar{i}", x, z + Between(rng, -0.3f, 0.3f), radius, 1f, deadly: true);
        }
    }

    /// <summary>A deadly wall from one side covering about half the track: the ball swings round it.</summary>
    static IEnumerable<JsonObject> HalfWall(Random rng, string name, float z, int row, float d)
    {
        float cover = 0.45f + 0.2f * d;           // share of the width covered
        float w = Width * cover;
        float side = (row + rng.Next(2)) % 2 == 0 ? -1 : 1;
        yield return Block(name + "HalfLength", side * (Width / 2 - w / 2), z, w, 0.8f, 0.5f, deadly: true);
    }

    /// <summary>A row of white blocks with a deadly block hidden among them: push the white ones, avoid the coloured.</summary>
    static IEnumerable<JsonObject> PushableRow(Random rng, string name, float z, float gap, float d)
    {
        int count = 4;
        float step = Width / count;
        int deadly = rng.Next(count);
        for (int i = 0; i < count; i++)
        {
            float x = -Width / 2 + step * (i + 0.5f);
            if (i == deadly && d > 0.15f) yield return Block($"{name}Block{i}", x, z, 0.9f, 0.9f, 0.9f, deadly: true);
            else yield return Pushable($"{name}White{i}", x, z, 0.8f);
        }
    }
}
