using System.Numerics;

namespace Rondivex.Engine;

/// <summary>Keys the game reads. <see cref="Back"/> is the back key (Escape on the desktop).</summary>
public enum Key
{
    None, Back, Space, Enter, Tab, Backspace, F11, F12, Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>Kinds of device a player steers with.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Device state of the current frame, filled by the host (the window's mouse and keyboard, or a
/// scenario's injected events) before each frame. The left mouse button is the primary pointer.
/// Edge flags (down or up this frame) hold for one frame.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new(), down = new(), up = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>A gamepad's left stick, x right and y up (forward), each from -1 to 1, dead zone already cut away.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>
    /// How far the mouse wheel turned this frame, in notches: positive away from the player (scroll up), negative
    /// towards. Only lists of the interface read it; an attempt's recording leaves it out.
    /// </summary>
    public float Wheel { get; private set; }

    /// <summary>Adds a turn of the mouse wheel to this frame's, in notches.</summary>
    public void TurnWheel(float notches)
    {
        if (float.IsFinite(notches)) Wheel += notches;
    }

    /// <summary>Which kinds of device have been used since the runtime started.</summary>
    public bool KeyboardUsed { get; private set; }
    public bool GamepadUsed { get; private set; }

    /// <summary>
    /// The steering asked for by the arrow keys and the stick together: x right, y forward (up the screen),
    /// no longer than 1.
    /// </summary>
    public Vector2 Steer
    {
        get
        {
            var v = Stick;
            if (held.Contains(Key.Right)) v.X += 1;
            if (held.Contains(Key.Left)) v.X -= 1;
            if (held.Contains(Key.Up)) v.Y += 1;
            if (held.Contains(Key.Down)) v.Y -= 1;
            float length = v.Length();
            return length > 1f ? v / length : v;
        }
    }

    public void MoveStick(Vector2 value)
    {
        if (value != Vector2.Zero) GamepadUsed = true;
        Stick = value;
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) PointerDown = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2? position = null)
    {
        if (position.HasValue) PointerPosition = position.Value;
        if (PointerHeld) PointerUp = true;
        PointerHeld = false;
    }

    /// <summary>Presses a key; a gamepad's buttons arrive as the keys they stand for (south as Enter, back as Back).</summary>
    public void PressKey(Key key, InputDevice from = InputDevice.Keyboard)
    {
        if (from == InputDevice.Gamepad) GamepadUsed = true;
        else KeyboardUsed = true;
        if (held.Add(key))
        {
            down.Add(key);
            KeysChanged();
        }
    }

    public void ReleaseKey(Key key)
    {
        if (held.Remove(key))
        {
            up.Add(key);
            KeysChanged();
        }
    }

    public bool KeyHeld(Key key) => held.Contains(key);
    public bool KeyDown(Key key) => down.Contains(key);
    public bool KeyUp(Key key) => up.Contains(key);

    /// <summary>
    /// Uses up this frame's press of <paramref name="key"/>: true when it went down, and from then on nothing
    /// else sees it go down this frame (a text field typing into a dialog takes its keys from the game under it).
    /// </summary>
    public bool TakeKeyDown(Key key)
    {
        if (!down.Remove(key)) return false;
        KeysChanged();
        return true;
    }

    /// <summary>
    /// Everything a frame can read, for recording it. A value: the key lists are made again only after the keys
    /// changed, so a frame whose keys stay as they were allocates nothing.
    /// </summary>
    public FrameInput Snapshot() =>
        new(PointerPosition, PointerHeld, PointerDown, PointerUp, Sorted(held, ref heldKeys), Sorted(down, ref downKeys), Sorted(up, ref upKeys),
            Stick, KeyboardUsed, GamepadUsed);

    // The sorted keys of the last snapshot of each set, null after the set changed. Never changed once handed out.
    Key[]? heldKeys, downKeys, upKeys;

    static Key[] Sorted(HashSet<Key> keys, ref Key[]? last)
    {
        if (last != null) return last;
        if (keys.Count == 0) return last = Array.Empty<Key>();
        var a = keys.ToArray();
        Array.Sort(a);
        return last = a;
    }

    void KeysChanged() => heldKeys = downKeys = upKeys = null;

    /// <summary>Puts back exactly what a recorded frame read.</summary>
    public void Restore(FrameInput f)
    {
        PointerPosition = f.Pointer;
        PointerHeld = f.Held;
        PointerDown = f.Down;
        PointerUp = f.Up;
        Fill(held, f.KeysHeld);
        Fill(down, f.KeysDown);
        Fill(up, f.KeysUp);
        KeysChanged();
        Stick = f.Stick;
        KeyboardUsed = f.KeyboardUsed;
        GamepadUsed = f.GamepadUsed;
    }

    static void Fill(HashSet<Key> set, Key[]? keys)
    {
        set.Clear();
        if (keys != null)
            foreach (var k in keys) set.Add(k);
    }

    /// <summary>Clears the one-frame edges; called by the runtime at the end of each frame.</summary>
    internal void EndFrame()
    {
        PointerDown = PointerUp = false;
        Wheel = 0f;
        if (down.Count > 0) downKeys = null;
        if (up.Count > 0) upKeys = null;
        down.Clear();
        up.Clear();
    }
}

/// <summary>The current frame's input, read through <see cref="Runtime.Current"/>.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static bool GetKey(Key key) => S.KeyHeld(key);
    public static bool GetKeyDown(Key key) => S.KeyDown(key);
    public static bool GetKeyUp(Key key) => S.KeyUp(key);
    public static Vector2 Steer => S.Steer;
    public static float Wheel => S.Wheel;
}

/// <summary>
/// What one frame's input was: the pointer, the keys held and their edges (sorted; the default value has none),
/// the stick, and the devices used so far. A value, so recording a frame allocates nothing.
/// </summary>
public readonly record struct FrameInput(Vector2 Pointer, bool Held, bool Down, bool Up, Key[] KeysHeld, Key[] KeysDown, Key[] KeysUp, Vector2 Stick, bool KeyboardUsed, bool GamepadUsed)
{
    public bool Equals(FrameInput o) =>
        Pointer == o.Pointer && Held == o.Held && Down == o.Down && Up == o.Up && Stick == o.Stick
        && KeyboardUsed == o.KeyboardUsed && GamepadUsed == o.GamepadUsed
        && KeysHeld.AsSpan().SequenceEqual(o.KeysHeld) && KeysDown.AsSpan().SequenceEqual(o.KeysDown) && KeysUp.AsSpan().SequenceEqual(o.KeysUp);

    public override int GetHashCode() => HashCode.Combine(Pointer, Held, Down, Up, Stick, KeysHeld?.Length ?? 0, KeysDown?.Length ?? 0);
}
