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
}

/// <summary>
/// Turns the window's devices into the runtime's input: the left mouse button is the primary touch,
/// in screen points with the origin at the bottom-left and y up; Escape is the back key.
/// </summary>
internal static class InputMapper
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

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
    }
}
