using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.App;

/// <summary>Puts a running app into a desktop window.</summary>
public static class WindowRun
{
    /// <summary>
    /// The game's start in a window: the content and the first scene are made ready on a worker thread while
    /// the window opens, so the two waits overlap before the first frame.
    /// </summary>
    /// <param name="frameTimeObserver">Told the duration of each presented frame (the start-up benchmark watches for the first).</param>
    /// <param name="servicesReady">Waits for the desktop's services (crash reporting, notifications) that the first scene's components look for; called on the worker before the scene loads.</param>
    public static int Launch(GameOptions options, Action<double>? frameTimeObserver = null, Action? servicesReady = null)
    {
        Runtime? started = null;
        var host = new DesktopHost(() =>
        {
            StartupTrace.Mark("preparing the runtime");
            started = GameApp.StartRun(options.ContentDir, options.Width, options.Height);
            StartupTrace.Mark("runtime started");
            string scene = options.Scene ?? GameApp.FirstScene;
            if (scene == GameApp.FirstScene) GameApp.PrepareFirstFramePictures(started);
            servicesReady?.Invoke();
            bool loaded = started.LoadSceneNow(scene);
            StartupTrace.Mark("first scene loaded");
            return loaded ? started : null;
        }, DesktopOptionsFor(options, frameTimeObserver));
        // The launcher's sky from the window's first moment, not a black window while the first scene loads.
        if ((options.Scene ?? GameApp.FirstScene) == GameApp.FirstScene)
            host.Options.OpeningColours = (Color.FromHex(GameApp.LauncherSkyTop), Color.FromHex(GameApp.LauncherSkyBottom));
        int code = host.Run();
        if (started != null)
        {
            RecordLastAttempt(started);
            started.Dispose();
        }
        return code;
    }

    /// <summary>Puts a runtime a scenario has brought where it should be into a window.</summary>
    public static int Run(Runtime runtime, GameOptions options)
    {
        int code = new DesktopHost(runtime, DesktopOptionsFor(options, null)).Run();
        RecordLastAttempt(runtime);
        runtime.Dispose();
        return code;
    }

    /// <summary>The attempt on screen when the window closes is recorded too.</summary>
    static void RecordLastAttempt(Runtime runtime)
    {
        var recorder = AttemptRecorder.Of(runtime);
        recorder?.Stop("stop");
        recorder?.Flush();
    }

    static DesktopOptions DesktopOptionsFor(GameOptions options, Action<double>? frameTimeObserver)
    {
        var desktop = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrames = Math.Max(1, options.Frames),
            FrameTimeObserver = frameTimeObserver,
            Title = AppIdentity.Name,
            WindowClass = AppIdentity.WindowClass,
            WindowIcon = GameArt.WindowIcons,
        };
        if (options.Screenshot == null && options.Frames > 0) desktop.MaxFrames = options.Frames;
        if (options.CrashAfter > 0)
        {
            int frames = 0;
            desktop.FrameTimeObserver = ms =>
            {
                frameTimeObserver?.Invoke(ms);
                if (++frames == options.CrashAfter) throw new DeliberateCrashException($"stopped on purpose after {frames} frames (--crash-after)");
            };
        }
        // A player's window opens where it was left; screenshots and timed runs always open at the same place and size.
        if (options.Screenshot == null && options.Frames <= 0)
        {
            desktop.PlacementFile = Path.Combine(DataFolder.Resolve(options.DataDir), WindowPlacement.FileName);
            desktop.SizeGiven = options.SizeGiven;
        }
        return desktop;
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
            Title = $"{AppIdentity.Name} - replay of {recording.Scene} level {recording.Level}",
            Caption = options.Caption,
            WindowClass = AppIdentity.WindowClass,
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
