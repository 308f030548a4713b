using System.Diagnostics;
using Raylib_cs;

namespace Rondivex.Desktop;

/// <summary>Start-up figures: time since the operating system started this process, and a bare window to compare with.</summary>
public static class StartupClock
{
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// The least a window can do: open, clear and show one frame, then close. Prints the milliseconds from the
    /// process start to that frame on screen: the floor the game's own first frame is measured against.
    /// </summary>
    public static int MinimalWindow(int width = 540, int height = 960)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Rondivex");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        double ms = SinceProcessStart();
        // Said before the window closes, so a start-up benchmark reading the line times the first frame only.
        Console.WriteLine($"minimal window: first frame on screen {ms:0} ms after the process started");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
