using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.App;

/// <summary>Puts a running app into a desktop window.</summary>
public static class WindowRun
{
    /// <summary>
    /// The game's start in a window: the data folder, the content and the first scene are made ready on a
    /// worker thread while the window opens; the data folder is closed when the window is.
    /// </summary>
    /// <param name="frameTimeObserver">Told the duration of each presented frame (the start-up benchmark watches for the first).</param>
    public static int Launch(GameOptions options, Action<double>? frameTimeObserver = null)
    {
        IDisposable? data = null;
        try
        {
            return new DesktopHost(() =>
            {
                data = GameApp.OpenData(options.DataDir);
                var runtime = GameApp.StartRun(options.ContentDir, options.Width, options.Height);
                return runtime.LoadSceneNow(options.Scene ?? GameApp.FirstScene) ? runtime : null;
            }, DesktopOptionsFor(options, frameTimeObserver)).Run();
        }
        finally
        {
            data?.Dispose();
        }
    }

    /// <summary>Puts a runtime a scenario has brought where it should be into a window.</summary>
    public static int Run(Runtime runtime, GameOptions options) => new DesktopHost(runtime, DesktopOptionsFor(options, null)).Run();

    static DesktopOptions DesktopOptionsFor(GameOptions options, Action<double>? frameTimeObserver)
    {
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrames = Math.Max(1, options.Frames),
            FrameTimeObserver = frameTimeObserver,
        };
        if (options.Screenshot == null && options.Frames > 0) desktop.MaxFrames = options.Frames;
        // A player's window opens where it was left; screenshots and timed runs always open at the same place and size.
        if (options.Screenshot == null && options.Frames <= 0)
        {
            desktop.PlacementFile = Path.Combine(DataFolder.Resolve(options.DataDir), WindowPlacement.FileName);
            desktop.SizeGiven = options.SizeGiven;
        }
        return desktop;
    }
}
