namespace Rondivex.Game;

/// <summary>Reads the command line and starts the game in a window or headless.</summary>
public static class GameApp
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("rondivex: not ready yet");
        return 1;
    }
}
