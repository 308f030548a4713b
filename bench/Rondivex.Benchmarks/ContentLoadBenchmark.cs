using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Reading the content cold: the ball scene and all 160 templates parsed by a fresh library, as the first
/// level of a start does for the templates it draws. Includes the check of every number against its limits.
/// </summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    const int Runs = 15;

    public string Name => "content";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        var times = new List<double>();
        long allocated = 0;
        for (int i = 0; i < Runs + 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double ms = BenchmarkReport.Time(() =>
            {
                var content = new ContentLibrary(GameApp.DefaultContentFolder);
                GameArt.AddTo(content.Assets);
                content.GetScene(GameApp.FirstScene);
                foreach (var path in content.TemplatePaths()) content.GetTemplate(path);
            });
            if (i < 2) continue; // warm-up: the code is compiled on the first runs
            times.Add(ms);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        report.Distribution("content: scene and every template, cold", times);
        report.Figure("content: allocated per load", allocated / (double)Runs / (1024 * 1024), "MB");
    }
}
