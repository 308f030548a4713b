using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.App;

/// <summary>Puts a running app into a desktop window.</summary>
public static class WindowRun
{
    /// <param name="sceneLoaded">A scenario has already brought the app where it should be; otherwise the first scene is loaded here.</param>
    /// <param name="frameTimeObserver">Told the duration of each presented frame (the start-up benchmark watches for the first).</param>
    public static int Run(Runtime runtime, GameOptions options, bool sceneLoaded = false, Action<double>? frameTimeObserver = null)
    {
        if (!sceneLoaded && !runtime.LoadSceneNow(options.Scene ?? GameApp.FirstScene)) return 1;
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrames = Math.Max(1, options.Frames),
            FrameTimeObserver = frameTimeObserver,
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
        int code = new DesktopHost(runtime, desktop).Run();
        // The attempt on screen when the window closes is recorded too.
        var recorder = AttemptRecorder.Of(runtime);
        recorder?.Stop("stop");
        recorder?.Flush();
        return code;
    }

    /// <summary>Plays a recorded attempt in the window, frame by frame as it was recorded; null when its scene cannot be loaded.</summary>
    public static ReplayResult? Replay(Recording recording, GameOptions options)
    {
        var (runtime, player) = GameApp.StartReplay(recording, options.ContentDir, options.Width, options.Height);
        if (!player.Begin()) return null;
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Title = $"Rondivex - replay of {recording.Scene} level {recording.Level}",
            ScreenshotPath = options.Screenshot,
            ScreenshotFrames = Math.Max(1, options.Frames),
            // A replay in the window keeps playing while the window is in the background.
            PauseWhenInactive = false,
            Feed = player.Next,
        };
        new DesktopHost(runtime, desktop).Run();
        return player.Result();
    }
}
