using Rondivex.Engine;
using Rondivex.Game;
using Rondivex.Services;

namespace Rondivex.App;

/// <summary>The program: reads the command line and runs the game in a window, headless, or through a scenario.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            if (error != "") Console.Error.WriteLine("rondivex: " + error);
            Console.Error.WriteLine(GameOptions.Usage);
            return error == "" ? 0 : 2;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(AppIdentity.Name + " " + AppIdentity.Version);
            return 0;
        }
        return Run(options);
    }

    /// <summary>Runs the game as the command line asked; the start-up benchmark starts a window this way, told of each frame.</summary>
    public static int Run(GameOptions options, Action<double>? frameTimeObserver = null)
    {
        StartupTrace.ReadFrom(AppIdentity.StartupTraceVariable);
        StartupTrace.Mark("program");
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        using var data = GameApp.OpenData(options.DataDir);
        using var signals = new EndSignals(data);
        var dataDir = DataFolder.Resolve(options.DataDir);
        // Crash reporting and notifications connect on a worker thread while the window opens. The game's
        // first scene is loaded only once they are there (its components look for them as they start), the
        // crash guard waits for them before it reports, and leaving waits for them before closing them.
        bool window = options.Replay == null && options.Script == null && !options.Headless;
        using var services = new Connecting(Task.Run(() => ConnectServices(dataDir, options, window)));
        StartupTrace.Mark("data folder open");
        if (!window) services.Wait();
        if (options.Replay != null) return Replay(options);
        if (options.Script != null) return RunScenario(options);
        return CrashGuard.Run(dataDir, () => window ? WindowRun.Launch(options, frameTimeObserver, services.Wait) : RunHeadless(options), services.Task);
    }

    sealed class Connecting(Task<Connected> connecting) : IDisposable
    {
        public Task Task => connecting;

        /// <summary>Waits for the services to be connected; a failure to connect was logged and leaves them out.</summary>
        public void Wait()
        {
            try { connecting.Wait(); }
            catch (AggregateException e) { Log.Error("services: could not be connected: " + e.InnerException?.Message); }
        }

        public void Dispose()
        {
            if (!connecting.IsCompletedSuccessfully) Wait();
            if (connecting.IsCompletedSuccessfully) connecting.Result.Dispose();
        }
    }

    /// <summary>
    /// The desktop's side of the game's services: notifications on the session bus, crash reports to the crash
    /// service, and the games server when one is set (not for a replay, which never reports anything).
    /// </summary>
    static Connected ConnectServices(string dataDir, GameOptions options, bool window)
    {
        CrashReportFile.AnnounceLeftovers(dataDir);
        StartupTrace.Mark("connecting services");
        var crash = SentryCrashReporting.FromEnvironment(dataDir);
        var notifier = new DBusNotifier();
        CrashReporting.Service = crash;
        Reminders.Desktop = notifier;
        var connected = new Connected(crash, notifier);
        if (options.Replay == null)
        {
            // Tokens go to the desktop's keyring where it has one, else to a file only this user can read.
            var keyring = new SecretServiceVault();
            connected.Add(keyring);
            var games = OnlineGames.Configure(Directory.Exists(dataDir) ? dataDir : null, Environment.GetEnvironmentVariable,
                () => new FallbackTokenVault(keyring, new FileTokenVault(dataDir)));
            if (games != null) connected.Add(games);
            ReplayWatching.Watcher = new ReplayProcess(options, dataDir, headless: !window);
        }
        StartupTrace.Mark("services connected");
        return connected;
    }

    /// <summary>What was connected, closed in the reverse order.</summary>
    sealed class Connected : IDisposable
    {
        readonly List<IDisposable> parts = new();

        public Connected(params IDisposable[] first) => parts.AddRange(first);

        public void Add(IDisposable part) => parts.Add(part);

        public void Dispose()
        {
            for (int i = parts.Count - 1; i >= 0; i--) parts[i].Dispose();
        }
    }

    static int RunHeadless(GameOptions options)
    {
        var host = GameApp.StartHeadless(options.ContentDir, options.Width, options.Height);
        if (!host.LoadScene(options.Scene ?? GameApp.FirstScene)) return 1;
        int frames = options.Frames < 0 ? 600 : options.Frames;
        for (int i = 1; i <= frames; i++)
        {
            host.Frames(1);
            if (i == options.CrashAfter) throw new DeliberateCrashException($"stopped on purpose after {i} frames (--crash-after)");
        }
        var recorder = AttemptRecorder.Of(host.Runtime);
        recorder?.Stop("stop");
        recorder?.Flush();
        return 0;
    }

    /// <summary>The exit code of a replay whose file is not a recording this build can play (the data is bad).</summary>
    public const int ReplayMalformed = 65;

    /// <summary>The exit code of a replay whose file cannot be read at all (missing, not a regular file, too large, not allowed).</summary>
    public const int ReplayUnreadable = 66;

    /// <summary>
    /// Plays a recorded attempt and says whether it ended as recorded: 0 the same, 1 differently or not at all
    /// (or its scene cannot be loaded); <see cref="ReplayUnreadable"/> and <see cref="ReplayMalformed"/> when
    /// there is nothing to play, with one line saying why.
    /// </summary>
    static int Replay(GameOptions options)
    {
        Recording recording;
        try
        {
            recording = RecordingReader.ReadFile(options.Replay!);
        }
        catch (RecordingFormatException e)
        {
            Log.Error($"replay: '{options.Replay}' is not a recording this build can play: {e.Message}");
            return ReplayMalformed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"replay: the recording cannot be read: {e.Message}");
            return ReplayUnreadable;
        }
        ReplayResult? result;
        if (options.Headless) result = GameApp.ReplayHeadless(recording, options.ContentDir);
        else result = WindowRun.Replay(recording, options);
        if (result == null)
        {
            Console.Error.WriteLine($"rondivex: the recording's scene '{recording.Scene}' cannot be loaded");
            return 1;
        }
        Console.WriteLine(result.Describe());
        return result.Same ? 0 : 1;
    }

    static int RunScenario(GameOptions options)
    {
        var runner = GameApp.Scenarios(options.ContentDir, options.Width, options.Height);
        // Names that do not exist fail here, before anything runs, rather than as a wait that never ends.
        if (!GameApp.CheckScenario(runner.Host.Runtime.Content, options.Script!, Console.Out)) return 1;
        if (options.Scene != null && !runner.Host.LoadScene(options.Scene)) return 1;
        int result = runner.RunFile(options.Script!);
        var recorder = AttemptRecorder.Of(runner.Host.Runtime);
        recorder?.Stop("stop");
        recorder?.Flush();
        if (result != 0 || options.Screenshot == null) return result;
        return WindowRun.Run(runner.Host.Runtime, options);
    }
}
