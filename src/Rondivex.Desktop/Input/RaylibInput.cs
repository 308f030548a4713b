/*
 * Translates raylib's mouse, keyboard and gamepad readings into the engine's keys for
 * InputMapper.Apply. TakeEdges drains the DeviceEvents queue when the hooks are installed and
 * otherwise asks raylib about each mapped control. One key table serves both routes, read forwards
 * when polling and inverted when decoding events. The gamepad, wheel and mouse position are polled
 * on either route.
 */
using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// The mouse, the keyboard and the first gamepad of the raylib window. With the device events hooked, every press and release is
/// reported in order; without them, the edges are read from the state at the end of each event poll.
/// </summary>
internal sealed class RaylibInput : IRawInput
{
    static readonly Dictionary<Key, KeyboardKey> Map = BuildMap();
    /// <summary>
    /// Must stay below Map, since static initialisers run in textual order. Two keys sharing one
    /// keyboard code would make ToDictionary throw.
    /// </summary>
    static readonly Dictionary<int, Key> FromCode = Map.ToDictionary(kv => (int)kv.Value, kv => kv.Key);

    readonly List<DeviceEvent> events = new(32);

    static Dictionary<Key, KeyboardKey> BuildMap()
    {
        var m = new Dictionary<Key, KeyboardKey>
        {
            [Key.Back] = KeyboardKey.Escape, [Key.Space] = KeyboardKey.Space, [Key.Enter] = KeyboardKey.Enter,
            [Key.Tab] = KeyboardKey.Tab, [Key.Backspace] = KeyboardKey.Backspace, [Key.F11] = KeyboardKey.F11,
            [Key.F12] = KeyboardKey.F12, [Key.Up] = KeyboardKey.Up, [Key.Down] = KeyboardKey.Down,
            [Key.Left] = KeyboardKey.Left, [Key.Right] = KeyboardKey.Right,
        };
        // Relies on both enums numbering letters consecutively: Key.C is 2 past Key.A, so it maps
        // to KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) m[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) m[k] = KeyboardKey.Zero + (k - Key.Digit0);
        return m;
    }

    /// <summary>
    /// Covers the same keys as InputMapper.PadKeys; for any other key PadPressed and PadReleased
    /// return false.
    /// </summary>
    static readonly Dictionary<Key, GamepadButton> PadMap = new()
    {
        [Key.Enter] = GamepadButton.RightFaceDown, [Key.Back] = GamepadButton.MiddleLeft,
        [Key.Up] = GamepadButton.LeftFaceUp, [Key.Down] = GamepadButton.LeftFaceDown,
        [Key.Left] = GamepadButton.LeftFaceLeft, [Key.Right] = GamepadButton.LeftFaceRight,
    };

    const int Pad = 0;

    public Vector2 LeftStick => Raylib.IsGamepadAvailable(Pad)
        ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
        : Vector2.Zero;

    public bool PadPressed(Key key) => Raylib.IsGamepadAvailable(Pad) && PadMap.TryGetValue(key, out var b) && Raylib.IsGamepadButtonPressed(Pad, b);
    public bool PadReleased(Key key) => Raylib.IsGamepadAvailable(Pad) && PadMap.TryGetValue(key, out var b) && Raylib.IsGamepadButtonReleased(Pad, b);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public float WheelMove => Raylib.GetMouseWheelMove();

    public void TakeEdges(List<InputEdge> into)
    {
        if (DeviceEvents.Installed)
        {
            // Take appends to the list, so without this clear the previous call's events would be
            // reported again.
            events.Clear();
            DeviceEvents.Take(events);
            // Mouse buttons other than the left and keys absent from Map are dropped here.
            foreach (var e in events)
            {
                // The window's event layer numbers keys and buttons as raylib does.
                if (e.IsMouse) { if (e.Code == (int)MouseButton.Left) into.Add(InputEdge.Pointer(e.Down)); }
                else if (FromCode.TryGetValue(e.Code, out var key)) into.Add(new InputEdge(key, e.Down));
            }
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) into.Add(InputEdge.Pointer(true));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) into.Add(InputEdge.Pointer(false));
        // Edges come out in Map's enumeration order here, not in the order the keys were struck.
        foreach (var (key, code) in Map)
        {
            if (Raylib.IsKeyPressed(code)) into.Add(new InputEdge(key, true));
            if (Raylib.IsKeyReleased(code)) into.Add(new InputEdge(key, false));
        }
    }
}
