using System.Diagnostics;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>
/// Physics step time with 300 and 1,000 dynamic unit boxes on a fixed ground, measured as whole runtime
/// frames of exactly one physics step (0.02 s). The boxes are dropped in rows of 20 × 20 (300 make one
/// layer, 1,000 three stacked layers). With sleeping switched off every box stays awake, which is the
/// worst case; with sleeping on (as in the game) the same boxes at rest cost next to nothing. The
/// library's own share of a step is timed from its step events; the rest is the components' bookkeeping
/// (settings, transform sync, contact and trigger reports).
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    public string Name => "physics";

    public void Run(BenchmarkReport report)
    {
        Measure(300, awake: true, null); // warm-up
        Measure(1000, awake: false, null);
        foreach (var n in new[] { 300, 1000 })
        {
            Measure(n, awake: true, report);
            Measure(n, awake: false, report);
        }
    }

    static void Measure(int count, bool awake, BenchmarkReport? report)
    {
        var runtime = new Runtime(new ContentLibrary(null));
        Runtime.Current = runtime;
        Log.EchoToConsole = false;
        var ground = SceneObject.Spawn("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        const int side = 20;
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), x = i % side, z = i / side % side;
            var box = SceneObject.Spawn("Box" + i);
            box.Transform.Position = new Vector3((x - side / 2) * 1.2f, 0.6f + layer * 1.1f, (z - side / 2) * 1.2f);
            box.Transform.Rotation = MathUtil.Euler(0, i * 7 % 30, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        var library = PhysicsWorld.For(runtime).Library;
        library.AllowDeactivation = !awake;
        var libraryClock = new Stopwatch();
        library.PreStep += _ => libraryClock.Restart();
        library.PostStep += _ => libraryClock.Stop();

        var steps = new List<double>();
        var libraryShare = new List<double>();
        var frame = new Stopwatch();
        for (int step = 0; step < 600; step++)
        {
            frame.Restart();
            runtime.Step(0.02f);
            double ms = frame.Elapsed.TotalMilliseconds;
            if (step < (awake ? 100 : 500)) continue;
            steps.Add(ms);
            libraryShare.Add(libraryClock.Elapsed.TotalMilliseconds);
        }
        if (report == null) return;
        string state = awake ? "all awake (steps 100-599)" : "asleep at rest (steps 500-599)";
        report.Distribution($"{count} boxes, {state}: step", steps);
        if (awake) report.Distribution($"{count} boxes, {state}: library share", libraryShare);
    }
}
