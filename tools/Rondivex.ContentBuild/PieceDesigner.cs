using System.Globalization;
using System.Text.Json.Nodes;
using static Rondivex.ContentBuild.TrackParts;

namespace Rondivex.ContentBuild;

/// <summary>
/// Lays out the random track pieces "Tumblar/1" to "Tumblar/154". Each piece stacks its obstacle groups
/// (<see cref="PiecePlans"/>) along its length; the groups on offer, their number, speed and tightness grow
/// with the piece number: 1–35 gentle (the only ones levels 1–50 draw), 36–70 moderate, 71–91 harder, 92–112
/// hard, 113–154 hardest. Every group leaves a way through for a careful player. Each group draws from its own
/// place of the piece's random tape, so a rebuild gives the same files and a change to one group changes only
/// the pieces that hold it.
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
    public delegate IEnumerable<JsonObject> Group(Random rng, string name, float z, float d, float open);

    /// <summary>The groups each band of pieces adds to those of the bands before it: a piece holds only groups of its band or earlier ones.</summary>
    static readonly (int firstPiece, Group[] groups)[] Bands =
    {
        (1, new Group[] { StaticModules.Gate, StaticModules.Pillars, StaticModules.WhiteCrowd, MovingModules.Slider, TimedModules.FlashBlock, MovingModules.Mover }),
        (36, new Group[] { MovingModules.MovingRow, MovingModules.Hammer, TimedModules.ColourWalk, MovingModules.MarkerBall,
            TimedModules.RisingWhites, MovingModules.SwingGate, TimedModules.ThrownWhites, MovingModules.Wheel }),
        (71, new Group[] { TimedModules.Tower, TimedModules.Grower, TimedModules.Crusher, TimedModules.Blinker, StaticModules.Shredder }),
        (92, new Group[] { MovingModules.Spinner }),
    };

    /// <summary>The group named <paramref name="name"/> if piece <paramref name="n"/> may hold it.</summary>
    static Group GroupOf(int n, string name)
    {
        foreach (var (first, groups) in Bands)
            foreach (var g in groups)
                if (g.Method.Name == name)
                    return first <= n ? g : throw new InvalidOperationException($"piece {n}: group {name} belongs to the pieces from {first} on");
        throw new InvalidOperationException($"piece {n}: no group is named {name}");
    }

    public static JsonObject Piece(int n)
    {
        var tape = new PieceStream(7919 * n + 17);
        var (slots, extraAt) = PiecePlans.Of(n);
        float d = Difficulty(n);
        float band = Length / slots.Length;
        var parts = new List<JsonObject>();
        if (d < 0.45f || n % 2 == 0) parts.AddRange(Rails());
        // The way through: a lane per group, never more than a comfortable swerve from the one before.
        float open = StaticModules.Between(tape.At(0), -1.5f, 1.5f);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            float z = -HalfLength + band * (i + 0.5f);
            parts.AddRange(GroupOf(n, slot.Group)(tape.At(slot.Start), $"G{i}{slot.Group}", z, d, open));
            open = Math.Clamp(open + StaticModules.Between(tape.At(slot.LaneAt), -1.1f, 1.1f), -1.8f, 1.8f);
        }
        // Every piece has something to push and something to avoid, so the colours of a level always show.
        var extra = tape.At(extraAt);
        if (!Wears(parts, "Default"))
            parts.Add(Pushable("WhiteExtra", StaticModules.Between(extra, -2.2f, 2.2f), HalfLength - 0.6f, 0.55f, mass: 0.3f));
        if (!Wears(parts, "Obstacle"))
            parts.AddRange(StaticModules.Pillars(extra, "Extra", HalfLength - 1.2f, d, open));
        return GridLayoutStep.Apply(Root(Name(n)).Children(parts));
    }

    static bool Wears(IEnumerable<JsonObject> parts, string material) =>
        parts.Any(p => p.ToJsonString().Contains($"\"Material\":\"{material}\"", StringComparison.Ordinal));
}
