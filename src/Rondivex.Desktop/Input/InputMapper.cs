using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>The primary touch (the left mouse button) or a key going down or up.</summary>
internal readonly record struct InputEdge(Key Key, bool Down)
{
    /// <summary>The left mouse button is not a key; it is the touch.</summary>
    public bool IsPointer => Key == Key.None;

    public static InputEdge Pointer(bool down) => new(Key.None, down);
}

/// <summary>What the window's devices report: the mouse in window pixels (origin top-left), and every press and release since the last frame, in order.</summary>
internal interface IRawInput
{
    Vector2 MousePosition { get; }
    void TakeEdges(List<InputEdge> into);

    /// <summary>The first gamepad's left stick, x right and y down as the device reports it; zero without a gamepad.</summary>
    Vector2 LeftStick { get; }

    /// <summary>A gamepad button, named by the key it stands for (south Enter, back Back, the pad's arrows), went down or up.</summary>
    bool PadPressed(Key key);
    bool PadReleased(Key key);

    /// <summary>Notches the mouse wheel turned since the last poll, positive away from the player.</summary>
    float WheelMove => 0f;
}

/// <summary>
/// Turns the window's devices into the runtime's input: the left mouse button is the primary touch, in screen
/// points with the origin at the bottom-left and y up; Escape is the back key. A press and its release within one
/// frame (a touchpad tap, a quick key tap) reach the game as a press in that frame and a release in the next,
/// so the game sees the control held for one frame, as it would a slower tap. A gamepad's left stick steers
/// (outside a small dead zone), its south button is Enter, its back button the back key and its direction pad
/// the arrow keys.
/// </summary>
internal sealed class InputMapper
{
    readonly List<InputEdge> edges = new(32), later = new(8);
    readonly HashSet<Key> pressedNow = new(), releasedNow = new();
    bool pointerPressedNow, pointerReleasedNow, mouseHolds;

    /// <summary>The keys a gamepad's buttons stand for.</summary>
    public static readonly Key[] PadKeys = { Key.Enter, Key.Back, Key.Up, Key.Down, Key.Left, Key.Right };

    /// <summary>Stick travel ignored around the middle, where worn sticks rest.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>The stick with its dead zone cut away and the rest stretched back to 0..1; y turned to point up.</summary>
    public static Vector2 StickValue(Vector2 raw)
    {
        var v = new Vector2(raw.X, -raw.Y);
        float length = v.Length();
        if (length <= DeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return v / length * scaled;
    }

    /// <summary>The window's top-left pixel position as a screen point (bottom-left origin).</summary>
    public static Vector2 ToScreenPoint(Vector2 windowPixel, int screenHeight) => new(windowPixel.X, screenHeight - windowPixel.Y);

    public void Apply(IRawInput raw, InputState input, int screenHeight)
    {
        var p = ToScreenPoint(raw.MousePosition, screenHeight);
        edges.Clear();
        edges.AddRange(later);
        later.Clear();
        raw.TakeEdges(edges);
        pressedNow.Clear();
        releasedNow.Clear();
        pointerPressedNow = pointerReleasedNow = false;

        foreach (var e in edges)
        {
            // An edge that would undo one already given this frame waits for the next frame, with all after it for that control.
            if (WaitsForNextFrame(e)) { later.Add(e); continue; }
            if (e.IsPointer)
            {
                if (e.Down) { input.PressPointer(p); pointerPressedNow = mouseHolds = true; }
                else { input.ReleasePointer(p); pointerReleasedNow = true; mouseHolds = false; }
            }
            else if (e.Down) { input.PressKey(e.Key); pressedNow.Add(e.Key); }
            else { input.ReleaseKey(e.Key); releasedNow.Add(e.Key); }
        }
        foreach (var key in PadKeys)
        {
            if (raw.PadPressed(key)) input.PressKey(key, InputDevice.Gamepad);
            if (raw.PadReleased(key)) input.ReleaseKey(key);
        }
        input.MoveStick(StickValue(raw.LeftStick));
        input.TurnWheel(raw.WheelMove);
        // The mouse moves the pointer while its button holds it and while nothing does (hovering), not a touch held by other means.
        if (mouseHolds || !input.PointerHeld) input.MovePointer(p);
    }

    bool WaitsForNextFrame(InputEdge e)
    {
        if (later.Exists(l => l.Key == e.Key)) return true;
        if (e.IsPointer) return e.Down ? pointerReleasedNow || pointerPressedNow : pointerPressedNow || pointerReleasedNow;
        return e.Down ? releasedNow.Contains(e.Key) || pressedNow.Contains(e.Key) : pressedNow.Contains(e.Key) || releasedNow.Contains(e.Key);
    }
}
