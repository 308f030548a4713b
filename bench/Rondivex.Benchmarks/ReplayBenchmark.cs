/*
 * Compares the frame cost of a played level with and without attempt recording, then times saving
 * and replaying the recording. Run calls Measure four times: two quiet passes whose results are
 * dropped, then two reported ones whose returned means give the recording's share. Each Measure
 * call sets up its own preferences store, runtime and host, so the passes start from the same
 * level and seed.
 */
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// What recording every attempt costs: frame times and allocation per frame of level 301 in play with the
/// pointer moving every frame, recorded and not recorded; the size and save time of the recording; and how
/// fast it replays headless.
/// </summary>
public sealed class ReplayBenchmark : IBenchmark
{
    const int WarmupFrames = 60, MeasuredFrames = 900;

    public string Name => "replay";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        // A first pass of each warms the code up; the second pass is the one reported.
        Measure(new BenchmarkReport(), recorded: false, quiet: true);
        Measure(new BenchmarkReport(), recorded: true, quiet: true);
        var plain = Measure(report, recorded: false);
        var recorded = Measure(report, recorded: true);
        // The extra time is given relative to the unrecorded mean: 2.0 ms without and 2.1 ms with
        // recording gives 5%.
        report.Figure("recording's share of a frame (mean)", (recorded - plain) / plain * 100, "%");
    }

    static double Measure(BenchmarkReport report, bool recorded, bool quiet = false)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        // The store has to be in place before the level is set, and the level before the scene
        // loads. Keeping it in memory leaves disk writes out of the frame times.
        Preferences.Store = new MemoryPreferencesStore();
        Keys.LevelNo.Set(301);
        // The unrecorded case takes the runtime of a replay of an empty recording and drops the
        // player that comes with it, so the pointer input below drives both cases.
        Runtime runtime = recorded ? GameApp.StartRun() : GameApp.StartReplay(new Recording()).runtime;
        var host = new HeadlessHost(runtime);
        Rng.Seed(301);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        host.PointerDown(270, 300);
        var samples = new List<double>();
        long allocated = 0;
        for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
        {
            // The pointer moves before the allocation counter is read, so its cost stays out of
            // both figures. It sweeps x from 210 to 330 and y from 280 to 320.
            host.PointerMove(270 + 60 * MathF.Sin(i * 0.05f), 300 + 20 * MathF.Cos(i * 0.07f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            double ms = BenchmarkReport.Time(host.Frame);
            if (i < WarmupFrames) continue;
            // The counter is read again before the sample is added, which keeps growth of the list
            // out of the total.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(ms);
        }
        string what = recorded ? "recorded" : "not recorded";
        // Quiet passes leave here, before anything is reported or the recorder is stopped.
        if (quiet) return samples.Average();
        report.Distribution($"level 301 in play, pointer moving, {what}: frame", samples);
        report.Figure($"level 301 in play, {what}: allocation per frame", allocated / (double)MeasuredFrames, "bytes");
        if (recorded)
        {
            var recorder = AttemptRecorder.Of(runtime)!;
            byte[]? bytes = null;
            // Stop comes first because it ends the attempt that Last then hands over; the time
            // covers both ending and serialising.
            double save = BenchmarkReport.Time(() =>
            {
                recorder.Stop("stop");
                bytes = recorder.Last!.ToBytes();
            });
            report.Figure($"recording of {recorder.Last!.Frames.Count} frames: size", bytes!.Length, "bytes");
            report.Figure("recording: end and compress", save, "ms");
            // Replaying a copy read back from the bytes puts the saved form to the test as well as
            // the recorder's own object.
            var copy = Recording.FromBytes(bytes)!;
            ReplayResult? result = null;
            double replay = BenchmarkReport.Time(() => result = GameApp.ReplayHeadless(copy));
            report.Figure($"replay headless ({(result!.Same ? "same end" : "DIFFERENT end")})", replay, "ms");
        }
        return samples.Average();
    }
}
