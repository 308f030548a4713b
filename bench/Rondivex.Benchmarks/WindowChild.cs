using System.Diagnostics;
using System.Globalization;
using Rondivex.Desktop;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>
/// One measured window run of a game level in a process of its own ("--window-child ball|hole [--dump FILE]
/// [--paced]"), at <see cref="BenchWindow"/>'s size on the fixed frame clock: ball level 301 (seed 301) to the
/// finish, or one sweep of hole level RONDIVEX_HOLE_LEVEL (97). It prints the line the plain program prints:
/// frames, mean, median, 99th percentile and worst frame in ms (the first frame left out), processor time of the
/// process per frame, frames over 16.7 ms; then the game's own counts, and the worst of the frame a new scene entered
/// (the hole game's next level) and the two after it. With --dump it also writes what it stepped and drew for the plain program.
/// </summary>
internal static class WindowChild
{
    public const string Flag = "--window-child";

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length < 2 || args[0] != Flag) return false;
        string game = args[1];
        int at = Array.IndexOf(args, "--dump");
        string? dump = at > 0 && at + 1 < args.Length ? args[at + 1] : null;
        bool paced = args.Contains("--paced");
        exitCode = Run(game, dump, paced);
        return true;
    }

    public static int HoleLevel => int.TryParse(Environment.GetEnvironmentVariable("RONDIVEX_HOLE_LEVEL"), NumberStyles.None, CultureInfo.InvariantCulture, out int l) ? l : 97;

    static int Run(string game, string? dumpPath, bool paced)
    {
        Log.EchoToConsole = false;
        HeadlessHost host;
        int maxFrames;
        Func<bool> over;
        if (game == "ball")
        {
            host = new LevelRun(301, layout: null, seed: 301).Start();
            maxFrames = LevelRun.MaxFrames;
            over = () => LevelRun.Over;
        }
        else if (game == "hole")
        {
            host = HoleSceneBenchmark.Start(HoleLevel);
            maxFrames = HoleSceneBenchmark.SweepFrames + 1;
            over = () => false;
        }
        else
        {
            Console.Error.WriteLine($"{Flag}: no game '{game}' (ball or hole)");
            return 2;
        }
        using var dumper = dumpPath != null ? new FrameDumper(host.Runtime, dumpPath) : null;
        var device = DeviceServices.Of(host.Runtime);
        var times = new List<double>(maxFrames);
        var cpu = TimeSpan.Zero;
        bool first = true;
        int redrawn = 0, interfaceRedrawn = 0;
        // The frame a new scene (the hole game's next level) enters, and the two after it, timed apart.
        int scenesEntered = host.Runtime.SceneLoadCount, changeFramesLeft = 0;
        double sceneChange = 0;
        // RONDIVEX_PROBE=finish times the parts of each frame, waiting for the driver after each drawing part.
        string? probe = Environment.GetEnvironmentVariable("RONDIVEX_PROBE");
        FrameProbe.Enabled = probe is { Length: > 0 } && probe != "0";
        FrameProbe.FinishDrawing = probe == "finish";
        var parts = Enum.GetValues<FramePart>();
        var partTotals = new double[parts.Length];
        new DesktopHost(host.Runtime, new DesktopOptions
        {
            Width = BenchWindow.Width,
            Height = BenchWindow.Height,
            ShadowLayers = BenchWindow.ShadowLayers,
            InterfaceCache = BenchWindow.InterfaceCache,
            PixelBudget = BenchWindow.PixelBudget,
            Uncapped = !paced,
            FixedFrameClock = true,
            MaxFrames = maxFrames,
            PauseWhenInactive = false,
            WorldWatcher = dumper,
            FrameTimeObserver = ms =>
            {
                // The first frame opens the window, uploads the meshes and compiles the shaders.
                if (first) cpu = ProcessCpu();
                else times.Add(ms);
                if (host.Runtime.SceneLoadCount != scenesEntered)
                {
                    scenesEntered = host.Runtime.SceneLoadCount;
                    changeFramesLeft = 3;
                }
                if (changeFramesLeft > 0 && !first)
                {
                    sceneChange = Math.Max(sceneChange, ms);
                    changeFramesLeft--;
                }
                if (!first && FrameProbe.ShadowRedrawn) redrawn++;
                if (!first && FrameProbe.InterfaceRedrawn) interfaceRedrawn++;
                if (!first)
                    for (int p = 0; p < parts.Length; p++) partTotals[p] += FrameProbe.Milliseconds(parts[p]);
                FrameProbe.Clear();
                first = false;
                if (over()) device.Quit();
            },
        }).Run();
        cpu = ProcessCpu() - cpu;
        if (FrameProbe.Enabled)
            Console.WriteLine("parts (ms a frame): " + string.Join(", ", parts.Select((p, i) => $"{p} {partTotals[i] / Math.Max(1, times.Count):F3}")));
        Console.WriteLine(Summary(times, cpu) + $" shadows-redrawn={redrawn} interface-redrawn={interfaceRedrawn}"
            + (sceneChange > 0 ? string.Create(CultureInfo.InvariantCulture, $" scene-change={sceneChange:F3}") : ""));
        return 0;
    }

    static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The figures line, as the plain program writes it.</summary>
    public static string Summary(IReadOnlyList<double> times, TimeSpan cpu)
    {
        var s = FrameStats.Of(times);
        int over = times.Count(t => t > 1000.0 / 60.0);
        return string.Create(CultureInfo.InvariantCulture,
            $"figures frames={s.Count} mean={s.Mean:F3} median={s.Median:F3} p99={s.P99:F3} worst={s.Worst:F3} cpu={cpu.TotalMilliseconds / Math.Max(1, s.Count):F3} over16.7={over}");
    }

    /// <summary>Reads a figures line back: name to value.</summary>
    public static Dictionary<string, double>? Parse(string line)
    {
        if (!line.StartsWith("figures ", StringComparison.Ordinal)) return null;
        var values = new Dictionary<string, double>();
        foreach (var part in line["figures ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) values[part[..eq]] = v;
        }
        return values;
    }
}
