using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Puts a running app into a desktop window.</summary>
public static class WindowRun
{
    public static int Run(Runtime runtime, GameOptions options, bool sceneLoaded = false)
    {
        Console.Error.WriteLine("rondivex: the window host is not part of this build yet; use --headless");
        return 1;
    }
}
