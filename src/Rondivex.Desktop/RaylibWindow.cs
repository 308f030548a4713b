using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// The raylib window as the frame loop sees it: focus, size and close from the window, the mouse and keys
/// as input, and a frame drawn by the world and interface renderers. F11 switches fullscreen. When a
/// screenshot is asked for, the frame it is taken from is the last one.
/// </summary>
internal sealed class RaylibWindow(WorldRenderer world, CanvasRenderer ui, SceneTarget scene, InterfaceCache? kept, DesktopOptions options) : IAppWindow
{
    readonly RaylibInput devices = new();
    readonly InputMapper mapper = new();
    int presented;

    /// <summary>Whether the screenshot asked for was written; null until it was taken.</summary>
    public bool? ScreenshotSaved { get; private set; }

    public bool ShouldClose => ScreenshotSaved != null || Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimised => Raylib.IsWindowMinimized();
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    public void ReadInput(InputState input)
    {
        mapper.Apply(devices, input, Height);
        if (input.KeyDown(Key.F11)) DesktopHost.ToggleFullscreen();
    }

    public void Present(Runtime runtime)
    {
        int width = Width, height = Height;
        Raylib.BeginDrawing();
        // The scene may be drawn smaller than the window (the quality's pixel budget) and scaled up; the
        // interface is drawn over it at the window's full size.
        world.Prepare(runtime, width / (float)Math.Max(1, height));
        scene.Begin(width, height, options.PixelBudget ?? RenderQuality.Of(runtime).PixelBudget);
        world.Draw(runtime, scene.Width, scene.Height);
        scene.End(width, height);
        if (presented == 0) StartupTrace.Mark("first frame: world drawn");
        long partStart = FrameProbe.Now;
        // The interface is kept in a texture and drawn anew only when something in it changed.
        ui.Draw(runtime, width, height, kept);
        if (options.Caption != null) ui.DrawCaption(options.Caption, width, height);
        ui.Warm(runtime, world);
        DriverWait.IfProbing();
        FrameProbe.Add(FramePart.Interface, partStart);
        presented++;
        // Read back before the buffers swap: afterwards the back buffer holds nothing defined.
        if (options.ScreenshotPath != null && presented >= Math.Max(1, options.ScreenshotFrames))
            ScreenshotSaved = Screenshot.Save(options.ScreenshotPath);
        if (presented == 1)
        {
            StartupTrace.Mark("first frame: interface drawn");
            // A window still hidden (its first scene was ready as it opened: DesktopHost) is shown just before the
            // buffers swap, so that it appears holding this frame.
            if (Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        partStart = FrameProbe.Now;
        Raylib.EndDrawing();
        FrameProbe.Add(FramePart.Present, partStart);
        if (presented == 1) Log.Info($"desktop: first frame on screen {StartupClock.SinceProcessStart():0} ms after the process started");
    }

    public void PollEvents() => Raylib.PollInputEvents();

    public void Focus()
    {
        // A window brought back from the task bar (a click on a reminder) is restored first.
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }
}
