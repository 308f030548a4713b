using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Headless play in a fresh process, as the automated players, the replay checker and the games server's
/// verification run it: a new process plays ball level 301 (the layout, shield and carried ball of "headless")
/// for 180 s of game time, starting the level again each time it ends, and the figure is how many times faster
/// than real time that was, from its first frame and from the process's start. Five processes, each started anew.
/// The environment passes to them, so runtime settings can be compared (DOTNET_TieredPGO=0 ...), and
/// RONDIVEX_HEADLESS_PROGRAM names another build of this program to start (a published, precompiled one).
/// </summary>
public sealed class HeadlessFreshBenchmark : IBenchmark
{
    public const string ChildFlag = "--headless-child";
    const int Processes = 5;
    const int Seconds = 180;

    public string Name => "headless-fresh";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        string program = Environment.GetEnvironmentVariable("RONDIVEX_HEADLESS_PROGRAM") is { Length: > 0 } other ? Path.GetFullPath(other) : Environment.ProcessPath!;
        int seed = HeadlessLevelBenchmark.Seed();
        Console.WriteLine($"headless-fresh: {program}, layout of seed {seed}");
        var fromFirstFrame = new List<double>();
        var fromStart = new List<double>();
        var worstFrames = new List<double>();
        for (int i = 0; i < Processes; i++)
        {
            double load = VersusPlainBenchmark.Load();
            var info = new ProcessStartInfo(program, $"{ChildFlag} {seed}") { RedirectStandardOutput = true, UseShellExecute = false };
            var clock = Stopwatch.StartNew();
            using var child = Process.Start(info)!;
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            double wall = clock.Elapsed.TotalSeconds;
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("headless ", StringComparison.Ordinal));
            if (line == null) throw new InvalidOperationException($"{program} {ChildFlag} ended (code {child.ExitCode}) without its figures");
            var values = line.Trim().Split(' ').Skip(1).Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
            fromFirstFrame.Add(Seconds / values["play"]);
            fromStart.Add(Seconds / wall);
            worstFrames.Add(values["worst-first-play-ms"]);
            Console.WriteLine($"headless-fresh #{i + 1} (load {load:F1}): {line.Trim()} process={wall:F3}");
        }
        report.Figure($"level 301 headless, {Seconds} s in a fresh process: times real time from the first frame (median of {Processes})", Median(fromFirstFrame), "x");
        report.Figure($"level 301 headless, {Seconds} s in a fresh process: times real time from the process's start (median of {Processes})", Median(fromStart), "x");
        report.Figure($"level 301 headless, fresh process: worst frame of the first play (median of {Processes})", Median(worstFrames), "ms");
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>The child's side: plays until 180 s of game time have passed and prints its times (seconds).</summary>
    public static bool TryRunChild(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length != 2 || args[0] != ChildFlag) return false;
        Log.EchoToConsole = false;
        int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        double worstFirst = 0;
        long firstMethods = 0;
        double buildFirst = 0;
        TimeSpan firstJit = default;
        int frames = Seconds * 60, played = 0;
        var plays = new List<double>();
        var clock = Stopwatch.StartNew();
        while (played < frames)
        {
            double start = clock.Elapsed.TotalSeconds;
            var host = HeadlessLevelBenchmark.Build(seed);
            if (plays.Count == 0) buildFirst = clock.Elapsed.TotalSeconds - start;
            Prefs.PlayerNeverDie = true; // the scene start clears it; keep the ball alive for the run
            host.Tap(270, 300);
            var ball = PlayerController.instance!;
            var rb = ball.GetComponent<Rigidbody>()!;
            var pace = SceneObject.Find("VirtualPlayer")!.Transform;
            while (played < frames && ball.Enabled)
            {
                // Carried down the middle of the track with the pace object, as "headless" carries it.
                rb.Position = new Vector3(0f, 0.5f, pace.Position.Z);
                rb.Velocity = new Vector3(0f, 0f, 3.6f);
                double before = clock.Elapsed.TotalMilliseconds;
                host.Frame();
                if (plays.Count == 0) worstFirst = Math.Max(worstFirst, clock.Elapsed.TotalMilliseconds - before);
                played++;
            }
            plays.Add(clock.Elapsed.TotalSeconds - start);
            if (plays.Count == 1) (firstMethods, firstJit) = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        }
        double play = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless frames={played} plays={plays.Count} play={play:F3} first={plays[0]:F3} second={(plays.Count > 1 ? plays[1] : 0):F3} first-scene={buildFirst:F3} worst-first-play-ms={worstFirst:F1} " +
            $"compiled-first-play={firstMethods} compiling-first-play-ms={firstJit.TotalMilliseconds:F0} compiled-all-threads={System.Runtime.JitInfo.GetCompiledMethodCount()} compiling-all-threads-ms={System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0}"));
        return true;
    }
}
