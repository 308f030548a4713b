using System.Diagnostics;
using Rondivex.App;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Time from process start to the first presented frame: the game (a fresh data folder, the first scene)
/// against a minimal window, each started the same way as a new process of this program, alternating,
/// several times. The child prints one line the moment its first frame is on screen.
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
        var game = new List<double>();
        var minimal = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            minimal.Add(TimeChild("minimal"));
            game.Add(TimeChild("game"));
        }
        report.Distribution($"minimal window, process start to first frame ({Runs} runs)", minimal);
        report.Distribution($"game, process start to first frame ({Runs} runs)", game);
        report.Figure("game / minimal window (medians)", FrameStats.Of(game).Median / FrameStats.Of(minimal).Median, "x");
    }

    static double TimeChild(string what)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!, $"{ChildFlag} {what}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string data = Directory.CreateTempSubdirectory("rondivex-coldstart-").FullName;
        info.Environment["RONDIVEX_COLDSTART_DATA"] = data;
        try
        {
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
        finally
        {
            Directory.Delete(data, recursive: true);
        }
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
