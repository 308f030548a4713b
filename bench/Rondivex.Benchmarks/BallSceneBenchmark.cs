using Rondivex.Desktop;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times and allocation of the ball game's longest track (level 301: 25 pieces drawn from all 155
/// templates, seed 301), played as a whole level on the fixed frame clock, headless and, where a display
/// exists, in the window at RONDIVEX_BENCH_SIZE (default 540 × 960) with shadows (run under `xvfb-run -a` for the software renderer).
/// </summary>
public sealed class BallSceneBenchmark : IBenchmark
{
    public string Name => "ballscene";

    public void Run(BenchmarkReport report)
    {
        var run = new LevelRun(301, layout: null, seed: 301);
        LevelRun.Report(report, "level 301 headless", run.Headless());
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"ballscene window: skipped, {reason}");
            return;
        }
        LevelRun.Report(report, $"level 301 window {BenchWindow.Label}", run.Window());
        LevelRun.Report(report, $"level 301 window {BenchWindow.Label} no shadows", run.Window(shadows: false));
    }
}
