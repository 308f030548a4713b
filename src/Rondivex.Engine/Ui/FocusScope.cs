namespace Rondivex.Engine;

/// <summary>
/// Marks a screen of controls (a menu with gaps between its buttons) that the keys and a gamepad work while it is
/// shown, even where nothing covers the middle of the screen, as over a panel.
/// </summary>
public sealed class FocusScope : Component
{
    protected internal override void OnEnable() => UiFocus.Of(Runtime.Current).ScopeShown(+1);
    protected internal override void OnDisable() => UiFocus.Of(Runtime.Current).ScopeShown(-1);
}
