using System.Diagnostics;
using System.Globalization;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times while another program, the sqlite3 tool, holds the saved-values file's write lock for six
/// seconds (BEGIN IMMEDIATE), against the same session without it, in turn (A B A B), headless and in the window.
/// In those six seconds the player opens the ball game from its button (the level's layout is saved as it is
/// built), flips the music switch twice a second, and once leaves the app and comes back (the reminders are
/// scheduled and cancelled, and saved). Every frame from the lock's start to half a second
/// after its end counts, the scene load's own frames too. After the lock is gone, the values still waiting for
/// the file are counted: none may be left.
/// </summary>
public sealed class StoreLockBenchmark : IBenchmark
{
    const int Rounds = 3;
    static readonly TimeSpan Held = TimeSpan.FromSeconds(6), After = TimeSpan.FromSeconds(0.5);

    public string Name => "store-lock";

    public void Run(BenchmarkReport report)
    {
        if (!LockHolder.ToolPresent)
        {
            Console.WriteLine("store-lock: skipped, the sqlite3 tool is not installed (apt-get install sqlite3)");
            return;
        }
        var modes = new List<string> { "headless" };
        if (Display.Unavailable() is { } reason) Console.WriteLine($"store-lock: the window is skipped, {reason}");
        else modes.Add("window");
        string cache = Directory.CreateTempSubdirectory("rondivex-lock-art-").FullName;
        Session("headless", locked: false, cache); // paints the art into the cache and warms the code
        foreach (var mode in modes)
        {
            var plain = new List<double>();
            var locked = new List<double>();
            var plainPlay = new List<double>();
            var lockedPlay = new List<double>();
            double plainCall = 0, lockedCall = 0;
            int unsaved = 0;
            Console.WriteLine($"{mode}: load before: " + File.ReadAllText("/proc/loadavg").Trim());
            for (int round = 0; round < Rounds; round++)
            {
                var (free, _) = Session(mode, locked: false, cache);
                var (held, waiting) = Session(mode, locked: true, cache);
                plain.AddRange(free.Counted);
                plainPlay.AddRange(free.Playing);
                locked.AddRange(held.Counted);
                lockedPlay.AddRange(held.Playing);
                plainCall = Math.Max(plainCall, free.LongestStoreCall);
                lockedCall = Math.Max(lockedCall, held.LongestStoreCall);
                unsaved += waiting;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{mode} round {round + 1}: worst frame {free.Counted.Max():F1} ms without the lock, {held.Counted.Max():F1} ms with it; in play {free.Playing.DefaultIfEmpty().Max():F1} / {held.Playing.DefaultIfEmpty().Max():F1} ms"));
                foreach (var slow in free.Slow) Console.WriteLine($"    without the lock: {slow}");
                foreach (var slow in held.Slow) Console.WriteLine($"    with the lock: {slow}");
            }
            report.Distribution($"{mode}, no lock: every frame of the 6.5 s", plain);
            report.Distribution($"{mode}, sqlite3 holding the lock: every frame", locked);
            report.Distribution($"{mode}, no lock: frames in play (after the load)", plainPlay);
            report.Distribution($"{mode}, sqlite3 holding the lock: frames in play", lockedPlay);
            var a = FrameStats.Of(plain);
            var b = FrameStats.Of(locked);
            report.Figure($"{mode}: frames counted without / with the lock", a.Count, $"/ {b.Count}");
            report.Figure($"{mode}: locked/unlocked median", b.Median / a.Median, "x");
            report.Figure($"{mode}: locked/unlocked p99", b.P99 / a.P99, "x");
            report.Figure($"{mode}: locked/unlocked worst", b.Worst / a.Worst, "x");
            report.Figure($"{mode}: frames over 50 ms without the lock", plain.Count(f => f > 50), "frames");
            report.Figure($"{mode}: frames over 50 ms with the lock", locked.Count(f => f > 50), "frames");
            report.Figure($"{mode}: frames in play over 50 ms with the lock", lockedPlay.Count(f => f > 50), "frames");
            report.Figure($"{mode}: longest call into the saved values without / with the lock", plainCall, string.Create(CultureInfo.InvariantCulture, $"/ {lockedCall:F3} ms"));
            report.Figure($"{mode}: sessions with values unsaved 1 s after the lock", unsaved, $"of {Rounds}");
        }
        Console.WriteLine("load after: " + File.ReadAllText("/proc/loadavg").Trim());
        Directory.Delete(cache, recursive: true);
    }

