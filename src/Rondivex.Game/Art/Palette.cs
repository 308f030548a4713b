/*
 * Holds the fixed colours shared by the painting code, created once when the class is initialised.
 * Painters also call Hex for their one-off colours, and each such call parses its text again.
 */
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Colours of the painted pictures.</summary>
internal static class Palette
{
    public static readonly Color Ink = Hex("#2b2d42");
    public static readonly Color Shade = new(0.82f, 0.84f, 0.88f);
    public static readonly Color SunTop = Hex("#ffe066");
    public static readonly Color SunBottom = Hex("#ffa94d");
    public static readonly Color FaceInk = Hex("#6b3e12");
    public static readonly Color Blush = Hex("#ff8787");
    public static readonly Color Tear = Hex("#74c0fc");
    public static readonly Color ShieldTop = Hex("#74c0fc");
    public static readonly Color ShieldBottom = Hex("#1c7ed6");
    public static readonly Color SwitchOn = Hex("#51cf66");
    public static readonly Color SwitchOnDark = Hex("#37b24d");
    public static readonly Color SwitchOff = Hex("#ced4da");
    public static readonly Color SwitchOffDark = Hex("#adb5bd");
    public static readonly Color LogoA = Hex("#ff6b6b");
    public static readonly Color LogoB = Hex("#845ef7");
    public static readonly Color Gold = Hex("#ffd43b");

    /// <summary>
    /// Text that can't be parsed gives white and no exception, so a mistyped colour shows as a
    /// white shape and does not break the initialisation of the class.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
