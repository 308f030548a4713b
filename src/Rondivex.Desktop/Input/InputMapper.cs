using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>What the window's devices report in one frame: the mouse in window pixels (origin top-left) and the keys.</summary>
internal interface IRawInput
{
    Vector2 MousePosition { get; }
    bool PrimaryPressed { get; }
    bool PrimaryDown { get; }
    bool PrimaryReleased { get; }
    bool KeyPressed(Key key);
    bool KeyReleased(Key key);

    /// <summary>The first gamepad's left stick, x right and y down as the device reports it; zero without a gamepad.</summary>
    Vector2 LeftStick { get; }

    /// <summary>A gamepad button, named by the key it stands for (south Enter, back Back, the pad's arrows), went down or up.</summary>
    bool PadPressed(Key key);
    bool PadReleased(Key key);
}

/// <summary>
/// Turns the window's devices into the runtime's input: the left mouse button is the primary touch,
/// in screen points with the origin at the bottom-left and y up; Escape is the back key. A gamepad's left stick
/// steers (outside a small dead zone), its south button is Enter, its back button the back key and its
/// direction pad the arrow keys.
/// </summary>
internal static class InputMapper
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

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

    public static void Apply(IRawInput raw, InputState input, int screenHeight)
    {
        var p = ToScreenPoint(raw.MousePosition, screenHeight);
        if (raw.PrimaryPressed) input.PressPointer(p);
        else if (raw.PrimaryDown) input.MovePointer(p);
        if (raw.PrimaryReleased) input.ReleasePointer(p);
        // The mouse also moves the pointer while no button is down (hovering), unless a touch is held by other means.
        if (!raw.PrimaryDown && !raw.PrimaryPressed && !raw.PrimaryReleased && !input.PointerHeld) input.MovePointer(p);
        foreach (var key in Keys)
        {
            if (raw.KeyPressed(key)) input.PressKey(key);
            if (raw.KeyReleased(key)) input.ReleaseKey(key);
        }
        foreach (var key in PadKeys)
        {
            if (raw.PadPressed(key)) input.PressKey(key, InputDevice.Gamepad);
            if (raw.PadReleased(key)) input.ReleaseKey(key);
        }
        input.MoveStick(StickValue(raw.LeftStick));
    }
}
