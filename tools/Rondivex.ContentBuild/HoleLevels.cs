using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.HoleThings;
using static Rondivex.ContentBuild.Json;

namespace Rondivex.ContentBuild;

/// <summary>
/// The hundred levels of the hole game, "Gulpora/Level1" to "Gulpora/Level100": a walled ground and the
/// things on it, in the theme of the level's band of ten (<see cref="HoleThemes"/>). The level number sets how
/// many things there are and how big, how close the forbidden ones stand to the permitted ones and which layout is
/// used; every sixth level of ten is a breather with few, large things and nothing forbidden. No thing starts in
/// or at the opening. Each level's draw is seeded by its number (and a variant, for a level that had to be
/// redrawn), so the files come out the same on every run.
/// </summary>
public static class HoleLevels
{
    public const int Count = 100;

    public const float HalfWidth = 2.9f, HalfLength = 5.85f;

    // Where things may stand: within the hole's reach, and clear of its starting place.
    const float MinX = -2.35f, MaxX = 2.35f, MinZ = -3.3f, MaxZ = 5.25f;

    /// <summary>Levels redrawn with another seed because the first draw could not be cleared.</summary>
    static readonly Dictionary<int, int> Variants = new() { [7] = 1, [55] = 1, [60] = 1, [71] = 1, [81] = 9, [94] = 13 };

    delegate IEnumerable<JsonObject> Make(string name, string material, float x, float z);

    sealed record Unit(float X, float Z, float Radius, int Bodies, Make Build);

    public static JsonObject Level(int n)
    {
        // A draw that leaves too few permitted things (the forbidden ones took the room) is drawn again.
        int variant = Variants.TryGetValue(n, out int v) ? v : 0;
        for (int k = 0; ; k++)
        {
            var level = Draw(n, variant + k, out int permitted, out int wanted);
            if (permitted >= Math.Max(5, wanted * 2 / 3) || k == 20) return level;
        }
    }

    static JsonObject Draw(int n, int variant, out int bodies, out int wanted)
    {
        var rng = new Random(n * 7919 + variant * 104729);
        float t = (n - 1) / (float)(Count - 1); // 0 at level 1, 1 at level 100
        var theme = HoleThemes.Of(n);
        bool breather = n % 10 == 6;
        int pattern = breather ? -1 : n % 5;

        // The forbidden things first, so that they always find room; then the permitted ones around them.
        int forbidden = n < 3 || breather ? 0 : Math.Min(1 + n / 11, 8);
        float gap = 1.6f - 0.6f * t; // least distance from a forbidden thing's centre to a permitted one's, for things 0.3 across
        var bad = new List<Unit>();
        (float x, float z)? guarded = pattern == 4 && forbidden > 0 ? Guard(rng, bad, gap, n, theme, t) : null;
        int tries = 0;
        while (bad.Count < forbidden && tries++ < 4000)
        {
            var u = ForbiddenUnit(rng, theme, n, t, Range(rng, MinX, MaxX), Range(rng, MinZ + 0.8f, MaxZ));
            if (bad.Any(b => Distance(b, u) < 1.7f)) continue;
            if (Reach(bad.Append(u).ToList()) is not { } reach || (guarded is { } g && !reach(Spot(g)))) continue;
            bad.Add(u);
        }
        var reachable = Reach(bad)!;

        var placed = new List<Unit>();
        wanted = breather ? 8 + n / 10 : 10 + (int)(n * 0.36f);
        bodies = 0;
        tries = 0;
        while (bodies < wanted && tries++ < 6000)
        {
            // In a guarded level half of the permitted things gather round the guarded spot.
            var near = guarded != null && rng.Next(2) == 0 ? guarded : null;
            // Where the level's own shapes no longer find room between the forbidden things, small loose ones fill up.
            var u = PermittedUnit(rng, theme, tries > 1500 && !breather ? 0 : pattern, n, t, breather, near, small: tries > 1500);
            if (!Fits(u, placed, 0.12f) || bad.Any(b => Distance(b, u) < gap + u.Radius + b.Radius - 0.6f) || !reachable(u)) continue;
            placed.Add(u);
            bodies += u.Bodies;
        }

        var things = new List<JsonObject>();
        int i = 0;
        foreach (var u in placed) things.AddRange(u.Build("Item" + i++, Permitted, u.X, u.Z));
        i = 0;
        foreach (var u in bad) things.AddRange(u.Build("Bad" + i++, Forbidden, u.X, u.Z));
        return Obj("Level" + n).With(Component<HoleTheme>(("title", theme.Name), ("boardTones", Texts(theme.Tones)), ("boardPartners", Texts(theme.Partners)),
                ("backdrops", Texts(theme.Backdrops))))
            .Children(new[] { Ground() }.Concat(Walls()).Concat(things));
    }

