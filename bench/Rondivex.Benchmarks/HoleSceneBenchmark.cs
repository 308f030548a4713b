using System.Numerics;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times of the hole game's heaviest level (the most level objects) while the hole sweeps the field in
/// a zigzag and things fall in, headless and, where a display exists, in the window at 540 × 960 with shadows;
/// and the physics step's time against the number of awake bodies.
/// </summary>
public sealed class HoleSceneBenchmark : IBenchmark
{
    const int WarmupFrames = 120, MeasuredFrames = 1200;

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
        var samples = new List<double>();
        for (int i = 0; i < WarmupFrames; i++) host.Frame();
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        sampler?.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) samples.Add(BenchmarkReport.Time(host.Frame));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler?.Stop();
        sampler?.Print(Console.Out);
        report.Distribution($"level {level} swept, headless: frame", samples);
        report.Figure($"level {level} swept, headless: allocated per frame", allocated / (double)MeasuredFrames, "bytes");

        StepAgainstAwakeBodies(report, level);

        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"holescene window: skipped, {reason}");
            return;
        }
        host = Start(level);
        var window = new List<double>();
        int frame = 0;
        new DesktopHost(host.Runtime, new DesktopOptions
        {
            Uncapped = true,
            Shadows = true,
            MaxFrames = WarmupFrames + MeasuredFrames,
            PauseWhenInactive = false,
            FrameTimeObserver = ms => { if (++frame > WarmupFrames) window.Add(ms); },
        }).Run();
        report.Distribution($"level {level} swept, window 540x960 with shadows: frame", window);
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
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        GameApp.StartHeadless();
        int best = 1;
        objects = 0;
        for (int n = 1; n <= LevelGeneratorHole.LastLevel; n++)
        {
            var t = Templates.Load("Gulpora/Level" + n);
            int count = t?.SelfAndDescendants().Count(o => o.Tag == "Obstacle") ?? 0;
            if (count > objects) (best, objects) = (n, count);
        }
        return best;
    }

    static HeadlessHost Start(int level, bool sweep = true)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Keys.LevelNoHole.Set(level);
        var host = GameApp.StartHeadless();
        Rng.Seed(level);
        host.LoadScene("GulporaScene");
        host.Frames(3);
        if (sweep) PlayerControllerHole.instance!.Object.AddComponent<Sweep>();
        return host;
    }

    /// <summary>Carries the hole over the whole field, row after row, the way a player clears it.</summary>
    sealed class Sweep : Component
    {
        float t;

        protected internal override void OnPhysicsStep()
        {
            t += Engine.Time.Delta;
            float rows = 12f, period = 3f;
            float row = t / period % rows;
            int r = (int)row;
            float along = row - r;
            float x = (r % 2 == 0 ? -1 : 1) * (along * 2 - 1) * PlayerControllerHole.BoundX;
            float z = -PlayerControllerHole.BoundZ + r / (rows - 1) * 2 * PlayerControllerHole.BoundZ;
            Transform.Position = new Vector3(x, 0, z);
        }
    }
}
