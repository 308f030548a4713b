using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.App;

/// <summary>Puts a running app into a desktop window.</summary>
public static class WindowRun
{
    /// <param name="sceneLoaded">A scenario has already brought the app where it should be; otherwise the first scene is loaded here.</param>
    public static int Run(Runtime runtime, GameOptions options, bool sceneLoaded = false)
    {
        if (!sceneLoaded && !runtime.LoadSceneNow(options.Scene ?? GameApp.FirstScene)) return 1;
        // Music takes a moment to make; start it now so a game scene does not wait for it.
        GameArt.PrepareMusicInBackground();
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrames = Math.Max(1, options.Frames),
        };
        if (options.Screenshot == null && options.Frames > 0) desktop.MaxFrames = options.Frames;
        if (options.CrashAfter > 0)
        {
            int frames = 0;
            desktop.FrameTimeObserver = _ =>
            {
                if (++frames == options.CrashAfter) throw new DeliberateCrashException($"stopped on purpose after {frames} frames (--crash-after)");
            };
        }
        // A player's window opens where it was left; screenshots and timed runs always open at the same place and size.
        if (options.Screenshot == null && options.Frames <= 0)
        {
            desktop.PlacementFile = Path.Combine(DataFolder.Resolve(options.DataDir), WindowPlacement.FileName);
            desktop.SizeGiven = options.SizeGiven;
        }
        return new DesktopHost(runtime, desktop).Run();
    }
}
