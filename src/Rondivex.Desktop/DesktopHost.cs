using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: opens the window, the sound device and the renderers, and hands
/// them to the engine's <see cref="FrameLoop"/>, which reads the mouse and keys, steps the runtime, draws
/// and paces the frames at the game's target rate (60 when the game sets none), and pauses the app while
/// the window is unfocused or minimised. The left mouse button is the touch, Escape the back key, F11
/// switches fullscreen.
/// </summary>
public sealed class DesktopHost
{
    const int DefaultFrameRate = 60;
    const int MinWidth = 180, MinHeight = 320;

    readonly Func<Runtime?>? prepare;
    Runtime? runtime;

    public DesktopHost(Runtime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        Options = options;
    }

    /// <summary>
    /// A host whose runtime is made by <paramref name="prepare"/> (saved values, content, the first scene) on a
    /// worker thread while the window opens, so the two waits overlap at start-up. The runtime is not touched
    /// here until <paramref name="prepare"/> has returned it; null ends the run with exit code 1.
    /// </summary>
    public DesktopHost(Func<Runtime?> prepare, DesktopOptions options)
    {
        this.prepare = prepare;
        Options = options;
    }

    public Runtime Runtime => runtime ?? throw new InvalidOperationException("the runtime is still being prepared");
    public DesktopOptions Options { get; }

