using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Runs a runtime in a desktop window: each frame it reads the mouse and keys, steps the runtime by
/// the real time that passed, draws the 3D world and the interface, and waits for the next frame at
/// the game's target frame rate (60 when the game sets none). The left mouse button is the touch,
/// Escape the back key, F11 switches fullscreen. Losing focus or being minimised pauses the app.
/// </summary>
public sealed class DesktopHost(Runtime runtime, DesktopOptions options)
{
    const int DefaultFrameRate = 60;

    public Runtime Runtime { get; } = runtime;
    public DesktopOptions Options { get; } = options;

    /// <summary>Opens the window and runs until it is closed, the game quits, or the screenshot is taken. Returns the process exit code.</summary>
    public int Run()
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Log.Error("desktop: " + reason);
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, Options.Width), Math.Max(64, Options.Height), Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("desktop: the window could not be opened");
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(0);
        if (Options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var audio = AudioSystem.Of(Runtime);
        var sound = OpenAudio();
        if (sound != null) audio.Backend = sound;
        var device = DeviceServices.Of(Runtime);
        device.UrlOpener ??= SystemUrlOpener.Open;
        ReadMonitor(device);

        var textures = new TextureLibrary();
        var fonts = new FontLibrary();
        var world = new WorldRenderer(textures, fonts, Options.Shadows ? Options.ShadowMapSize : 0) { Shadows = Options.Shadows };
        var ui = new CanvasRenderer(textures, fonts);
        try
        {
            return Loop(world, ui, audio, device);
        }
        finally
        {
            world.Dispose();
            fonts.Dispose();
            textures.Dispose();
            if (sound != null)
            {
                audio.Backend = new SilentAudioBackend();
                sound.Dispose();
            }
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

    int Loop(WorldRenderer world, CanvasRenderer ui, AudioSystem audio, DeviceServices device)
    {
        var pacer = new FramePacer();
        var input = new RaylibInput();
        int frames = 0;
        bool paused = false, everFocused = false, resumed = true;
        pacer.BeginFrame();
        while (!Raylib.WindowShouldClose())
        {
            double delta = pacer.BeginFrame();
            int rate = Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : DefaultFrameRate;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            Runtime.ScreenWidth = width;
            Runtime.ScreenHeight = height;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            // A window that never had focus (as under a bare virtual display) is not "in the background".
            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            bool inactive = Options.PauseWhenInactive && (Raylib.IsWindowMinimized() || (everFocused && !focused));
            if (inactive != paused)
            {
                paused = inactive;
                Log.Info(paused ? "app paused" : "app resumed");
                Runtime.AppPause(paused);
                audio.SetPaused(paused);
                if (!paused) resumed = true;
            }
            if (!paused)
            {
                InputMapper.Apply(input, Runtime.Input, height);
                // The first frame, and the first after a pause, count as one ordinary frame.
                Runtime.Step(resumed ? 1f / rate : (float)delta);
                resumed = false;
            }
            if (device.QuitRequested) break;

            Raylib.BeginDrawing();
            world.Render(Runtime, width, height);
            ui.Draw(Runtime, width, height);
            frames++;
            if (Options.ScreenshotPath != null && frames >= Math.Max(1, Options.ScreenshotFrames))
            {
                bool saved = Screenshot.Save(Options.ScreenshotPath);
                Raylib.EndDrawing();
                return saved ? 0 : 1;
            }
            Raylib.EndDrawing();
            Options.FrameTimeObserver?.Invoke(pacer.Elapsed * 1000.0);
            if (Options.MaxFrames > 0 && frames >= Options.MaxFrames) break;
            pacer.WaitForFrameEnd(Options.Uncapped ? 0 : rate);
        }
        return 0;
    }
}
