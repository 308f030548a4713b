using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The line under the first-play hint that names the keys, shown once a keyboard or a gamepad has been used
/// in this run (a pointer-only player sees just the swiping hand). The game's controller hides it when play starts.
/// </summary>
public sealed class SteerHint : Component
{
    public const string KeysText = "or steer with the arrow keys";
    public const string StickText = "or steer with the left stick";
    public const string BothText = "or steer with the arrow keys or the left stick";

    Text? label;
    Image? band;

    protected override void OnCreate()
    {
        label = GetComponent<Text>();
        band = GetComponent<Image>();
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        string text = For(Runtime.Current.Input);
        if (label != null) label.Value = text;
        // The band behind the words shows only with them.
        if (band != null) band.Enabled = text.Length > 0;
    }

    public static string For(InputState input) =>
        input.KeyboardUsed && input.GamepadUsed ? BothText : input.GamepadUsed ? StickText : input.KeyboardUsed ? KeysText : "";
}
