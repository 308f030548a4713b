using System.Diagnostics;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// One whole level of the ball game, played from the first touch to the finish line with the shield on (so
/// the ball survives every obstacle), on the fixed frame clock of 1/60 s: headless, or in the window at
/// <see cref="BenchWindow"/>'s size. Because the clock is fixed, frame N shows the same moment in every run and on every machine,
/// which makes frame times comparable and screenshots of frame N comparable between builds.
/// </summary>
internal sealed class LevelRun
{
    /// <summary>A level far longer than any track takes: the run stops there if the finish is never reached.</summary>
    public const int MaxFrames = 60 * 150;

    /// <summary>Frames over which allocation per frame is averaged, after the first frames of play.</summary>
    public const int AllocationWarmup = 120, AllocationFrames = 1000;

    readonly int level;
    readonly IReadOnlyList<int>? layout;
    readonly int seed;

    /// <param name="layout">Pieces of the stored layout; null draws the level's own random layout from <paramref name="seed"/>.</param>
    public LevelRun(int level, IReadOnlyList<int>? layout, int seed)
    {
        this.level = level;
        this.layout = layout;
        this.seed = seed;
    }

    /// <summary>Frame times (ms), allocation on the main thread after each frame, and collections during the level.</summary>
    public sealed class Result
    {
        public readonly List<double> FrameMs = new(MaxFrames);
        public readonly List<long> AllocatedAfter = new(MaxFrames + 1);
        /// <summary>Bytes allocated by every thread of the process after each frame (workers painting or loading included).</summary>
        public readonly List<long> AllAllocatedAfter = new(MaxFrames + 1);
        public int Collections;
        /// <summary>The frames (counted from 0) during which a gen-0 collection happened, anywhere in the process.</summary>
        public readonly List<int> CollectionFrames = new(64);
        /// <summary>Processor time of the whole process (every thread, the software renderer's included) over the level.</summary>
        public TimeSpan Cpu;
        public bool Finished;

        public int Frames => FrameMs.Count;

        /// <summary>Mean bytes allocated per frame over frames [from, from + count).</summary>
        public double BytesPerFrame(int from, int count)
        {
            if (AllocatedAfter.Count < 2) return double.NaN;
            int end = Math.Min(AllocatedAfter.Count - 1, from + count);
            from = Math.Min(from, end - 1);
            return (AllocatedAfter[end] - AllocatedAfter[from]) / (double)(end - from);
        }

        /// <summary>Bytes per frame over the frames after the warm-up: the steady frame of play.</summary>
        public double SteadyBytesPerFrame => BytesPerFrame(AllocationWarmup, AllocationFrames);

        /// <summary>Bytes per frame over the whole level.</summary>
        public double LevelBytesPerFrame => BytesPerFrame(0, Frames);

        /// <summary>Bytes per frame of every thread over frames [from, from + count).</summary>
        public double AllThreadsBytesPerFrame(int from, int count)
        {
            if (AllAllocatedAfter.Count < 2) return double.NaN;
            int end = Math.Min(AllAllocatedAfter.Count - 1, from + count);
            from = Math.Min(from, end - 1);
            return (AllAllocatedAfter[end] - AllAllocatedAfter[from]) / (double)(end - from);
        }

        int collectionsSeen;

        /// <summary>Records the frame's allocation and whether a collection happened in it; allocates nothing (the lists are sized beforehand).</summary>
        public void AfterFrame(int collectionsBefore)
        {
            AllocatedAfter.Add(GC.GetAllocatedBytesForCurrentThread());
            AllAllocatedAfter.Add(GC.GetTotalAllocatedBytes(precise: false));
            int collections = GC.CollectionCount(0) - collectionsBefore;
            if (collections > collectionsSeen && CollectionFrames.Count < CollectionFrames.Capacity) CollectionFrames.Add(Frames - 1);
            collectionsSeen = collections;
        }
    }

