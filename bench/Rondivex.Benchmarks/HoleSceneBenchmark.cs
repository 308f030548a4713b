using System.Numerics;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times of the hole game's heaviest level (the most level objects) while the hole sweeps the field in
/// a zigzag and things fall in, headless and, where a display exists, in the window at RONDIVEX_BENCH_SIZE (default 540 × 960) with shadows;
/// and the physics step's time against the number of awake bodies.
/// </summary>
public sealed class HoleSceneBenchmark : IBenchmark
{
    const int WarmupFrames = 120, MeasuredFrames = SweepFrames - WarmupFrames;

    public string Name => "holescene";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        int level = HeaviestLevel(out int objects);
        report.Figure($"heaviest level {level}: level objects", objects, "");

        Start(level);                                    // once, so that the figure below is not the first run's compile
        var load = new List<double>();
        HeadlessHost host = null!;
        for (int i = 0; i < 5; i++) load.Add(BenchmarkReport.Time(() => host = Start(level)));
        report.Distribution($"level {level}: scene load to the third frame", load);
        // Sized beforehand, and each frame timed without a delegate or a stopwatch object: the measuring itself must
        // allocate nothing, or it shows in the game's figure below (it did: about 120 bytes a frame).
        var samples = new List<double>(MeasuredFrames);
        for (int i = 0; i < WarmupFrames; i++) host.Frame();
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        sampler?.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc = GC.CollectionCount(0);
        long steady = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frame();
            samples.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (i == 999) steady = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gc = GC.CollectionCount(0) - gc;
        sampler?.Stop();
        sampler?.Print(Console.Out);
        report.Distribution($"level {level} swept, headless: frame", samples);
        report.Figure($"level {level} swept, headless: allocated per frame, frames 120-1,120", steady / 1000.0, "bytes");
        report.Figure($"level {level} swept, headless: allocated per frame, rest of the sweep", allocated / (double)MeasuredFrames, "bytes");
        report.Figure($"level {level} swept, headless: gen-0 collections", gc, "");

