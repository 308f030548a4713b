using Rondivex.Desktop;

namespace Rondivex.Benchmarks;

/// <summary>
/// Pictures of level 301 at fixed frames of the fixed frame clock, so that two builds of the renderer can be
/// compared frame for frame. Written to the folder in RONDIVEX_SHOTS_DIR (default: "shots" here).
/// </summary>
public sealed class LevelScreenshots : IBenchmark
{
    static readonly int[] Frames = { 90, 900, 1700, 2300 };

    public string Name => "level-shots";

    public void Run(BenchmarkReport report)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"level-shots: skipped, {reason}");
            return;
        }
        string folder = Environment.GetEnvironmentVariable("RONDIVEX_SHOTS_DIR") ?? "shots";
        Directory.CreateDirectory(folder);
        var run = new LevelRun(301, layout: null, seed: 301);
        foreach (int frame in Frames)
        {
            string path = Path.GetFullPath(Path.Combine(folder, $"level301-frame{frame:0000}.png"));
            run.Window(screenshot: path, screenshotFrame: frame);
            Console.WriteLine("wrote " + path);
        }
    }
}
