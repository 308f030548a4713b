using System.Diagnostics;
using Rondivex.Desktop;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>
/// Time from process start to the first presented frame: the game (its first start in an empty data folder,
/// then a later start that finds its pictures and sounds saved) against a minimal window, each started the
/// same way, as a new process from its own executable, alternating, several times. The game is the program
/// itself (Rondivex, with its own runtime settings) started with "--frames 1"; it writes one line the moment
/// its first frame is on screen (RONDIVEX_STARTUP_TRACE=first). The minimal window is this program's child.
/// RONDIVEX_COLDSTART_APP names another build of the program to time (the Debug build "dotnet run" starts), and
/// RONDIVEX_COLDSTART_MINIMAL a build of the test scene host to start with "--minimal-window" instead of this
/// program's minimal window (one published the way the player's build is, to compare builds made alike).
/// </summary>
public sealed class ColdStartBenchmark : IBenchmark
{
    const int Runs = 7;
    const string ChildFlag = "--cold-start-child", Presented = StartupTrace.FirstFrame;

    public string Name => "coldstart";

    public void Run(BenchmarkReport report)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"coldstart: skipped, {reason}");
            return;
        }
        string game = Environment.GetEnvironmentVariable("RONDIVEX_COLDSTART_APP") is { Length: > 0 } other
            ? Path.GetFullPath(other)
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Rondivex.exe" : "Rondivex");
        Console.WriteLine($"coldstart: the game is {game}");
        string? minimalHost = Environment.GetEnvironmentVariable("RONDIVEX_COLDSTART_MINIMAL") is { Length: > 0 } host ? Path.GetFullPath(host) : null;
        if (minimalHost != null) Console.WriteLine($"coldstart: the minimal window is {minimalHost} --minimal-window");
        var first = new List<double>();
        var later = new List<double>();
        var minimal = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            minimal.Add(minimalHost != null
                ? TimeChild(minimalHost, "--minimal-window", MinimalHostLine)
                : TimeChild(Environment.ProcessPath!, $"{ChildFlag} minimal"));
            string data = Directory.CreateTempSubdirectory("rondivex-coldstart-").FullName;
            try
            {
                first.Add(TimeChild(game, $"--frames 1 --data-dir \"{data}\""));
                later.Add(TimeChild(game, $"--frames 1 --data-dir \"{data}\""));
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

    const string MinimalHostLine = "minimal window: first frame";

    /// <summary>Milliseconds from starting <paramref name="program"/> to its line saying the first frame is on screen.</summary>
    static double TimeChild(string program, string arguments, string? marker = null)
    {
        var info = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["RONDIVEX_STARTUP_TRACE"] = "first";
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        double ms = double.NaN;
        string? line;
        if (marker != null)
        {
            // The test scene host's minimal window says so on its standard output.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            while ((line = child.StandardOutput.ReadLine()) != null)
                if (line.StartsWith(marker, StringComparison.Ordinal) && double.IsNaN(ms)) ms = clock.Elapsed.TotalMilliseconds;
        }
        else
        {
            child.OutputDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            while ((line = child.StandardError.ReadLine()) != null)
                if (line == Presented && double.IsNaN(ms)) ms = clock.Elapsed.TotalMilliseconds;
        }
        child.WaitForExit();
        if (double.IsNaN(ms)) throw new InvalidOperationException($"{program} {arguments} ended (code {child.ExitCode}) without presenting a frame");
        return ms;
    }

    /// <summary>The child's side: true when <paramref name="args"/> asked for it, with its exit code.</summary>
    public static bool TryRunChild(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length != 2 || args[0] != ChildFlag || args[1] != "minimal") return false;
        exitCode = MinimalWindow.PresentOneFrame(540, 960, () =>
        {
            Console.Error.WriteLine(Presented);
            Console.Error.Flush();
        });
        return true;
    }
}