    static Unit Spot((float x, float z) p) => new(p.x, p.z, 0.3f, 1, (_, _, _, _) => Array.Empty<JsonObject>());

    static JsonArray Texts(IEnumerable<string> values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    /// <summary>Forbidden things in an arc round a spot on the far half, leaving the way in from the hole's side open; returns the spot.</summary>
    static (float x, float z) Guard(Random rng, List<Unit> bad, float gap, int n, HoleThemes.Theme theme, float t)
    {
        var c = (x: Range(rng, -1.2f, 1.2f), z: Range(rng, 1.5f, 3.8f));
        float d = gap + 0.45f;
        for (int k = 0; k < 4; k++)
        {
            float a = (10f + k * 53f) * MathF.PI / 180f; // from the right, over the far side, to the left
            var u = ForbiddenUnit(rng, theme, n + k, t, c.x + MathF.Cos(a) * d, c.z + MathF.Sin(a) * d);
            if (u.X < MinX || u.X > MaxX || u.Z > MaxZ) continue;
            if (Reach(bad.Append(u).ToList()) is not { } reach || !reach(Spot(c))) continue;
            bad.Add(u);
        }
        return c;
    }

    /// <summary>
    /// Where the hole can take its centre, starting where it starts and keeping the opening well clear of every
    /// forbidden thing (a grid of hole positions 0.1 apart within its bounds): a test of whether a thing's centre
    /// can be brought over the opening, or null when the start itself is not clear.
    /// </summary>
    static Func<Unit, bool>? Reach(List<Unit> forbidden)
    {
        const float cell = 0.1f, clear = 1.15f, reach = 0.25f, bx = 2.1f, bz = 5.05f;
        int nx = (int)MathF.Round(2 * bx / cell) + 1, nz = (int)MathF.Round(2 * bz / cell) + 1;
        var free = new bool[nx * nz];
        var seen = new bool[nx * nz];
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                float x = -bx + ix * cell, z = -bz + iz * cell;
                free[iz * nx + ix] = forbidden.All(f => (f.X - x) * (f.X - x) + (f.Z - z) * (f.Z - z) >= clear * clear);
            }
        int start = (int)MathF.Round((-4.66f + bz) / cell) * nx + (int)MathF.Round(bx / cell);
        if (!free[start]) return null;
        var queue = new Queue<int>();
        queue.Enqueue(start);
        seen[start] = true;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue(), cx = c % nx, cz = c / nx;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= nx || z >= nz) continue;
                    int i = z * nx + x;
                    if (seen[i] || !free[i]) continue;
                    seen[i] = true;
                    queue.Enqueue(i);
                }
        }
        return u =>
        {
            int x0 = Math.Max(0, (int)((u.X - reach + bx) / cell)), x1 = Math.Min(nx - 1, (int)((u.X + reach + bx) / cell) + 1);
            int z0 = Math.Max(0, (int)((u.Z - reach + bz) / cell)), z1 = Math.Min(nz - 1, (int)((u.Z + reach + bz) / cell) + 1);
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    float x = -bx + ix * cell, z = -bz + iz * cell;
                    if (seen[iz * nx + ix] && (u.X - x) * (u.X - x) + (u.Z - z) * (u.Z - z) <= reach * reach) return true;
                }
            return false;
        };
    }

    /// <summary>How big the level's permitted things are, as a multiple of their class's size: they grow over the hundred levels.</summary>
    static float SizeFor(Random rng, float t, bool breather) => breather ? 1.4f + 0.1f * t : 1.08f + 0.4f * t + Range(rng, -0.06f, 0.06f);

    /// <summary>
    /// The largest footprint (half diagonal) a permitted thing may have, and the longest it may be in any direction,
    /// height included: it drops through the opening (radius 0.75) without wedging across the rim under it, also
    /// when a tall thing topples in.
    /// </summary>
    const float MostFootprint = 0.5f, MostLength = 1.2f;

    /// <summary>The size <paramref name="wanted"/> for a thing of <paramref name="cls"/>, held to what drops cleanly.</summary>
    static float Fitted(Class cls, float wanted) =>
        MathF.Min(wanted, MathF.Min(MostFootprint / cls.Footprint, MostLength / MathF.Max(StackHeight(cls), 2f * cls.Footprint)));

    /// <summary>A forbidden thing is kept compact, so a hole that keeps its distance from its centre keeps clear of all of it.</summary>
    const float MostForbiddenFootprint = 0.3f;

    static float Yaw(Random rng) => (float)Math.Round(rng.NextDouble() * 360.0);

    static Unit Single(Random rng, Class cls, float x, float z, float size)
    {
        size = Fitted(cls, size);
        float yaw = Yaw(rng);
        return new Unit(x, z, cls.Footprint * size, 1, (nm, m, px, pz) => new[] { Make(cls, nm, m, px, pz, size, yaw) });
    }

    static Unit PermittedUnit(Random rng, HoleThemes.Theme theme, int pattern, int n, float t, bool breather, (float x, float z)? near, bool small)
    {
        float x = Range(rng, MinX, MaxX), z = Range(rng, MinZ, MaxZ);
        if (near is { } c)
        {
            x = c.x + Range(rng, -0.9f, 0.9f);
            z = c.z + Range(rng, -0.9f, 0.9f);
        }
        float size = SizeFor(rng, t, breather);
        var things = theme.Things;
        // Where the level's own shapes no longer find room, its smallest things fill up.
        if (small)
        {
            var smallest = things.OrderBy(k => k.Footprint).Take(2).ToArray();
            return Single(rng, smallest[rng.Next(smallest.Length)], x, z, MathF.Min(size, 1.1f));
        }
        if (breather)
        {
            var big = things.OrderByDescending(k => k.Footprint).Take(3).ToArray();
            return Single(rng, big[rng.Next(big.Length)], x, z, size);
        }
        var cls = things[rng.Next(things.Length)];
        switch (n < 8 ? 0 : pattern)
        {
            case 2:
                {
                    // Several of the theme's stacking things on each other: several bodies that topple.
                    int tall = 2 + Math.Min(1, n / 50);
                    var stacked = theme.Stacked;
                    float s = Fitted(stacked, size) * 0.85f, height = StackHeight(stacked) * s;
                    return new Unit(x, z, stacked.Footprint * s, tall, (nm, m, px, pz) =>
                        Enumerable.Range(0, tall).Select(i => Make(stacked, $"{nm}_{i}", m, px, pz, s, i % 2 == 0 ? 0f : 20f, y0: i * height)));
                }
            case 3:
                {
                    // Three of a kind in a line.
                    bool alongX = rng.Next(2) == 0;
                    float s = Fitted(cls, size) * 0.9f, step = 2f * cls.Footprint * s + 0.1f, yaw = alongX ? 0f : 90f;
                    return new Unit(x, z, step + cls.Footprint * s, 3, (nm, m, px, pz) =>
                        Enumerable.Range(-1, 3).Select(i => Make(cls, $"{nm}_{i + 1}", m, alongX ? px + i * step : px, alongX ? pz : pz + i * step, s, yaw)));
                }
            default:
                return Single(rng, cls, x, z, size);
        }
    }

    /// <summary>How high a thing of <paramref name="cls"/> stands at size 1: its collider's top.</summary>
    static float StackHeight(Class cls)
    {
        var collider = cls.Collider();
        var center = collider["Center"] as JsonArray;
        float cy = center != null ? center[1]!.GetValue<float>() : 0f;
        if (collider["Size"] is JsonArray size) return cy + size[1]!.GetValue<float>() / 2f;
        if (collider["Height"] is JsonNode h) return h.GetValue<float>();
        return 2f * collider["Radius"]!.GetValue<float>();
    }

    static Unit ForbiddenUnit(Random rng, HoleThemes.Theme theme, int n, float t, float x, float z)
    {
        var cls = theme.Forbidden[(n + rng.Next(theme.Forbidden.Length)) % theme.Forbidden.Length];
        float size = MathF.Min(1.1f + 0.2f * t, MostForbiddenFootprint / cls.Footprint);
        float yaw = Yaw(rng);
        return new Unit(x, z, cls.Footprint * size, 1, (nm, m, px, pz) => new[] { Make(cls, nm, m, px, pz, size, yaw) });
    }

    /// <summary>Where the hole starts, and how far every thing keeps from its opening there.</summary>
    static readonly (float X, float Z) Start = (0f, -4.66f);
    const float StartClearance = HoleScene.Radius + 0.25f;

    static bool Fits(Unit u, List<Unit> placed, float spacing)
    {
        if (u.X - u.Radius < MinX - 0.2f || u.X + u.Radius > MaxX + 0.2f || u.Z - u.Radius < MinZ - 0.2f || u.Z + u.Radius > MaxZ + 0.2f) return false;
        // Nothing may start in the opening or at its edge.
        if (MathF.Sqrt((u.X - Start.X) * (u.X - Start.X) + (u.Z - Start.Z) * (u.Z - Start.Z)) < StartClearance + u.Radius) return false;
        return placed.All(p => Distance(p, u) >= p.Radius + u.Radius + spacing);
    }

    static float Distance(Unit a, Unit b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>One solid box whose top face is at y = 0; <c>HoleGround</c> draws it with the opening.</summary>
    static JsonObject Ground() => Obj("Ground").With(
        Component<BoxCollider>(("Size", V(2 * HalfWidth, 1f, 2 * HalfLength)), ("Center", V(0, -0.5f, 0))),
        Component<HoleGround>(("halfWidth", HalfWidth), ("halfLength", HalfLength), ("radius", HoleScene.Radius),
            ("tileHalf", HoleScene.TileHalf), ("surface", "HoleGround"), ("pitWall", "HolePit"), ("pitFloor", "HolePitFloor")));

    /// <summary>
    /// Low walls round the ground, so nothing pushed about leaves the level. They reach down to the ground's
    /// underside and close its sides, also under the opening when the hole is at an edge.
    /// </summary>
    static IEnumerable<JsonObject> Walls()
    {
        const float h = 0.45f, w = 0.2f, bottom = -1f;
        JsonObject Wall(string name, float x, float z, float sx, float sz) =>
            Obj(name, position: V(x, (h + bottom) / 2f, z), scale: V(sx, h - bottom, sz)).With(
                Component<MeshRenderer>(("Mesh", "box"), ("Material", "HoleWall")), Component<BoxCollider>());
        yield return Wall("WallLeft", -HalfWidth - w / 2f, 0f, w, 2 * HalfLength + 2 * w);
        yield return Wall("WallRight", HalfWidth + w / 2f, 0f, w, 2 * HalfLength + 2 * w);
        yield return Wall("WallBack", 0f, -HalfLength - w / 2f, 2 * HalfWidth, w);
        yield return Wall("WallFront", 0f, HalfLength + w / 2f, 2 * HalfWidth, w);
        // The far corners are out of the hole's reach: cut them off so nothing can be pushed into one.
        foreach (var (sx, sz) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            float d = 0.85f * 0.7071f + 0.07f;
            var corner = Wall($"Corner{(sx > 0 ? "R" : "L")}{(sz > 0 ? "F" : "B")}", sx * (2.1f + d), sz * (5.05f + d), 0.75f, w);
            corner["rotation"] = V(0, 45f * sx * sz, 0);
            yield return corner;
        }
    }
}
