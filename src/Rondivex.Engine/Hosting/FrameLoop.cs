namespace Rondivex.Engine;

/// <summary>How the frame loop paces and ends a run.</summary>
public sealed class FrameLoopOptions
{
    /// <summary>The rate frames are held to when the game sets none.</summary>
    public int DefaultFrameRate { get; set; } = 60;

    /// <summary>Pauses the game while the window is unfocused or minimised, as a phone pauses an app in the background.</summary>
    public bool PauseWhenInactive { get; set; } = true;

    /// <summary>How often a paused app looks at its window's events, in seconds.</summary>
    public double PausedPollInterval { get; set; } = 0.1;

    /// <summary>Runs frames as fast as possible instead of at the target rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Steps the game by exactly one frame of the target rate each frame, whatever the frame really took, so the
    /// work per frame and the picture at frame N do not depend on the machine (benchmarks, recorded runs).
    /// </summary>
    public bool FixedFrameClock { get; set; }

    /// <summary>Ends after this many presented frames (0: run until the window closes or the game quits).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Called after each presented frame with its duration in milliseconds (benchmarks).</summary>
    public Action<double>? FrameTimeObserver { get; set; }

    /// <summary>
    /// Feeds the frames instead of the devices and the clock (a replay): sets the frame's input and returns the
    /// real time the frame takes, or null when there are no more frames, which ends the run.
    /// </summary>
    public Func<InputState, float?>? Feed { get; set; }

    /// <summary>Called when the app goes to the background (true) or comes back (false), after the game was told.</summary>
    public Action<bool>? PauseChanged { get; set; }
}

/// <summary>
/// The rules of a run in a window: one frame reads the devices, steps the runtime by the real time that passed
/// (its fixed physics steps run inside), draws and waits for the next frame at the game's target rate. While the
/// window is unfocused or minimised the app is paused: the game is told, nothing is stepped or drawn, and the
/// window's events are looked at a few times a second only. The first frame, and the first after a pause, count
/// as one ordinary frame, so time spent away does not arrive all at once. The run ends when the window closes,
/// the game quits or the frame limit is reached.
/// </summary>
public sealed class FrameLoop(Runtime runtime, IAppWindow window, IFrameClock clock, FrameLoopOptions options)
{
    public Runtime Runtime { get; } = runtime;
    public FrameLoopOptions Options { get; } = options;

    public bool Paused { get; private set; }

    readonly InputState ignoredInput = new();

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs until the end; returns the number of frames drawn.</summary>
    public int Run()
    {
        var device = DeviceServices.Of(Runtime);
        bool everFocused = false, resumed = true;
        double frameStart = clock.Now;
        while (!window.ShouldClose)
        {
            double now = clock.Now;
            double delta = now - frameStart;
            frameStart = now;
            if (device.TakeFocusRequest()) window.Focus();

            bool inactive = Inactive(ref everFocused);
            if (inactive != Paused)
            {
                Paused = inactive;
                Log.Info(Paused ? "app paused" : "app resumed");
                Runtime.AppPause(Paused);
                Options.PauseChanged?.Invoke(Paused);
                if (!Paused) resumed = true;
            }
            if (Paused)
            {
                window.PollEvents();
                if (Inactive(ref everFocused)) clock.WaitUntil(frameStart + Options.PausedPollInterval);
                continue;
            }

            int rate = Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : Options.DefaultFrameRate;
            Runtime.ScreenWidth = window.Width;
            Runtime.ScreenHeight = window.Height;
            float step = resumed || Options.FixedFrameClock ? 1f / rate : (float)delta;
            if (Options.Feed != null)
            {
                // The window's events are still read (to notice it closing); the frame comes from the feed.
                window.ReadInput(ignoredInput);
                if (Options.Feed(Runtime.Input) is not { } fed) break;
                step = fed;
            }
            else window.ReadInput(Runtime.Input);
            if (Frames == 0) StartupTrace.Mark("first frame: stepping");
            Runtime.Step(step);
            if (Frames == 0) StartupTrace.Mark("first frame: stepped");
            resumed = false;
            if (device.QuitRequested) break;

            window.Present(Runtime);
            if (Frames == 0) StartupTrace.Mark(StartupTrace.FirstFrame);
            Frames++;
            Options.FrameTimeObserver?.Invoke((clock.Now - frameStart) * 1000.0);
            if (Options.MaxFrames > 0 && Frames >= Options.MaxFrames) break;
            if (!Options.Uncapped) clock.WaitUntil(frameStart + 1.0 / rate);
        }
        return Frames;
    }

    bool Inactive(ref bool everFocused)
    {
        // A window that never had focus (as under a bare virtual display) is not "in the background".
        bool focused = window.Focused;
        everFocused |= focused;
        return Options.PauseWhenInactive && (window.Minimised || (everFocused && !focused));
    }
}
