using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// A window that shows one cleared frame and closes, opened the way the game's window is: the yardstick
/// the game's start-up time is held against, since most of a bare start is the window system's own.
/// </summary>
public static class MinimalWindow
{
    /// <summary>Opens the window, presents one frame, calls <paramref name="presented"/>, closes. Returns the process exit code.</summary>
    public static int PresentOneFrame(int width, int height, Action presented)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Log.Error("desktop: " + reason);
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        StartupTrace.Mark("opening the window");
        Raylib.InitWindow(width, height, "Rondivex");
        StartupTrace.Mark("window open");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
        Raylib.EndDrawing();
        presented();
        Raylib.CloseWindow();
        return 0;
    }
}
