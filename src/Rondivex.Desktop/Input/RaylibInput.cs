using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>The mouse, the keyboard and the first gamepad of the raylib window.</summary>
internal sealed class RaylibInput : IRawInput
{
    static readonly Dictionary<Key, KeyboardKey> Map = BuildMap();

    static Dictionary<Key, KeyboardKey> BuildMap()
    {
        var m = new Dictionary<Key, KeyboardKey>
        {
            [Key.Back] = KeyboardKey.Escape, [Key.Space] = KeyboardKey.Space, [Key.Enter] = KeyboardKey.Enter,
            [Key.Tab] = KeyboardKey.Tab, [Key.Backspace] = KeyboardKey.Backspace, [Key.F11] = KeyboardKey.F11,
            [Key.F12] = KeyboardKey.F12, [Key.Up] = KeyboardKey.Up, [Key.Down] = KeyboardKey.Down,
            [Key.Left] = KeyboardKey.Left, [Key.Right] = KeyboardKey.Right,
        };
        for (var k = Key.A; k <= Key.Z; k++) m[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) m[k] = KeyboardKey.Zero + (k - Key.Digit0);
        return m;
    }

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
    public bool PrimaryPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool PrimaryDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool PrimaryReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool KeyPressed(Key key) => Map.TryGetValue(key, out var k) && Raylib.IsKeyPressed(k);
    public bool KeyReleased(Key key) => Map.TryGetValue(key, out var k) && Raylib.IsKeyReleased(k);
}
