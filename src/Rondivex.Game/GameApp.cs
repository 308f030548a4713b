using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Starts runs of the game: the saved values and the log in the data folder, and fresh runtimes over the content.</summary>
public static class GameApp
{
    // The engine's data folder is named by the app.
    static GameApp() => DataFolder.App = (AppIdentity.PackageName, AppIdentity.DataFolderVariable);

    /// <summary>The scene the game opens with when no other is asked for.</summary>
    public const string FirstScene = "Splash";

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "rondivex.log";

    /// <summary>The content copied beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>
    /// Opens the data folder of this process: the log file and the saved values. Disposing closes both.
    /// Class-level state is recorded at its start values by the first <see cref="StartRun"/> (on the worker
    /// that prepares the first scene), before any run changes it.
    /// </summary>
    public static IDisposable OpenData(string? dataDirOption)
    {
        var dataDir = DataFolder.Resolve(dataDirOption);
        // One attempt, so that a folder that cannot be made is reported once.
        bool made = DataFolder.TryCreate(dataDir);
        if (made)
        {
            Log.OpenFile(Path.Combine(dataDir, LogFileName));
            // Pictures and sounds made at one start are read back at the next.
            GameArt.KeepIn(Path.Combine(dataDir, "cache"));
        }
        // The saved values open on a worker thread while the window opens; the first reader waits for them.
        // (An earlier try crashed about one start in fifty inside the window's start. That was the virtual
        // display starting afresh as the window connected, which the display check now prevents; see Display.)
        Preferences.Store = new OpeningPreferencesStore(() => SqlitePreferencesStore.OpenInFolder(dataDir, made), Path.Combine(dataDir, SqlitePreferencesStore.FileName));
        ReplayFolder = Path.Combine(dataDir, "replays");
        return new DataHandle();
    }

    /// <summary>Where attempts are recorded: "replays" in the data folder once it is open; none before (tests keep them in memory).</summary>
    [AppWide] public static string? ReplayFolder;

    /// <summary>The scenes whose loads begin an attempt.</summary>
    public static readonly string[] GameScenes = { "TumblarScene", "GulporaScene" };

    static AttemptRecorderOptions RecorderOptions() => new()
    {
        Scenes = new HashSet<string>(GameScenes),
        Folder = ReplayFolder,
        StateAssembly = typeof(GameApp).Assembly,
        LevelOf = scene => scene == "GulporaScene" ? Keys.LevelNoHole.Get() : Keys.LevelNo.Get(),
    };

    sealed class DataHandle : IDisposable
    {
        public void Dispose()
        {
            (Preferences.Store as IDisposable)?.Dispose();
            GameArt.KeepIn(null);
            Log.CloseFile();
        }
    }

    [AppWide] static Runtime? lastRun;

    /// <summary>
    /// A new run ends the one before, as an app restart does: the runtime's resources (the physics world) are released,
    /// and no load of the last run's ads stays held.
    /// </summary>
    static void EndLastRun()
    {
        HouseAds.ReleaseLoads();
        lastRun?.Dispose();
        lastRun = null;
    }

    /// <summary>
    /// A fresh run of the app: class-level state back at its start values, content read anew (shared
    /// materials are recoloured at run time) and a new runtime. Saved values stay.
    /// </summary>
    public static Runtime StartRun(string? contentDir = null, int width = 540, int height = 960, Action<ContentLibrary>? addContent = null)
    {
        EndLastRun();
        StaticState.Capture(typeof(GameApp).Assembly);
        StaticState.Reset();
        var content = new ContentLibrary(contentDir ?? DefaultContentFolder);
        GameArt.AddTo(content.Assets);
        addContent?.Invoke(content);
        var runtime = lastRun = new Runtime(content, width, height);
        DeviceServices.Of(runtime).PackageId = StoreLinks.PackageId;
        Runtime.Current = runtime;
        ReplayVersion.Current = CrashReportFile.Version;
        runtime.AddSystem(new AttemptRecorder(runtime, RecorderOptions()));
        return runtime;
    }