    /// <summary>One session; its frames (ms) from the lock's start (or the same moment without one) to half a second after its end, and 1 when values were still unsaved a second after it.</summary>
    static (Script frames, int waiting) Session(string mode, bool locked, string cache)
    {
        var folder = Directory.CreateTempSubdirectory("rondivex-lock-");
        string file = Path.Combine(folder.FullName, SqlitePreferencesStore.FileName);
        StaticState.Capture(typeof(GameApp).Assembly);
        var store = new SqlitePreferencesStore(file);
        var timed = new TimedStore(store);
        Preferences.Store = timed;
        GameArt.KeepIn(cache);
        Log.EchoToConsole = false;
        Log.ClearMemory();
        var host = GameApp.StartHeadless();
        host.LoadScene(GameApp.FirstScene);
        var script = new Script(file, locked, timed);
        if (mode == "headless")
        {
            // Paced at 60 frames a second, as the window is, so that both see the same writes.
            var clock = Stopwatch.StartNew();
            double next = 0;
            FrameProbe.Enabled = true;
            while (!script.Done)
            {
                double start = clock.Elapsed.TotalMilliseconds;
                host.Frame();
                script.Frame(clock.Elapsed.TotalMilliseconds - start, Parts());
                next = Math.Max(next + 1000.0 / 60, clock.Elapsed.TotalMilliseconds);
                double rest = next - clock.Elapsed.TotalMilliseconds;
                if (rest > 1) Thread.Sleep((int)rest);
            }
            FrameProbe.Enabled = false;
        }
        else
        {
            var device = DeviceServices.Of(host.Runtime);
            FrameProbe.Enabled = true;
            new DesktopHost(host.Runtime, new DesktopOptions
            {
                MaxFrames = 60 * 60,
                FrameTimeObserver = ms =>
                {
                    script.Frame(ms, Parts());
                    if (script.Done) device.Quit();
                },
            }).Run();
            FrameProbe.Enabled = false;
        }

        int waiting = store.AllWritesSaved ? 0 : 1;
        string launch = Log.Snapshot().Select(l => l.Text).FirstOrDefault(t => t.StartsWith("launcher: TumblarScene ready", StringComparison.Ordinal)) ?? "the ball game never got ready";
        Console.WriteLine($"  {mode}{(locked ? ", locked" : "")}: {launch}; scene at the end {Runtime.Current.ActiveSceneName}");
        store.Dispose();
        GameArt.KeepIn(null);
        script.Dispose();
        folder.Delete(recursive: true);
        return (script, waiting);
    }

    /// <summary>Where the last frame's time went (the runtime's step, the drawing's parts; ms), and the probe cleared for the next.</summary>
    static string Parts()
    {
        string where = string.Join(", ", Enum.GetValues<FramePart>().Select(p => (p, FrameProbe.Milliseconds(p))).Where(x => x.Item2 >= 1)
            .Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.p} {x.Item2:F0}")));
        FrameProbe.Clear();
        return where;
    }

    /// <summary>What the player does, frame by frame: wait for the chooser, take the lock, press the ball game, flip music.</summary>
    sealed class Script(string file, bool locked, TimedStore timed) : IDisposable
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        LockHolder? holder;
        Task? taking;
        double windowStart = -1, windowEnd = double.MaxValue;
        int frames, sinceFlip;
        bool pressed, ready;

        public List<double> Counted { get; } = new();

        /// <summary>The counted frames from the first in which the ball game was ready to play.</summary>
        public List<double> Playing { get; } = new();

        /// <summary>The longest call into the saved values in the counted frames (ms).</summary>
        public double LongestStoreCall { get; private set; }
        public bool Done { get; private set; }

        /// <summary>The counted frames over 50 ms: when, in which scene, and where their time went.</summary>
        public List<string> Slow { get; } = new();

