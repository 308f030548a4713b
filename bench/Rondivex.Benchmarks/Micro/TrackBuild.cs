using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks.Micro;

/// <summary>
/// The ball game's track build of level 301 (25 pieces drawn from 155 templates, saved values on a real file):
/// the generator's two frames from the scene's first frame to the finish platform being placed. Cold: fresh
/// content, so the templates the layout uses are parsed (each when the build first asks for it), and a layout
/// drawn and saved; warm: a replay, the templates parsed already and the stored layout read back.
/// </summary>
[MemoryDiagnoser]
public class TrackBuild
{
    const int Level = 301;
    readonly string folder = Directory.CreateTempSubdirectory("rondivex-bench-track-").FullName;
    int stores;
    HeadlessHost host = null!;

    /// <summary>A fresh run on a store of its own (no layout stored yet), the scene loaded, the build not begun.</summary>
    internal HeadlessHost FreshRun()
    {
        if (Preferences.IsOpen) (Preferences.Store as IDisposable)?.Dispose();
        Log.EchoToConsole = false;
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = SqlitePreferencesStore.OpenInFolder(Path.Combine(folder, "store" + ++stores));
        Keys.LevelNo.Set(Level);
        var run = GameApp.StartHeadless();
        Rng.Seed(Level);
        run.LoadScene("TumblarScene");
        return run;
    }

    internal static void Build(HeadlessHost host)
    {
        var generator = LevelGenerator.instance!;
        for (int i = 0; i < 4 && generator.finishPlateform == null; i++) host.Frame();
        if (generator.finishPlateform == null) throw new InvalidOperationException("no finish platform after four frames");
    }

    [IterationSetup(Target = nameof(Cold))]
    public void NewRun() => host = FreshRun();

    [Benchmark(Description = "level 301 track build, cold (templates parsed, layout drawn and saved)")]
    public void Cold() => Build(host);

    [IterationSetup(Target = nameof(Warm))]
    public void Replay()
    {
        if (host == null || LevelGenerator.instance?.finishPlateform == null)
        {
            host = FreshRun();
            Build(host);
        }
        host.Frames(2);
        host.LoadScene("TumblarScene");
    }

    [Benchmark(Description = "level 301 track build, warm (a replay)")]
    public void Warm() => Build(host);

    [GlobalCleanup]
    public void Remove()
    {
        if (Preferences.IsOpen) (Preferences.Store as IDisposable)?.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>The cold track build as the first thing a fresh process does with the game's code: compilation included.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class TrackBuildFirstInProcess
{
    readonly TrackBuild build = new();
    HeadlessHost host = null!;

    [IterationSetup]
    public void NewRun() => host = build.FreshRun();

    [Benchmark(Description = "level 301 track build, first in a fresh process")]
    public void Cold() => TrackBuild.Build(host);

    [GlobalCleanup]
    public void Remove() => build.Remove();
}
