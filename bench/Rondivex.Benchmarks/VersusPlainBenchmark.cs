using System.Diagnostics;
using System.Globalization;
using Rondivex.Desktop;

namespace Rondivex.Benchmarks;

/// <summary>
/// The game's window against the plain program (bench/Rondivex.PlainBaseline) on the same frames: the level is
/// played once in the game's window with its frames dumped (meshes, instances, colours, cameras, light, shadow
/// box, the physics bodies before every step), then the game and the plain program each run it in a fresh process,
/// alternating (game, plain, game, plain ...), uncapped for frame times and paced at 60 frames a second for
/// processor time. Every figure is printed as the game's over the plain program's of the same pair, with the
/// machine's load (the one-minute load average) as each run started. RONDIVEX_VERSUS=ball,hole picks the games,
/// RONDIVEX_BENCH_ROUNDS (3) and RONDIVEX_PACED_ROUNDS (2) the pairs, RONDIVEX_BENCH_SIZE the window size.
/// </summary>
public sealed class VersusPlainBenchmark : IBenchmark
{
    public string Name => "versus";

    static readonly string[] Figures = ["median", "p99", "worst", "mean"];

    public void Run(BenchmarkReport report)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"versus: skipped, {reason}");
            return;
        }
        var games = (Environment.GetEnvironmentVariable("RONDIVEX_VERSUS") is { Length: > 0 } g ? g : "ball,hole").Split(',');
        int rounds = Count("RONDIVEX_BENCH_ROUNDS", 3), pacedRounds = Count("RONDIVEX_PACED_ROUNDS", 2);
        string plain = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Rondivex.PlainBaseline.exe" : "Rondivex.PlainBaseline");
        string self = Environment.ProcessPath!;
        var dir = Directory.CreateTempSubdirectory("rondivex-versus-");
        try
        {
            foreach (var game in games)
            {
                string what = game == "ball" ? "ball level 301" : $"hole level {WindowChild.HoleLevel}";
                string dump = Path.Combine(dir.FullName, game + ".frames");
                var dumped = Child(self, $"{WindowChild.Flag} {game} --dump \"{dump}\"");
                Console.WriteLine($"versus {what} {BenchWindow.Label}: dumped {dumped.values["frames"]:0} frames ({new FileInfo(dump).Length / 1e6:0.0} MB)");
                var pairs = new List<(Dictionary<string, double> game, Dictionary<string, double> plain)>();
                for (int r = 0; r < rounds; r++)
                {
                    var a = Child(self, $"{WindowChild.Flag} {game}");
                    var b = Child(plain, $"\"{dump}\"");
                    Print(what, "uncapped", r, a, b);
                    pairs.Add((a.values, b.values));
                }
                var paced = new List<(Dictionary<string, double> game, Dictionary<string, double> plain)>();
                for (int r = 0; r < pacedRounds; r++)
                {
                    var a = Child(self, $"{WindowChild.Flag} {game} --paced");
                    var b = Child(plain, $"\"{dump}\" --paced");
                    Print(what, "60 a second", r, a, b);
                    paced.Add((a.values, b.values));
                }
                foreach (var f in Figures) Ratio(report, $"{what} {BenchWindow.Label}: {f} game / plain", pairs, f);
                Ratio(report, $"{what} {BenchWindow.Label}: processor per frame uncapped, game / plain", pairs, "cpu");
                Ratio(report, $"{what} {BenchWindow.Label}: processor per frame at 60 a second, game / plain", paced, "cpu");
                report.Figure($"{what} {BenchWindow.Label}: game median frame (ms, median of runs)", Median(pairs.Select(p => p.game["median"])), "ms");
                report.Figure($"{what} {BenchWindow.Label}: game frames over 16.7 ms (most in a run)", pairs.Max(p => p.game["over16.7"]), "");
                var changes = pairs.Where(p => p.game.ContainsKey("scene-change")).Select(p => p.game["scene-change"] / p.game["median"]).ToList();
                if (changes.Count > 0)
                    report.Figure($"{what} {BenchWindow.Label}: the next level's frames, worst, over the run's median frame (median of {changes.Count} runs; {changes.Min():F2}-{changes.Max():F2})", Median(changes), "x");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    static int Count(string variable, int otherwise) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : otherwise;

    static void Print(string what, string how, int round, (Dictionary<string, double> values, double load) game, (Dictionary<string, double> values, double load) plain)
    {
        string Line(Dictionary<string, double> v) => string.Join(" ", Figures.Append("cpu").Select(f => $"{f} {v[f]:F2}"));
        string change = game.values.TryGetValue("scene-change", out double c) ? $" next-level-frame {c:F2} ({c / game.values["median"]:F2} x its median)" : "";
        Console.WriteLine($"versus {what} {BenchWindow.Label} {how} #{round + 1}: game  (load {game.load:F1}) {Line(game.values)} over16.7 {game.values["over16.7"]:0}{change}");
        Console.WriteLine($"versus {what} {BenchWindow.Label} {how} #{round + 1}: plain (load {plain.load:F1}) {Line(plain.values)} over16.7 {plain.values["over16.7"]:0}");
        Console.WriteLine($"versus {what} {BenchWindow.Label} {how} #{round + 1}: ratio " + string.Join(" ", Figures.Append("cpu").Select(f => $"{f} {game.values[f] / plain.values[f]:F3}")));
    }

    static void Ratio(BenchmarkReport report, string what, List<(Dictionary<string, double> game, Dictionary<string, double> plain)> pairs, string figure)
    {
        if (pairs.Count == 0) return;
        var ratios = pairs.Select(p => p.game[figure] / p.plain[figure]).ToList();
        report.Figure(what + $" (median of {ratios.Count} pairs; {ratios.Min():F3}-{ratios.Max():F3})", Median(ratios), "x");
    }

    static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The one-minute load average of the machine (0 where it cannot be read).</summary>
    internal static double Load()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Runs a program to its end and reads its figures line, with the load as it started.</summary>
    static (Dictionary<string, double> values, double load) Child(string program, string arguments)
    {
        double load = Load();
        var info = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        Dictionary<string, double>? values = null;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null) values ??= WindowChild.Parse(line);
        child.WaitForExit();
        if (values == null || child.ExitCode != 0) throw new InvalidOperationException($"{program} {arguments} ended (code {child.ExitCode}) without its figures");
        return (values, load);
    }
}
