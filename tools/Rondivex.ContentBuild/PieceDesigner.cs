using System.Globalization;
using System.Text.Json.Nodes;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>
/// Lays out the random track pieces "Tumblar/1" to "Tumblar/154". Each piece stacks a few obstacle groups
/// along its length; the groups on offer, their number, speed and tightness grow with the piece number:
/// 1–35 gentle (the only ones levels 1–50 draw), 36–70 moderate, 71–91 harder, 92–112 hard, 113–154 hardest.
/// Every group leaves a way through for a careful player. Each piece is drawn from its own seed, so a
/// rebuild gives the same files.
/// </summary>
public static class PieceDesigner
{
    public const int Count = 155;

    public static string Name(int n) => "Plateform" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>0 for the gentlest piece up to 1 for the hardest.</summary>
    public static float Difficulty(int n) => n <= 35 ? 0.25f * (n - 1) / 34f
        : n <= 70 ? 0.25f + 0.2f * (n - 36) / 34f
        : n <= 91 ? 0.45f + 0.15f * (n - 71) / 20f
        : n <= 112 ? 0.6f + 0.2f * (n - 92) / 20f
        : 0.8f + 0.2f * (n - 113) / 41f;

    /// <summary>A group of obstacles around <c>z</c> that leaves the lane at x = <c>open</c> passable (at once, or in its moments).</summary>
    delegate IEnumerable<JsonObject> Group(Random rng, string name, float z, float d, float open);

    /// <summary>The groups each band adds to those of the bands before it, newest last.</summary>
    static readonly (int firstPiece, Group[] groups)[] Bands =
    {
        (1, new Group[] { StaticModules.Gate, StaticModules.Pillars, StaticModules.WhiteCrowd, MovingModules.Slider, TimedModules.FlashBlock, MovingModules.Mover }),
        (36, new Group[] { MovingModules.MovingRow, MovingModules.Hammer, TimedModules.ColourWalk, MovingModules.MarkerBall,
            TimedModules.RisingWhites, MovingModules.SwingGate, TimedModules.ThrownWhites, MovingModules.Wheel }),
        (71, new Group[] { TimedModules.Tower, TimedModules.Grower, TimedModules.Crusher, TimedModules.Blinker, StaticModules.Shredder }),
        (92, new Group[] { MovingModules.Spinner }),
    };

    static int GroupCount(int n) => n <= 12 ? 1 : n <= 35 ? 2 : n <= 70 ? 2 + n % 2 : 3;

    public static JsonObject Piece(int n)
    {
        var rng = new Random(7919 * n + 17);
        float d = Difficulty(n);
        var pool = Bands.Where(b => b.firstPiece <= n).SelectMany(b => b.groups).ToList();
        var newest = Bands.Last(b => b.firstPiece <= n).groups;
        int count = GroupCount(n);
        float band = Length / count;
        var parts = new List<JsonObject>();
        if (d < 0.45f || n % 2 == 0) parts.AddRange(Rails());
        var used = new List<Group>();
        // The way through: a lane per group, never more than a comfortable swerve from the one before.
        float open = StaticModules.Between(rng, -1.5f, 1.5f);
        for (int i = 0; i < count; i++)
        {
            // The newest groups of a band appear in turn in its first pieces, so each is met early.
            int k = n - Bands.Last(b => b.firstPiece <= n).firstPiece;
            Group g = i == 0 && k < newest.Length * 2 ? newest[k % newest.Length] : Pick(rng, pool, used);
            // Two sweeping groups in a row leave no room between their arcs to change lanes.
            for (int t = 0; t < 8 && used.Count > 0 && Sweeps(used[^1]) && Sweeps(g); t++) g = Pick(rng, pool, used);
            used.Add(g);
            float z = -HalfLength + band * (i + 0.5f);
            parts.AddRange(g(rng, $"G{i}{g.Method.Name}", z, d, open));
            open = Math.Clamp(open + StaticModules.Between(rng, -1.1f, 1.1f), -1.8f, 1.8f);
        }
        // Every piece has something to push and something to avoid, so the colours of a level always show.
        if (!Wears(parts, "Default"))
            parts.Add(Pushable("WhiteExtra", StaticModules.Between(rng, -2.2f, 2.2f), HalfLength - 0.6f, 0.55f, mass: 0.3f));
        if (!Wears(parts, "Obstacle"))
            parts.AddRange(StaticModules.Pillars(rng, "Extra", HalfLength - 1.2f, d, open));
        return GridLayoutStep.Apply(Root(Name(n)).Children(parts));
    }

    static bool Wears(IEnumerable<JsonObject> parts, string material) =>
        parts.Any(p => p.ToJsonString().Contains($"\"Material\":\"{material}\"", StringComparison.Ordinal));

    static bool Sweeps(Group g) => g == MovingModules.Hammer || g == MovingModules.SwingGate || g == MovingModules.Spinner || g == MovingModules.Wheel;

    /// <summary>A group not used yet in this piece, when one is left.</summary>
    static Group Pick(Random rng, List<Group> pool, List<Group> used)
    {
        var fresh = pool.Where(g => !used.Contains(g)).ToList();
        var from = fresh.Count > 0 ? fresh : pool;
        return from[rng.Next(from.Count)];
    }
}