        StepAgainstAwakeBodies(report, level);

        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"holescene window: skipped, {reason}");
            return;
        }
        // RONDIVEX_HOLE_LEVELS=97,99 picks the levels instead of the three heaviest.
        var levels = Environment.GetEnvironmentVariable("RONDIVEX_HOLE_LEVELS") is { Length: > 0 } chosen
            ? chosen.Split(',').Select(l => int.Parse(l, System.Globalization.CultureInfo.InvariantCulture))
            : HeaviestLevels(3);
        foreach (int heavy in levels) Window(report, heavy);
    }

    /// <summary>How long the sweep takes to carry the hole over the whole field once, in frames of 1/60 s.</summary>
    internal const int SweepFrames = (int)(Sweep.Rows * Sweep.Period * 60);

    /// <summary>
    /// The level in the window on the fixed frame clock, swept once from end to end (every frame the same moment
    /// of the sweep in every run). RONDIVEX_PROBE=1 also times the parts of each frame (=finish waits for the
    /// driver after each drawing part, to place the software renderer's work) and writes them, one line a frame,
    /// to RONDIVEX_FRAMES_DIR when that is set. RONDIVEX_SHOTS_DIR with RONDIVEX_SHOT_FRAMES=a,b,... takes
    /// pictures of those frames instead of measuring.
    /// </summary>
    static void Window(BenchmarkReport report, int level)
    {
        if (Environment.GetEnvironmentVariable("RONDIVEX_SHOTS_DIR") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            foreach (var f in (Environment.GetEnvironmentVariable("RONDIVEX_SHOT_FRAMES") ?? "300,900,1500,2100").Split(','))
            {
                int at = int.Parse(f, System.Globalization.CultureInfo.InvariantCulture);
                string path = Path.GetFullPath(Path.Combine(shots, $"hole-level{level}-frame{at:0000}.png"));
                var shot = Start(level);
                new DesktopHost(shot.Runtime, new DesktopOptions
                {
                    Width = BenchWindow.Width, Height = BenchWindow.Height, ShadowLayers = BenchWindow.ShadowLayers,
                    InterfaceCache = BenchWindow.InterfaceCache, PixelBudget = BenchWindow.PixelBudget,
                    Uncapped = true, Shadows = true, FixedFrameClock = true, PauseWhenInactive = false,
                    ScreenshotPath = path, ScreenshotFrames = at,
                }).Run();
                Console.WriteLine("wrote " + path);
            }
            return;
        }
        string? probe = Environment.GetEnvironmentVariable("RONDIVEX_PROBE");
        FrameProbe.Enabled = probe is { Length: > 0 } && probe != "0";
        FrameProbe.FinishDrawing = probe == "finish";
        var host = Start(level);
        var parts = Enum.GetValues<FramePart>();
        var frames = new List<double>(SweepFrames + 1);
        var perPart = new double[SweepFrames + 1, parts.Length];
        var redrawn = new bool[SweepFrames + 1];
        var allocated = new long[SweepFrames + 2];
        var allAllocated = new long[SweepFrames + 2];
        var collectionFrames = new List<int>(64);
        int collections = 0, seen = 0;
        var cpu = TimeSpan.Zero;
        new DesktopHost(host.Runtime, new DesktopOptions
        {
            Width = BenchWindow.Width,
            Height = BenchWindow.Height,
            ShadowLayers = BenchWindow.ShadowLayers,
            InterfaceCache = BenchWindow.InterfaceCache,
            PixelBudget = BenchWindow.PixelBudget,
            Uncapped = true,
            Shadows = true,
            FixedFrameClock = true,
            MaxFrames = SweepFrames + 1,
            PauseWhenInactive = false,
            // Must not allocate itself: everything it writes is sized beforehand.
            FrameTimeObserver = ms =>
            {
                if (allocated[0] == 0)
                {
                    // The first frame opens the window, uploads the meshes and compiles the shaders.
                    allocated[0] = GC.GetAllocatedBytesForCurrentThread();
                    allAllocated[0] = GC.GetTotalAllocatedBytes(precise: false);
                    collections = GC.CollectionCount(0);
                    cpu = ProcessCpu();
                    FrameProbe.Clear();
                    return;
                }
                int i = frames.Count;
                frames.Add(ms);
                allocated[i + 1] = GC.GetAllocatedBytesForCurrentThread();
                allAllocated[i + 1] = GC.GetTotalAllocatedBytes(precise: false);
                int now = GC.CollectionCount(0) - collections;
                if (now > seen && collectionFrames.Count < collectionFrames.Capacity) collectionFrames.Add(i);
                seen = now;
                for (int p = 0; p < parts.Length; p++) perPart[i, p] = FrameProbe.Milliseconds(parts[p]);
                redrawn[i] = FrameProbe.ShadowRedrawn;
                FrameProbe.Clear();
            },
        }).Run();
        cpu = ProcessCpu() - cpu;
        collections = GC.CollectionCount(0) - collections;
        FrameProbe.Enabled = false;
        int n = frames.Count;
        string what = $"level {level} swept, window {BenchWindow.Label} with shadows";
        report.Figure(what + ": frames (fixed clock, one sweep)", n, "");
        report.Distribution(what + ": frame", frames);
        report.Figure(what + ": processor time per frame, all threads", cpu.TotalMilliseconds / Math.Max(1, n), "ms");
        report.Figure(what + ": allocated per frame, frames 120-1,120", (allocated[Math.Min(n, 1120)] - allocated[Math.Min(n, 120)]) / 1000.0, "B");
        report.Figure(what + ": allocated per frame, whole sweep", (allocated[n] - allocated[0]) / (double)Math.Max(1, n), "B");
        report.Figure(what + ": allocated per frame by all threads, frames 120-1,120", (allAllocated[Math.Min(n, 1120)] - allAllocated[Math.Min(n, 120)]) / 1000.0, "B");
        report.Figure(what + ": allocated per frame by all threads, whole sweep", (allAllocated[n] - allAllocated[0]) / (double)Math.Max(1, n), "B");
        report.Figure(what + ": gen-0 collections", collections, "");
        if (collectionFrames.Count > 0) Console.WriteLine($"{what}: collections in frames {string.Join(", ", collectionFrames)} (the level completes near frame 1,827, the next loads near 1,947)");
        report.Figure(what + ": frames with the shadow map drawn anew", redrawn.Take(n).Count(r => r), "");
        if (!FrameProbeWanted(probe)) return;
        // Where the time of the slowest frames goes, against the typical frame's.
        var order = Enumerable.Range(0, n).OrderBy(i => frames[i]).ToList();
        var slow = order.Skip((int)(n * 0.98)).ToList();
        var typical = order.Skip(n / 4).Take(n / 2).ToList();
        foreach (var (p, k) in parts.Select((p, k) => (p, k)))
            report.Figure($"{what}: {p} ms, middle half / slowest 2 %", typical.Average(i => perPart[i, k]), $"/ {slow.Average(i => perPart[i, k]):F3} ms");
        report.Figure(what + ": shadow map drawn anew, middle half / slowest 2 %", typical.Count(i => redrawn[i]), $"/ {slow.Count(i => redrawn[i])} of {slow.Count}");
        if (Environment.GetEnvironmentVariable("RONDIVEX_FRAMES_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllLines(Path.Combine(dir, $"hole-level{level}-parts.txt"),
                new[] { "frame ms redrawn bytes " + string.Join(' ', parts) }.Concat(Enumerable.Range(0, n).Select(i =>
                    $"{i} {frames[i]:F3} {(redrawn[i] ? 1 : 0)} {allocated[i + 1] - allocated[i]} " + string.Join(' ', parts.Select((_, k) => perPart[i, k].ToString("F3", System.Globalization.CultureInfo.InvariantCulture))))));
        }
    }

    static bool FrameProbeWanted(string? probe) => probe is { Length: > 0 } && probe != "0";

    static TimeSpan ProcessCpu()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>One physics step a frame; every object freed and kicked, so that the awake count runs down from all of them.</summary>
    static void StepAgainstAwakeBodies(BenchmarkReport report, int level)
    {
        var host = Start(level, sweep: false);
        host.FrameTime = Engine.Time.PhysicsStep;
        var bodies = LevelGeneratorHole.instance!.respawns.Select(o => o.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        var rng = new Random(1);
        foreach (var rb in bodies)
        {
            rb.IsKinematic = false;
            rb.Velocity = new Vector3((float)rng.NextDouble() * 4 - 2, 3f, (float)rng.NextDouble() * 4 - 2);
        }
        var byAwake = new SortedDictionary<int, List<double>>();
        for (int i = 0; i < 600; i++)
        {
            int awake = bodies.Count(b => b.Object.ActiveInHierarchy && !b.IsSleeping);
            double ms = BenchmarkReport.Time(host.Frame);
            int bucket = awake / 10 * 10;
            if (!byAwake.TryGetValue(bucket, out var list)) byAwake[bucket] = list = new List<double>();
            list.Add(ms);
        }
        foreach (var (bucket, list) in byAwake)
            if (list.Count >= 10) report.Distribution($"physics step with {bucket}-{bucket + 9} awake bodies ({list.Count} steps):", list);
    }

    static int HeaviestLevel(out int objects)
    {
        var (level, count) = ByObjects().First();
        objects = count;
        return level;
    }

    static IEnumerable<int> HeaviestLevels(int count) => ByObjects().Take(count).Select(l => l.level);

    /// <summary>The levels, most level objects first.</summary>
    static List<(int level, int objects)> ByObjects()
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        GameApp.StartHeadless();
        var levels = new List<(int level, int objects)>();
        for (int n = 1; n <= LevelGeneratorHole.LastLevel; n++)
        {
            var t = Templates.Load("Gulpora/Level" + n);
            levels.Add((n, t?.SelfAndDescendants().Count(o => o.Tag == "Obstacle") ?? 0));
        }
        return levels.OrderByDescending(l => l.objects).ThenBy(l => l.level).ToList();
    }

    internal static HeadlessHost Start(int level, bool sweep = true)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Keys.LevelNoHole.Set(level);
        var host = GameApp.StartHeadless();
        Rng.Seed(level);
        host.LoadScene("GulporaScene");
        host.Frames(3);
        if (sweep)
        {
            // Play started as a first press starts it, and a forbidden material no object wears: like the ball
            // game's shield, it lets the sweep swallow everything without ending the attempt.
            var hole = PlayerControllerHole.instance!;
            hole.StartPlaying();
            hole.colorMaterial = new Material("benchmark shield");
            hole.Object.AddComponent<Sweep>();
        }
        return host;
    }

    /// <summary>Carries the hole over the whole field, row after row, the way a player clears it.</summary>
    sealed class Sweep : Component
    {
        public const float Rows = 12f, Period = 3f;
        float t;

        protected internal override void OnPhysicsStep()
        {
            t += Engine.Time.Delta;
            float rows = Rows, period = Period;
            float row = t / period % rows;
            int r = (int)row;
            float along = row - r;
            float x = (r % 2 == 0 ? -1 : 1) * (along * 2 - 1) * PlayerControllerHole.BoundX;
            float z = -PlayerControllerHole.BoundZ + r / (rows - 1) * 2 * PlayerControllerHole.BoundZ;
            Transform.Position = new Vector3(x, 0, z);
        }
    }
}