    /// <summary>A fresh run on the level, the track built and play started.</summary>
    public HeadlessHost Start()
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Log.EchoToConsole = false;
        Keys.LevelNo.Set(level);
        if (layout != null)
        {
            Keys.LevelLayout[level].Set(Keys.LayoutPlaying);
            for (int i = 0; i < layout.Count; i++) Keys.RandomeLevelPlateform[i].Set(layout[i]);
        }
        // RONDIVEX_ART_CACHE=DIR keeps painted pictures and made music there, as a player's data folder does
        // (a second run then reads them instead of making them); without it everything is made afresh.
        GameArt.KeepIn(Environment.GetEnvironmentVariable("RONDIVEX_ART_CACHE") is { Length: > 0 } cache ? cache : null);
        var host = GameApp.StartHeadless();
        Rng.Seed(seed);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        // The scene start clears the shield; set it again so the ball lives through the whole track.
        Prefs.PlayerNeverDie = true;
        PlayerController.instance?.StartPlaying();
        return host;
    }

    /// <summary>
    /// True once the ball has crossed the finish line (the controller switches itself off there) or the camera's
    /// pace object has passed it: an obstacle can hold the unsteered ball back, but the camera travels on, so the
    /// whole track is drawn either way.
    /// </summary>
    internal static bool Over =>
        PlayerController.instance is not { Enabled: true } || GameController.instance?.virtualPlayer is not { } pace
        || pace.Transform.Position.Z > LevelGenerator.FinishPlateformPos.Z + FinishMargin;

    /// <summary>How far past the finish platform the camera goes before the run ends (the finish area is in view).</summary>
    const float FinishMargin = 5f;

    public Result Headless()
    {
        var host = Start();
        var result = new Result();
        var sw = new Stopwatch();
        int gcBefore = GC.CollectionCount(0);
        var cpuBefore = ProcessCpu();
        result.AllocatedAfter.Add(GC.GetAllocatedBytesForCurrentThread());
        result.AllAllocatedAfter.Add(GC.GetTotalAllocatedBytes(precise: false));
        while (result.Frames < MaxFrames && !Over)
        {
            sw.Restart();
            host.Frame();
            result.FrameMs.Add(sw.Elapsed.TotalMilliseconds);
            result.AfterFrame(gcBefore);
        }
        result.Collections = GC.CollectionCount(0) - gcBefore;
        result.Cpu = ProcessCpu() - cpuBefore;
        result.Finished = Over;
        return result;
    }

    static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The level in the window; with <paramref name="screenshot"/>, only up to that frame, saved as a PNG there.</summary>
    public Result Window(bool shadows = true, string? screenshot = null, int screenshotFrame = 1)
    {
        var host = Start();
        var result = new Result();
        var device = DeviceServices.Of(host.Runtime);
        int gcBefore = 0;
        var cpuBefore = TimeSpan.Zero;
        // Samples what the frames of play allocate, after the warm-up (the level's start is not what is asked about).
        using var sampler = AllocationSampler.Wanted ? new AllocationSampler() : null;
        var options = new DesktopOptions
        {
            Width = BenchWindow.Width,
            Height = BenchWindow.Height,
            ShadowLayers = BenchWindow.ShadowLayers,
            InterfaceCache = BenchWindow.InterfaceCache,
            PixelBudget = BenchWindow.PixelBudget,
            Shadows = shadows,
            Uncapped = true,
            FixedFrameClock = true,
            MaxFrames = MaxFrames,
            ScreenshotPath = screenshot,
            ScreenshotFrames = screenshotFrame,
            // Called after every presented frame; it must not allocate itself (the lists are sized beforehand).
            FrameTimeObserver = ms =>
            {
                if (result.AllocatedAfter.Count == 0)
                {
                    gcBefore = GC.CollectionCount(0);
                    cpuBefore = ProcessCpu();
                    result.AllocatedAfter.Add(GC.GetAllocatedBytesForCurrentThread());
                    result.AllAllocatedAfter.Add(GC.GetTotalAllocatedBytes(precise: false));
                    return; // the first frame opens the window, uploads the meshes and compiles the shaders
                }
                result.FrameMs.Add(ms);
                result.AfterFrame(gcBefore);
                if (result.FrameMs.Count == AllocationWarmup) sampler?.Start();
                if (Over) device.Quit();
            },
        };
        new DesktopHost(host.Runtime, options).Run();
        sampler?.Stop();
        sampler?.Print(Console.Out);
        result.Cpu = ProcessCpu() - cpuBefore;
        result.Collections = GC.CollectionCount(0) - gcBefore;
        result.Finished = Over;
        return result;
    }

    /// <summary>Prints the figures of a run under <paramref name="what"/>.</summary>
    public static void Report(BenchmarkReport report, string what, Result r)
    {
        // For a closer look at where the slow frames fall: one line per frame, in a folder named by the caller.
        if (Environment.GetEnvironmentVariable("RONDIVEX_FRAMES_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, string.Concat(what.Select(c => char.IsLetterOrDigit(c) ? c : '-')) + ".txt");
            // Frame, milliseconds, bytes the main thread allocated in it, bytes every thread allocated in it.
            File.WriteAllLines(file, r.FrameMs.Select((ms, i) =>
                $"{i} {ms:F3} {r.AllocatedAfter[i + 1] - r.AllocatedAfter[i]} {r.AllAllocatedAfter[i + 1] - r.AllAllocatedAfter[i]}"));
        }
        report.Figure(what + ": frames" + (r.Finished ? " (whole level)" : " (finish not reached)"), r.Frames, "");
        report.Distribution(what + ": frame", r.FrameMs);
        // Unlike the frame times, this hardly moves when other programs load the machine.
        report.Figure(what + ": processor time per frame, all threads", r.Cpu.TotalMilliseconds / Math.Max(1, r.Frames), "ms");
        report.Figure(what + $": allocated per frame, frames {AllocationWarmup}-{AllocationWarmup + AllocationFrames}", r.SteadyBytesPerFrame, "B");
        report.Figure(what + ": allocated per frame, whole level", r.LevelBytesPerFrame, "B");
        report.Figure(what + $": allocated per frame by all threads, frames {AllocationWarmup}-{AllocationWarmup + AllocationFrames}", r.AllThreadsBytesPerFrame(AllocationWarmup, AllocationFrames), "B");
        report.Figure(what + ": allocated per frame by all threads, whole level", r.AllThreadsBytesPerFrame(0, r.Frames), "B");
        report.Figure(what + ": gen-0 collections during the level", r.Collections, "");
        if (r.CollectionFrames.Count > 0) Console.WriteLine($"{what}: collections in frames {string.Join(", ", r.CollectionFrames)}");
    }
}
