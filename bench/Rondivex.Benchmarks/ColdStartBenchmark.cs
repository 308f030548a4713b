using System.Diagnostics;
using Rondivex.App;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Time from process start to the first presented frame: the game (its first start in an empty data folder,
/// then a later start that finds its pictures and sounds saved) against a minimal window, each started the
/// same way as a new process of this program, alternating, several times. The child prints one line the
/// moment its first frame is on screen.
/// </summary>
public sealed class ColdStartBenchmark : IBenchmark
{
    const int Runs = 7;
    const string ChildFlag = "--cold-start-child", Presented = "first frame presented";

    public string Name => "coldstart";

    public void Run(BenchmarkReport report)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"coldstart: skipped, {reason}");
            return;
        }
        var first = new List<double>();
        var later = new List<double>();
        var minimal = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            minimal.Add(TimeChild("minimal", null));
            string data = Directory.CreateTempSubdirectory("rondivex-coldstart-").FullName;
            try
            {
                first.Add(TimeChild("game", data));
                later.Add(TimeChild("game", data));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        report.Distribution($"minimal window, process start to first frame ({Runs} runs)", minimal);
        report.Distribution($"game, first start (empty data folder) to first frame ({Runs} runs)", first);
        report.Distribution($"game, later start (saved pictures and sounds) to first frame ({Runs} runs)", later);
        double m = FrameStats.Of(minimal).Median;
        report.Figure("game first start / minimal window (medians)", FrameStats.Of(first).Median / m, "x");
        report.Figure("game later start / minimal window (medians)", FrameStats.Of(later).Median / m, "x");
    }

    /// <summary>Milliseconds from starting the child to its line saying the first frame is on screen.</summary>
    static double TimeChild(string what, string? dataFolder)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!, $"{ChildFlag} {what}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (dataFolder != null) info.Environment["RONDIVEX_COLDSTART_DATA"] = dataFolder;
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        double ms = double.NaN;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
            if (line == Presented && double.IsNaN(ms)) ms = clock.Elapsed.TotalMilliseconds;
        child.WaitForExit();
        if (double.IsNaN(ms)) throw new InvalidOperationException($"the {what} child ended (code {child.ExitCode}) without presenting a frame");
        return ms;
    }

    /// <summary>The child's side: true when <paramref name="args"/> asked for it, with its exit code.</summary>
    public static bool TryRunChild(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length != 2 || args[0] != ChildFlag) return false;
        Action presented = () =>
        {
            Console.WriteLine(Presented);
            Console.Out.Flush();
        };
        exitCode = args[1] == "minimal" ? MinimalWindow.PresentOneFrame(540, 960, presented) : RunGame(presented);
        return true;
    }

    /// <summary>What the program does for a window start (see Rondivex.App's Program), up to its first presented frame.</summary>
    static int RunGame(Action presented)
    {
        Log.EchoToConsole = false;
        var options = new GameOptions { DataDir = Environment.GetEnvironmentVariable("RONDIVEX_COLDSTART_DATA"), Frames = 1 };
        using var data = GameApp.OpenData(options.DataDir);
        bool first = true;
        return WindowRun.Run(GameApp.StartRun(options.ContentDir, options.Width, options.Height), options, frameTimeObserver: _ =>
        {
            if (first) presented();
            first = false;
        });
    }
}
