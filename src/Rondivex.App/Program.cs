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
        if (options.Script != null) return RunScenario(options);
        if (options.Headless)
            return GameApp.RunHeadless(options.ContentDir, options.Width, options.Height, options.Scene ?? GameApp.FirstScene, options.Frames < 0 ? 600 : options.Frames);
        return WindowRun.Run(GameApp.StartRun(options.ContentDir, options.Width, options.Height), options);
    }

    static int RunScenario(GameOptions options)
    {
        var runner = GameApp.Scenarios(options.ContentDir, options.Width, options.Height);
        // Names that do not exist fail here, before anything runs, rather than as a wait that never ends.
        if (!GameApp.CheckScenario(runner.Host.Runtime.Content, options.Script!, Console.Out)) return 1;
        if (options.Scene != null && !runner.Host.LoadScene(options.Scene)) return 1;
        int result = runner.RunFile(options.Script!);
        if (result != 0 || options.Screenshot == null) return result;
        return WindowRun.Run(runner.Host.Runtime, options, sceneLoaded: true);
    }
}
