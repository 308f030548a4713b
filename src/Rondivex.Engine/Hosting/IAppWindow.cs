namespace Rondivex.Engine;

/// <summary>
/// What the frame loop needs of a window: whether it is in the foreground, its size, whether the player
/// closed it, its devices and a way to show a frame. The desktop host implements it over the real window;
/// tests implement it over nothing, so the loop's rules run without a display.
/// </summary>
public interface IAppWindow
{
    /// <summary>The player asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }

    bool Minimised { get; }

    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Hands what the devices reported since the last frame to the runtime's input.</summary>
    void ReadInput(InputState input);

    /// <summary>Draws the runtime's world and interface, shows the frame and handles the window's pending events.</summary>
    void Present(Runtime runtime);

    /// <summary>Handles the window's pending events without drawing; the last frame stays on screen.</summary>
    void PollEvents();

    /// <summary>Brings the window to the front with the keyboard focus, where the desktop allows it.</summary>
    void Focus() { }
}

/// <summary>Seconds on a monotonic clock, and a way to wait for a moment on it.</summary>
public interface IFrameClock
{
    double Now { get; }

    /// <summary>Returns at <paramref name="moment"/> (at once when it has passed).</summary>
    void WaitUntil(double moment);
}