    /// <summary>
    /// The launcher's sky, top and bottom: its camera clears to it, and the window shows it from the moment it opens,
    /// before the first scene is ready, instead of a black frame.
    /// </summary>
    public const string LauncherSkyTop = "#2a1f6e", LauncherSkyBottom = "#8e4fc9";

    /// <summary>The pictures the first scene's first frame shows (the launcher's logo after a cold start).</summary>
    public static readonly string[] FirstFramePictures = { "logo", "soft_dot" };

    /// <summary>
    /// Paints (or reads from the cache) <see cref="FirstFramePictures"/> on a worker thread, beside the first
    /// scene's load and the window's opening, so the first frame only uploads them.
    /// </summary>
    public static void PrepareFirstFramePictures(Runtime runtime)
    {
        var pictures = FirstFramePictures.Select(runtime.Content.Assets.Find<Sprite>).OfType<Sprite>().ToList();
        Task.Run(() =>
        {
            // The first frame waits for these on a first start, when nothing is cached yet.
            foreach (var s in pictures) s.Prepare(spread: true);
            StartupTrace.Mark("first frame's pictures painted");
        });
    }

    /// <summary>
    /// A fresh run that plays a recorded attempt instead of recording: no recorder, saved values in memory only
    /// (the player's own are untouched). Call <see cref="ReplayPlayer.Begin"/> on the result.
    /// </summary>
    public static (Runtime runtime, ReplayPlayer player) StartReplay(Recording recording, string? contentDir = null, int width = 540, int height = 960)
    {
        EndLastRun();
        StaticState.Capture(typeof(GameApp).Assembly);
        StaticState.Reset();
        var content = new ContentLibrary(contentDir ?? DefaultContentFolder);
        GameArt.AddTo(content.Assets);
        var runtime = lastRun = new Runtime(content, width, height);
        Runtime.Current = runtime;
        ReplayVersion.Current = CrashReportFile.Version;
        return (runtime, new ReplayPlayer(runtime, recording));
    }

    /// <summary>Plays a recorded attempt headless; null when it cannot be played.</summary>
    public static ReplayResult? ReplayHeadless(Recording recording, string? contentDir = null)
    {
        var (runtime, player) = StartReplay(recording, contentDir);
        if (!player.Begin()) return null;
        while (player.Next(runtime.Input) is { } delta) runtime.Step(delta);
        return player.Result();
    }

    /// <summary>A fresh run on the virtual clock, as tests, tools and scenarios drive it.</summary>
    public static HeadlessHost StartHeadless(string? contentDir = null, int width = 540, int height = 960, Action<ContentLibrary>? addContent = null) =>
        new(StartRun(contentDir, width, height, addContent));

    /// <summary>Runs <paramref name="frames"/> frames of a scene without a window; 1 when the scene cannot be loaded.</summary>
    public static int RunHeadless(string? contentDir, int width, int height, string scene, int frames)
    {
        var host = StartHeadless(contentDir, width, height);
        if (!host.LoadScene(scene)) return 1;
        host.Frames(frames);
        var recorder = AttemptRecorder.Of(host.Runtime);
        recorder?.Stop("stop");
        recorder?.Flush();
        return 0;
    }

    /// <summary>Checks, without running it, that the scenario file names only what the content and the code have; false, with a line per problem, otherwise.</summary>
    public static bool CheckScenario(ContentLibrary content, string file, TextWriter output)
    {
        string[] lines;
        try { lines = BoundedFile.ReadAllLines(file, ScenarioRunner.MaxScriptBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{file}: cannot read the scenario: {e.Message}");
            return false;
        }
        var problems = GameScenarioCommands.Check(content).Check(lines, file);
        foreach (var p in problems) output.WriteLine(p);
        return problems.Count == 0;
    }

    /// <summary>A scenario runner over fresh headless runs of the game, with the game's own commands.</summary>
    public static ScenarioRunner Scenarios(string? contentDir, int width, int height, TextWriter? output = null)
    {
        var runner = new ScenarioRunner(() => StartHeadless(contentDir, width, height), output);
        GameScenarioCommands.Register(runner);
        return runner;
    }
}
