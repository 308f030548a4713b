using Rondivex.Engine;
using Rondivex.Game;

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

        using var data = GameApp.OpenData(options.DataDir);
        // A crash keeps the attempt that crashed beside the others, so that it can be replayed.
        AppDomain.CurrentDomain.UnhandledException += (_, _) =>
        {
            if (!Runtime.HasCurrent || AttemptRecorder.Of(Runtime.Current) is not { Current: not null } recorder) return;
            recorder.Stop("crash");
            recorder.Flush();
            Log.Error($"the attempt that crashed is kept in {GameApp.ReplayFolder}");
        };
        if (options.Replay != null) return Replay(options);
        if (options.Script != null) return RunScenario(options);
        if (options.Headless)
            return GameApp.RunHeadless(options.ContentDir, options.Width, options.Height, options.Scene ?? GameApp.FirstScene, options.Frames < 0 ? 600 : options.Frames);
        return WindowRun.Run(GameApp.StartRun(options.ContentDir, options.Width, options.Height), options);
    }

    /// <summary>Plays a recorded attempt and says whether it ended as recorded: 0 the same, 1 differently or not at all.</summary>
    static int Replay(GameOptions options)
    {
        var recording = Recording.Load(options.Replay!);
        if (recording == null)
        {
            Console.Error.WriteLine($"rondivex: '{options.Replay}' is not a recording this build can read (see the log)");
            return 1;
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
        if (options.Scene != null && !runner.Host.LoadScene(options.Scene)) return 1;
        int result = runner.RunFile(options.Script!);
        var recorder = AttemptRecorder.Of(runner.Host.Runtime);
        recorder?.Stop("stop");
        recorder?.Flush();
        if (result != 0 || options.Screenshot == null) return result;
        return WindowRun.Run(runner.Host.Runtime, options, sceneLoaded: true);
    }
}