        public void Frame(double ms, string where = "")
        {
            frames++;
            double now = clock.Elapsed.TotalMilliseconds;
            if (windowStart >= 0 && now >= windowStart && now <= windowEnd)
            {
                Counted.Add(ms);
                if (ms > 50)
                    Slow.Add(string.Create(CultureInfo.InvariantCulture, $"frame of {ms:F1} ms at {now - windowStart:F0} ms, {(ready ? "in play" : "while the ball game loads")} in {Runtime.Current.ActiveSceneName}: {where}"));
                if (ready) Playing.Add(ms);
                LongestStoreCall = Math.Max(LongestStoreCall, timed.TakeLongest());
            }
            else timed.TakeLongest();
            ready = ready || Log.Contains("launcher: TumblarScene ready");
            if (windowStart < 0)
            {
                if (frames < 10 || SplashScreen.instance is not { ChooseGamePanel.ActiveSelf: true }) return;
                if (locked)
                {
                    // The tool starts on a worker, so its start costs no frame; the window opens once it holds the lock.
                    taking ??= Task.Run(() => holder = LockHolder.Take(file));
                    if (!taking.IsCompleted) return;
                    taking.GetAwaiter().GetResult();
                }
                windowStart = clock.Elapsed.TotalMilliseconds;
                windowEnd = windowStart + (Held + After).TotalMilliseconds;
                if (holder != null) _ = Task.Delay(Held).ContinueWith(_ => holder.Release(), TaskScheduler.Default);
                return;
            }
            if (!pressed)
            {
                SplashScreen.instance!.Tumblar3D();
                pressed = true;
                return;
            }
            if (Runtime.Current.ActiveSceneName != "TumblarScene") return;
            ++sinceFlip;
            if (sinceFlip % 30 == 0) Keys.Music.SetOn(!Keys.Music.IsOn);
            // The app goes to the background and comes back: the reminders are scheduled and cancelled (saved each time).
            if (sinceFlip == 45) Runtime.Current.AppPause(true);
            if (sinceFlip == 47) Runtime.Current.AppPause(false);
            if (now > windowEnd + 1000) Done = true;
        }

        public void Dispose() => holder?.Dispose();
    }

    /// <summary>The sqlite3 tool in a process of its own, holding the file's write lock until released.</summary>
    sealed class LockHolder : IDisposable
    {
        readonly Process tool;

        LockHolder(Process tool) => this.tool = tool;

        public static bool ToolPresent => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "sqlite3")));

        public static LockHolder Take(string file)
        {
            var start = new ProcessStartInfo("sqlite3", new[] { file }) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            var tool = Process.Start(start)!;
            tool.StandardInput.WriteLine(".timeout 10000");
            tool.StandardInput.WriteLine("BEGIN IMMEDIATE;");
            tool.StandardInput.WriteLine("SELECT 'held';");
            tool.StandardInput.Flush();
            if (tool.StandardOutput.ReadLine() != "held") throw new InvalidOperationException("sqlite3 did not take the lock");
            return new LockHolder(tool);
        }

        public void Release()
        {
            tool.StandardInput.WriteLine("ROLLBACK;");
            tool.StandardInput.WriteLine(".quit");
            tool.StandardInput.Flush();
        }

        public void Dispose()
        {
            if (!tool.WaitForExit(5000)) tool.Kill();
            tool.Dispose();
        }
    }

    /// <summary>The store the game is given, timing every call it makes: the main thread's own wait for the saved values.</summary>
    sealed class TimedStore(IPreferencesStore inner) : IPreferencesStore
    {
        double longest;

        /// <summary>The longest call since the last time this was asked (ms).</summary>
        public double TakeLongest()
        {
            double l = longest;
            longest = 0;
            return l;
        }

        T Time<T>(Func<T> call)
        {
            long start = Stopwatch.GetTimestamp();
            try { return call(); }
            finally { longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds); }
        }

        void Time(Action call) => Time(() => { call(); return 0; });

        public int GetInt(string key, int defaultValue) => Time(() => inner.GetInt(key, defaultValue));
        public int GetInt(string key) => Time(() => inner.GetInt(key));
        public void SetInt(string key, int value) => Time(() => inner.SetInt(key, value));
        public string GetString(string key, string defaultValue) => Time(() => inner.GetString(key, defaultValue));
        public void SetString(string key, string value) => Time(() => inner.SetString(key, value));
        // The group's body is the game's own work; the writes inside it are timed one by one.
        public void WriteTogether(Action writes) => inner.WriteTogether(writes);
    }
}
