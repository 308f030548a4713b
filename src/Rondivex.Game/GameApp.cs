using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Reads the command line, opens the saved values and the log, and runs the game in a window or headless.</summary>
public static class GameApp
{
    /// <summary>The scene the game opens with when no other is asked for.</summary>
    public const string FirstScene = "TumblarScene";

    public static int Run(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            if (error != "") Console.Error.WriteLine("rondivex: " + error);
            Console.Error.WriteLine(GameOptions.Usage);
            return error == "" ? 0 : 2;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        if (DataFolder.TryCreate(dataDir)) Log.OpenFile(Path.Combine(dataDir, "rondivex.log"));
        Preferences.Store = SqlitePreferencesStore.OpenInFolder(dataDir);
        StaticState.Capture(typeof(GameApp).Assembly);
        try
        {
            return options.Script != null ? RunScenario(options)
                : options.Headless ? RunHeadless(options)
                : WindowRun.Run(StartRun(options).Runtime, options);
        }
        finally
        {
            (Preferences.Store as IDisposable)?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// A fresh run of the app: class-level state back at its start values, content read anew (shared
    /// materials are recoloured at run time) and a new runtime on the virtual clock. Saved values stay.
    /// </summary>
    public static HeadlessHost StartRun(GameOptions options, Action<ContentLibrary>? addContent = null)
    {
        StaticState.Reset();
        var content = new ContentLibrary(options.ContentDir ?? DefaultContentFolder);
        addContent?.Invoke(content);
        var runtime = new Runtime(content, options.Width, options.Height);
        Runtime.Current = runtime;
        return new HeadlessHost(runtime);
    }

    /// <summary>The content copied beside the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    static int RunHeadless(GameOptions options)
    {
        var host = StartRun(options);
        if (!host.LoadScene(options.Scene ?? FirstScene)) return 1;
        host.Frames(options.Frames < 0 ? 600 : options.Frames);
        return 0;
    }

    static int RunScenario(GameOptions options)
    {
        var runner = new ScenarioRunner(() => StartRun(options));
        GameScenarioCommands.Register(runner);
        if (options.Scene != null && !runner.Host.LoadScene(options.Scene)) return 1;
        int result = runner.RunFile(options.Script!);
        if (result != 0 || options.Screenshot == null) return result;
        return WindowRun.Run(runner.Host.Runtime, options, sceneLoaded: true);
    }
}
