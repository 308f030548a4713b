using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Drives a runtime without a window: a virtual clock advanced by a fixed frame time, a virtual screen,
/// and injected pointer and key input at screen coordinates (origin bottom-left, y up).
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
        Runtime.Current = runtime;
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds each stepped frame takes on the virtual clock.</summary>
    public float FrameTime { get; set; }

    public void SetScreen(int width, int height)
    {
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
    }

    /// <summary>Loads a scene at once, between frames.</summary>
    public bool LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Frame() => Runtime.Step(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of virtual real time have passed.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Frames(Math.Max(0, frames));
    }

    /// <summary>Steps frames until the condition holds or the time runs out; true when it held.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void PointerDown(float x, float y) => Runtime.Input.PressPointer(new Vector2(x, y));
    public void PointerMove(float x, float y) => Runtime.Input.MovePointer(new Vector2(x, y));
    public void PointerUp() => Runtime.Input.ReleasePointer();
    public void PointerUp(float x, float y) => Runtime.Input.ReleasePointer(new Vector2(x, y));

    /// <summary>Presses at the point, lets one frame run, and releases: a tap.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Frame();
        PointerUp(x, y);
        Frame();
    }

    /// <summary>Holds the pointer and moves it in equal steps from one point to another over <paramref name="frames"/> frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        PointerDown(from.X, from.Y);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames).X, Vector2.Lerp(from, to, i / (float)frames).Y);
            Frame();
        }
        if (release)
        {
            PointerUp(to.X, to.Y);
            Frame();
        }
    }

    public void KeyDown(Key key, InputDevice from = InputDevice.Keyboard) => Runtime.Input.PressKey(key, from);
    public void KeyUp(Key key) => Runtime.Input.ReleaseKey(key);

    /// <summary>Holds a gamepad's left stick there (x right, y forward, -1 to 1) until moved again.</summary>
    public void Stick(float x, float y) => Runtime.Input.MoveStick(new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f)));

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the player) in one frame.</summary>
    public void Wheel(float notches)
    {
        Runtime.Input.TurnWheel(notches);
        Frame();
    }

    /// <summary>Presses a key (or the gamepad button standing for it) for one frame.</summary>
    public void KeyPress(Key key, InputDevice from = InputDevice.Keyboard)
    {
        KeyDown(key, from);
        Frame();
        KeyUp(key);
        Frame();
    }

    public SceneObject? Find(string name) => SceneObject.Find(name);
}
