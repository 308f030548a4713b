using System.Diagnostics;
using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Level 301 played headless from the first touch to the finish line (a shield keeps the ball alive, the
/// pace object carries it): the frame times over the whole level, how many times faster than real time that
/// is, the managed bytes allocated per steady frame and the garbage collections during the level.
/// </summary>
public sealed class HeadlessLevelBenchmark : IBenchmark
{
    const int Level = 301, Runs = 5, MaxFrames = 60 * 120;

    // The first frames of play start obstacles, sounds and the progress bar; allocation is counted after them.
    const int SettleFrames = 120, CountedFrames = 1000;

    public string Name => "headless";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        PlayLevel(out _, out _, out _); // warm-up: code compiled, content parsed
        if (AllocationSampler.Wanted)
        {
            using var sampler = new AllocationSampler();
            for (int run = 0; run < 4; run++) PlayLevel(out _, out _, out _, sampler);

            Console.WriteLine("allocations sampled over four plays of the level, by type:");
            sampler.Print(Console.Out);
        }
        var all = new List<double>();
        var means = new List<double>();
        long bytes = 0, frames = 0;
        int collections = 0;
        for (int run = 0; run < Runs; run++)
        {
            var samples = PlayLevel(out long runBytes, out int runFrames, out int runCollections);
            all.AddRange(samples);
            means.Add(samples.Average());
            bytes += runBytes;
            frames += runFrames;
            collections += runCollections;
        }
        double mean = all.Average();
        Console.WriteLine($"level {Level}, layout of seed {Seed()}: {Runs} plays of {all.Count / Runs} frames");
        report.Distribution($"level {Level} headless, whole level: frame", all);
        report.Figure($"level {Level} headless: times real time (1/60 s per frame over mean frame)", 1000.0 / 60.0 / mean, "x");
        report.Figure($"level {Level} headless: run means, slowest over fastest", means.Max() / means.Min(), "x");
        report.Figure($"level {Level} headless: allocated per steady frame ({CountedFrames} frames)", (double)bytes / frames, "B");
        report.Figure($"level {Level} headless: garbage collections during a level", (double)collections / Runs, "");

        // The same without the attempt recorder, which keeps every frame's input in memory by design.
        PlayLevel(out long quietBytes, out int quietFrames, out _, recording: false);
        report.Figure($"level {Level} headless: allocated per steady frame, attempt not recorded", (double)quietBytes / quietFrames, "B");
    }

    /// <summary>One play of the level: the time of every frame from the first touch to the finish line.</summary>
    static List<double> PlayLevel(out long steadyBytes, out int steadyFrames, out int collections, AllocationSampler? sampler = null, bool recording = true)
    {
        var host = Start();
        if (!recording) AttemptRecorder.Of(host.Runtime)?.Stop("benchmark");
        var samples = new List<double>(MaxFrames);
        var ball = PlayerController.instance!;
        var rb = ball.GetComponent<Rigidbody>()!;
        var pace = SceneObject.Find("VirtualPlayer")!.Transform;
        steadyBytes = 0;
        steadyFrames = 0;
        int gcBefore = GC.CollectionCount(0);
        sampler?.Start();
        for (int i = 0; i < MaxFrames && ball.Enabled; i++)
        {
            // No steering here: the ball is carried down the middle of the track with the pace object,
            // through whatever stands there (the shield keeps it alive), so it meets every piece in turn.
            rb.Position = new Vector3(0f, 0.5f, pace.Position.Z);
            rb.Velocity = new Vector3(0f, 0f, 3.6f);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (i >= SettleFrames && i < SettleFrames + CountedFrames)
            {
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                steadyFrames++;
            }
        }
        sampler?.Stop();
        collections = GC.CollectionCount(0) - gcBefore;
        if (ball.Enabled) Console.WriteLine($"headless: the ball did not reach the finish in {MaxFrames} frames");
        foreach (var line in Log.Snapshot().Where(l => l.Level == LogLevel.Error).Take(3)) Console.WriteLine("headless: the game logged an error: " + line.Text);
        return samples;
    }

    static int? seed;

    /// <summary>
    /// The first layout of the level, from seed 301 on, without the pushers that destroy what they touch: a
    /// player steers round them, the carried ball would be destroyed by the first one.
    /// </summary>
    internal static int Seed()
    {
        if (seed != null) return seed.Value;
        for (int s = Level; ; s++)
        {
            Build(s);
            var destroying = LevelGenerator.GenerateTrackPlateform
                .Where(p => Templates.Load("Tumblar/" + p)?.GetComponentsInChildren<Destroyobjects>(includeInactive: true).Count > 0);
            if (!destroying.Any()) return (seed = s).Value;
        }
    }

    internal static HeadlessHost Build(int layoutSeed)
    {
        Log.ClearMemory();
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Keys.LevelNo.Set(Level);
        var host = GameApp.StartHeadless();
        Rng.Seed(layoutSeed);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        return host;
    }

    static HeadlessHost Start()
    {
        var host = Build(Seed());
        Prefs.PlayerNeverDie = true; // the scene start clears it; keep the ball alive for the run
        host.Tap(270, 300);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return host;
    }
}
