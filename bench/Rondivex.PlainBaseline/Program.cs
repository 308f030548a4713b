using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Rondivex.FrameDumps;

namespace Rondivex.PlainBaseline;

/// <summary>
/// "Rondivex.PlainBaseline DUMP [--paced]": opens a window of RONDIVEX_BENCH_SIZE (WxH, default 540x960), steps
/// and draws every dumped frame, and prints one line of figures: frames, mean, median, 99th percentile and worst
/// frame (ms, the first frame left out), processor time of the whole process per frame (ms), frames over 16.7 ms.
/// Uncapped by default; --paced holds it to 60 frames a second, sleeping the rest of each frame. "--shot N FILE"
/// saves frame N (counted from 1) as a PNG, to compare with the game's picture of the same frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Rondivex.PlainBaseline DUMP [--paced]");
            return 2;
        }
        bool paced = args.Contains("--paced");
        int shotAt = Array.IndexOf(args, "--shot");
        int shotFrame = shotAt > 0 && shotAt + 2 < args.Length ? int.Parse(args[shotAt + 1], CultureInfo.InvariantCulture) : -1;
        string? shotFile = shotFrame > 0 ? Path.GetFullPath(args[shotAt + 2]) : null;
        int drawn = 0;
        var (width, height) = Size(Environment.GetEnvironmentVariable("RONDIVEX_BENCH_SIZE"));
        FrameDumpReader dump;
        using (var file = File.OpenRead(args[0])) dump = FrameDumpReader.Read(new BufferedStream(file, 1 << 20));
        // The game holds the software renderer to 8 threads; so does this program, for the same reason.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null) Environment.SetEnvironmentVariable("LP_NUM_THREADS", "8");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "plain baseline");
        Raylib.SetTargetFPS(0);
        var renderer = new PlainRenderer(dump.Meshes);
        using var physics = new PlainPhysics();
        var times = new List<double>(dump.Frames.Count);
        var clock = Stopwatch.StartNew();
        var cpu = TimeSpan.Zero;
        foreach (var frame in dump.Frames)
        {
            if (Raylib.WindowShouldClose()) break;
            double start = clock.Elapsed.TotalSeconds;
            Raylib.PollInputEvents();
            foreach (var step in frame.Steps) physics.Step(step);
            Raylib.BeginDrawing();
            renderer.Draw(frame, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (++drawn == shotFrame)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shotFile!);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            double ms = (clock.Elapsed.TotalSeconds - start) * 1000.0;
            if (cpu == TimeSpan.Zero) cpu = Process.GetCurrentProcess().TotalProcessorTime; // the first frame uploads and compiles
            else times.Add(ms);
            if (paced) Pace(clock, start + 1.0 / 60.0);
        }
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        renderer.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine(Summary(times, cpu, physics.Bodies));
        return 0;
    }

    /// <summary>Sleeps until a millisecond and a half before the moment, then spins to it.</summary>
    static void Pace(Stopwatch clock, double until)
    {
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    static (int, int) Size(string? text)
    {
        if (text is { Length: > 0 })
        {
            var parts = text.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w >= 64 && h >= 64)
                return (w, h);
            Console.Error.WriteLine($"RONDIVEX_BENCH_SIZE '{text}' is not WxH; using 540x960");
        }
        return (540, 960);
    }

    static string Summary(List<double> times, TimeSpan cpu, int bodies)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"figures frames={sorted.Length} mean={(sorted.Length == 0 ? 0 : sorted.Average()):F3} median={P(0.5):F3} p99={P(0.99):F3} worst={(sorted.Length == 0 ? 0 : sorted[^1]):F3} cpu={cpu.TotalMilliseconds / Math.Max(1, sorted.Length):F3} over16.7={sorted.Count(t => t > 1000.0 / 60.0)} bodies={bodies}");
    }
}
