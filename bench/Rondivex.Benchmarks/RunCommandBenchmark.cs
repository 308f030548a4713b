using System.Diagnostics;

namespace Rondivex.Benchmarks;

/// <summary>
/// The README's run command on a tree where nothing changed, against the same command for a minimal window:
/// "dotnet run -c Release --project src/Rondivex.App -- --frames 1" (the player's build, published when
/// something changed) and "dotnet run -c Release --project tests/Rondivex.Desktop.SceneHost -- --minimal-window",
/// each timed from starting dotnet to the line saying its first frame is on screen, once each to bring both up
/// to date, then five times each, alternating, with the load as each started. Run from the repository (or below it).
/// </summary>
public sealed class RunCommandBenchmark : IBenchmark
{
    const int Runs = 5;

    public string Name => "runcommand";

    public void Run(BenchmarkReport report)
    {
        var reason = Rondivex.Desktop.Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"runcommand: skipped, {reason}");
            return;
        }
        string? root = FindRoot(AppContext.BaseDirectory) ?? FindRoot(Environment.CurrentDirectory);
        if (root == null)
        {
            Console.WriteLine("runcommand: skipped, the repository (Rondivex.sln) is not above this program or the current folder");
            return;
        }
        string data = Directory.CreateTempSubdirectory("rondivex-runcommand-").FullName;
        string game = $"run -c Release --project src/Rondivex.App -- --frames 1 --data-dir \"{data}\"";
        const string minimal = "run -c Release --project tests/Rondivex.Desktop.SceneHost -- --minimal-window";
        try
        {
            Time(root, game, "first frame presented");
            Time(root, minimal, "minimal window: first frame");
            var games = new List<double>();
            var minimals = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                double load = VersusPlainBenchmark.Load();
                games.Add(Time(root, game, "first frame presented"));
                double load2 = VersusPlainBenchmark.Load();
                minimals.Add(Time(root, minimal, "minimal window: first frame"));
                Console.WriteLine($"runcommand #{i + 1}: game {games[^1]:F0} ms (load {load:F1}), minimal window {minimals[^1]:F0} ms (load {load2:F1}), ratio {games[^1] / minimals[^1]:F2}");
            }
            report.Distribution("README run command, nothing changed, to first frame", games);
            report.Distribution("dotnet run -c Release of a minimal window, to first frame", minimals);
            report.Figure("README run command / minimal window (medians)", FrameStats.Of(games).Median / FrameStats.Of(minimals).Median, "x");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static string? FindRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rondivex.sln"))) return d.FullName;
        return null;
    }

    /// <summary>Milliseconds from starting dotnet to the first output line containing <paramref name="marker"/>.</summary>
    static double Time(string root, string arguments, string marker)
    {
        var info = new ProcessStartInfo("dotnet", arguments)
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["RONDIVEX_STARTUP_TRACE"] = "first";
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        double ms = double.NaN;
        void Look(string? line)
        {
            if (line != null && line.Contains(marker, StringComparison.Ordinal) && double.IsNaN(ms)) ms = clock.Elapsed.TotalMilliseconds;
        }
        child.ErrorDataReceived += (_, e) => { lock (child) Look(e.Data); };
        child.OutputDataReceived += (_, e) => { lock (child) Look(e.Data); };
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        child.WaitForExit();
        if (double.IsNaN(ms)) throw new InvalidOperationException($"dotnet {arguments} ended (code {child.ExitCode}) without its first frame");
        return ms;
    }
}