    /// <summary>Opens the window and runs until it is closed, the game quits, or the screenshot is taken. Returns the process exit code.</summary>
    public int Run()
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Log.Error("desktop: " + reason);
            return 3;
        }
        var preparing = prepare != null ? Task.Run(prepare) : null;
        try
        {
            return Open(preparing);
        }
        finally
        {
            // Whatever happened to the window, the preparation is not left running behind it.
            try { preparing?.Wait(); } catch (AggregateException) { }
        }
    }

    /// <summary>Fills the new (hidden) window with the opening colours, shows it and fills it again, while the first scene is still being made ready.</summary>
    void PaintOpening()
    {
        if (Options.OpeningColours is not { } c) return;
        void Paint()
        {
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WorldRenderer.ToRaylib(c.Top), WorldRenderer.ToRaylib(c.Bottom));
            Raylib.EndDrawing();
        }
        Paint();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Paint();
        StartupTrace.Mark("opening colours on screen");
    }

    int Open(Task<Runtime?>? preparing)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRendererThreads.Apply();
        // The fonts' glyphs are drawn on worker threads once the first frame is on screen.
        var fonts = new FontLibrary();
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        // With opening colours the window is shown only once it holds them: a window shown at once is black until
        // the graphics behind it are set up.
        if (Options.OpeningColours != null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var saved = Options.PlacementFile != null ? WindowPlacement.Load(Options.PlacementFile) : null;
        if (saved != null && Options.SizeGiven) saved = saved with { Width = Options.Width, Height = Options.Height };
        StartupTrace.Mark("opening the window");
        // A saved size reaches the window only once it is fitted to a monitor, which can be asked about only
        // once the window exists: a size no display takes (a hand-edited file, a monitor gone) must never open
        // it. So it opens at the default size and is then moved and sized to its saved place.
        string createdAs = Options.WindowClass ?? Options.Title;
        Raylib.InitWindow(Math.Clamp(Options.Width, 64, WindowPlacement.MaxSide), Math.Clamp(Options.Height, 64, WindowPlacement.MaxSide), createdAs);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("desktop: the window could not be opened");
            fonts.Dispose();
            return 3;
        }
        if (Options.Title != createdAs) Raylib.SetWindowTitle(Options.Title);
        StartupTrace.Mark("window open");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(0);
        if (saved != null) Restore(saved);
        if (Options.Fullscreen && !Fullscreen) ToggleFullscreen();
        // Shown where it was left, holding the opening colours while the first scene is still being made ready.
        // When it is ready already there is nothing to cover: the window is shown with the first frame itself
        // (RaylibWindow.Present), which is then on screen sooner by two frames of colours.
        if (preparing is not { IsCompleted: true }) PaintOpening();
        DeviceEvents.Install();

        if (preparing != null)
        {
            Runtime? prepared;
            try
            {
                prepared = preparing.GetAwaiter().GetResult();
            }
            catch
            {
                fonts.Dispose();
                Raylib.CloseWindow();
                throw;
            }
            if (prepared == null)
            {
                fonts.Dispose();
                Raylib.CloseWindow();
                return 1;
            }
            runtime = prepared;
            StartupTrace.Mark("runtime ready");
        }

        var audio = AudioSystem.Of(Runtime);
        var device = DeviceServices.Of(Runtime);
        device.UrlOpener ??= SystemUrlOpener.Open;
        ReadMonitor(device);

        var collection = Options.CollectionFreeSceneBudget > 0 ? Runtime.AddSystem(new CollectionFreeScenes(Options.CollectionFreeSceneBudget)) : null;

        var textures = new TextureLibrary();
        var world = new WorldRenderer(textures, fonts, Options.Shadows ? Options.ShadowMapSize : 0) { Shadows = Options.Shadows, ShadowLayers = Options.ShadowLayers, Watcher = Options.WorldWatcher };
        var ui = new CanvasRenderer(textures, fonts);
        var scene = new SceneTarget();
        var kept = Options.InterfaceCache ? new InterfaceCache() : null;
        StartupTrace.Mark("renderers made");
        try
        {
            return Loop(world, ui, scene, kept, audio, fonts);
        }
        finally
        {
            collection?.Dispose();
            scene.Dispose();
            kept?.Dispose();
            world.Dispose();
            fonts.Dispose();
            textures.Dispose();
            if (sound != null)
            {
                audio.Backend = new SilentAudioBackend();
                sound.Dispose();
                sound = null;
            }
            if (Options.PlacementFile != null) Current().Save(Options.PlacementFile);
            Raylib.CloseWindow();
        }
    }

    /// <summary>The monitor's size in pixels and, where it reports its physical width, its dots per inch.</summary>
    static void ReadMonitor(DeviceServices device)
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        int mm = Raylib.GetMonitorPhysicalWidth(m);
        device.MonitorPixels = new System.Numerics.Vector2(w, h);
        device.ScreenDpi = w > 0 && mm > 0 ? w / (mm / 25.4f) : 0f;
        Log.Info(device.ScreenDpi > 0
            ? $"desktop: monitor {w} x {h} pixels, {mm} mm wide ({device.ScreenDpi:0} dpi)"
            : $"desktop: monitor {w} x {h} pixels; no physical size reported");
    }

    static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window back where it was, on a monitor that is present, at a size that fits it.</summary>
    static void Restore(WindowPlacement saved)
    {
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fit = saved.FitTo(monitors, MinWidth, MinHeight);
        if (fit == null) return;
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition(fit.X, fit.Y);
        if (fit.Fullscreen) ToggleFullscreen();
    }

    static WindowPlacement? windowed;

    /// <summary>Switches between covering the screen and a window, remembering the window's place to return to.</summary>
    internal static void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's place now; while it covers the screen, the place it returns to.</summary>
    static WindowPlacement Current()
    {
        if (Fullscreen && windowed != null) return windowed with { Fullscreen = true };
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Fullscreen);
    }

    static RaylibAudioBackend? OpenAudio()
    {
        // Raylib and ALSA report a missing device at length; one line of ours says what it means.
        AlsaErrorSilencer.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var backend = RaylibAudioBackend.TryOpen();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (backend == null) Log.Warning("audio: no sound device could be opened; the game runs silently");
        return backend;
    }

    RaylibAudioBackend? sound;
    bool soundTried;

    /// <summary>
    /// The sound device opens once the first frame is on screen (opening it takes milliseconds the first frame
    /// need not wait for). Until then sounds are silent; those still playing start again on the device.
    /// </summary>
    void OpenSoundAfterFirstFrame(AudioSystem audio)
    {
        if (soundTried) return;
        soundTried = true;
        sound = OpenAudio();
        if (sound != null) audio.Backend = sound;
        StartupTrace.Mark("audio open");
    }

    int Loop(WorldRenderer world, CanvasRenderer ui, SceneTarget scene, InterfaceCache? kept, AudioSystem audio, FontLibrary fonts)
    {
        var window = new RaylibWindow(world, ui, scene, kept, Options);
        var observer = Options.FrameTimeObserver;
        var icon = new WindowIcon(Options.WindowIcon);
        var loop = new FrameLoop(Runtime, window, new RealFrameClock(), new FrameLoopOptions
        {
            DefaultFrameRate = DefaultFrameRate,
            PauseWhenInactive = Options.PauseWhenInactive,
            Uncapped = Options.Uncapped,
            FixedFrameClock = Options.FixedFrameClock,
            MaxFrames = Options.MaxFrames,
            FrameTimeObserver = ms =>
            {
                OpenSoundAfterFirstFrame(audio);
                fonts.Start();
                icon.AfterFrame();
                observer?.Invoke(ms);
            },
            Feed = Options.Feed,
        });
        loop.Run();
        return window.ScreenshotSaved == false ? 1 : 0;
    }
}
