using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>How the desktop window starts and what it does besides running the game.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Rondivex";

    /// <summary>A line drawn over the top of every frame by the host itself (a replay being watched says so), or none.</summary>
    public string? Caption { get; set; }

    /// <summary>
    /// The window's X11 class (WM_CLASS), by which the desktop matches the window to its desktop entry. The
    /// window library names the class after the title the window is created with, so the window is created
    /// under this name and takes <see cref="Title"/> right after; null keeps the title as the class.
    /// </summary>
    public string? WindowClass { get; set; }

    /// <summary>
    /// Paints the window's icon at the sizes it comes in (on a worker, after the first frame is on screen); null
    /// leaves the window without one.
    /// </summary>
    public Func<IReadOnlyList<SpritePicture>>? WindowIcon { get; set; }

    /// <summary>When set, a PNG of the window is written here after <see cref="ScreenshotFrames"/> frames and the app ends.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrames { get; set; } = 1;

    /// <summary>
    /// Where the window's place, size and fullscreen state are kept between starts; null opens it at the default
    /// place every time (screenshots, benchmarks). The saved size gives way to <see cref="SizeGiven"/>.
    /// </summary>
    public string? PlacementFile { get; set; }

    /// <summary>The size was asked for explicitly (on the command line) and wins over the saved one.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Starts covering the whole screen (F11 toggles it).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>
    /// What the window shows from the moment it opens until the first scene's frame (a gradient, top to bottom), so
    /// the player never sees it black; null leaves it as the window system gives it.
    /// </summary>
    public (Color Top, Color Bottom)? OpeningColours { get; set; }

    /// <summary>Soft shadows from the main light (when the light casts them).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Side of the square shadow map in texels. The map covers only where shadows can be seen, so 1024
    /// texels give about the sharpness 2048 gave a map round the whole view, at a quarter of the cost.
    /// </summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>
    /// Most pixels of the 3D scene's picture, over the game's own quality choice (<see cref="RenderQuality"/>);
    /// null leaves it to the game, 0 draws the scene at the window's full size.
    /// </summary>
    public int? PixelBudget { get; set; }

    /// <summary>Smooths edges with four samples a pixel (costly under software rendering).</summary>
    public bool Antialiasing { get; set; }

    /// <summary>Runs frames as fast as possible instead of at the game's target frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Steps the game by exactly one frame of the target rate (1/60 s) each frame, whatever the frame really
    /// took, so the work per frame and the picture at frame N do not depend on the machine (benchmarks).
    /// </summary>
    public bool FixedFrameClock { get; set; }

    /// <summary>Ends after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Pauses the game while the window is unfocused or minimised, as a phone pauses an app in the background.</summary>
    public bool PauseWhenInactive { get; set; } = true;

    /// <summary>
    /// Room for new objects a scene may make without a garbage collection stopping one of its frames (one
    /// collection is made as each scene enters; see <see cref="CollectionFreeScenes"/>); 0 leaves the collector
    /// to work as usual.
    /// </summary>
    public long CollectionFreeSceneBudget { get; set; } = CollectionFreeScenes.DefaultBudget;

    /// <summary>Called after each presented frame with its duration in milliseconds (benchmarks).</summary>
    public Action<double>? FrameTimeObserver { get; set; }

    /// <summary>Keeps still shadow casters in a layer of their own (false: the whole map drawn every frame, for comparing pictures).</summary>
    internal bool ShadowLayers { get; set; } = true;

    /// <summary>Keeps the interface in a texture, drawn anew only when it changed (false: drawn every frame, for comparing pictures).</summary>
    internal bool InterfaceCache { get; set; } = true;

    /// <summary>Sees what the world renderer draws each frame (benchmarks dump it to draw in another program).</summary>
    internal IWorldWatcher? WorldWatcher { get; set; }

    /// <summary>Frames fed instead of the devices and the clock (a replay); see <see cref="FrameLoopOptions.Feed"/>.</summary>
    public Func<InputState, float?>? Feed { get; set; }
}
