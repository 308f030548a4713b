using System.Diagnostics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// The ball game's track build of level 301 (25 pieces from 155 templates) on a real store in a temp
/// folder: cold (fresh content, so every template is parsed, and a new layout drawn and saved) and warm
/// (a replay: templates parsed already, the stored layout read back). The build is the two frames from
/// the scene's first frame to the finish platform being placed.
/// </summary>
public sealed class TrackBuildBenchmark : IBenchmark
{
    const int Level = 301, Runs = 20;
    static int stores;

    public string Name => "trackbuild";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        string folder = Directory.CreateTempSubdirectory("rondivex-bench-track-").FullName;
        try
        {
            var firstInProcess = Build(folder, out _);
            var cold = new List<double>();
            var warm = new List<double>();
            for (int run = 0; run < Runs; run++)
            {
                cold.Add(Build(folder, out var host));
                warm.Add(Replay(host));
            }
            report.Figure($"level {Level} track build, first in the process (code compiled on the way)", firstInProcess, "ms");
            report.Distribution($"level {Level} track build, cold (content parsed, new layout saved) ({Runs})", cold);
            report.Distribution($"level {Level} track build, warm (a replay) ({Runs})", warm);
        }
        finally
        {
            if (Preferences.IsOpen) (Preferences.Store as IDisposable)?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    static double Build(string folder, out HeadlessHost host)
    {
        if (Preferences.IsOpen) (Preferences.Store as IDisposable)?.Dispose();
        StaticState.Capture(typeof(GameApp).Assembly);
        // A store of its own for each cold build: no layout is stored for the level yet.
        Preferences.Store = SqlitePreferencesStore.OpenInFolder(Path.Combine(folder, "store" + ++stores));
        Keys.LevelNo.Set(Level);
        host = GameApp.StartHeadless();
        Rng.Seed(Level);
        host.LoadScene("TumblarScene");
        return TimeBuild(host);
    }

    static double Replay(HeadlessHost host)
    {
        host.Frames(2);
        host.LoadScene("TumblarScene");
        return TimeBuild(host);
    }

    static double TimeBuild(HeadlessHost host)
    {
        var generator = LevelGenerator.instance!;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < 4 && generator.finishPlateform == null; i++) host.Frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (generator.finishPlateform == null) Console.WriteLine("trackbuild: no finish platform after four frames");
        return ms;
    }
}
