using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Keyboard and gamepad use of the interface's panels. While a panel covers the middle of the screen, the
/// arrow keys, the stick and Tab move a focus over the buttons a press could reach there (in reading order:
/// top to bottom, then left to right), and Enter (a gamepad's south button arrives as Enter) presses the
/// focused one. The first key only shows the focus, on the panel's <see cref="Button.FocusFirst"/> button when it
/// has one (else the first in reading order), so a stray press never acts. Using the pointer hides it.
/// </summary>
public sealed class UiFocus : IRuntimeSystem
{
    const float StickThreshold = 0.5f;
    readonly Runtime runtime;
    int lastDirection;
    Button? focused;

    public UiFocus(Runtime runtime) => this.runtime = runtime;

    public static UiFocus Of(Runtime runtime) => runtime.GetSystem<UiFocus>() ?? runtime.AddSystem(new UiFocus(runtime));

    /// <summary>The focused button while it can still be pressed, else null.</summary>
    public Button? Focused => focused is { Interactable: true, IsActiveAndEnabled: true } ? focused : null;

    /// <summary>The path of the current runtime's focused button, "" when none (for scenarios and logs).</summary>
    public static string FocusedPath => Runtime.HasCurrent && Of(Runtime.Current).Focused is { } b ? b.Object.Path : "";

    /// <summary>Whether a panel is open over the game (an interface element covers the middle of the screen) or a <see cref="FocusScope"/> is shown.</summary>
    public bool PanelOpen => scopes > 0 || UiEvents.Of(runtime).IsOverUi(new Vector2(runtime.ScreenWidth * 0.5f, runtime.ScreenHeight * 0.5f));

    int scopes;

    internal void ScopeShown(int change) => scopes = Math.Max(0, scopes + change);

    // An overlay (a full-screen ad) is worked by the keys too.
    bool IRuntimeSystem.RunsUnderOverlay => true;

    void IRuntimeSystem.BeforeFrame()
    {
        var input = runtime.Input;
        if (input.PointerDown) focused = null;
        // The stick moves the focus once each time it is pushed out of its middle; an arrow key once per press.
        int direction = Direction(input.Stick);
        int move = direction != lastDirection ? direction : 0;
        lastDirection = direction;
        if (input.KeyDown(Key.Up) || input.KeyDown(Key.Left)) move = -1;
        if (input.KeyDown(Key.Down) || input.KeyDown(Key.Right) || input.KeyDown(Key.Tab)) move = 1;
        bool press = input.KeyDown(Key.Enter);
        if (move == 0 && !press) return;

        var buttons = Reachable();
        if (buttons.Count == 0) { focused = null; return; }
        int at = focused == null ? -1 : buttons.IndexOf(focused);
        if (at < 0)
        {
            // Nothing focused on this panel yet: the key only shows where the focus starts.
            focused = buttons.Find(b => b.FocusFirst) ?? buttons[0];
            return;
        }
        if (move != 0) focused = buttons[(at + move + buttons.Count) % buttons.Count];
        else focused?.Click();
    }

    /// <summary>-1 for up or left, 1 for down or right, 0 inside the stick's middle.</summary>
    static int Direction(Vector2 steer)
    {
        if (MathF.Abs(steer.Y) >= MathF.Abs(steer.X))
            return steer.Y > StickThreshold ? -1 : steer.Y < -StickThreshold ? 1 : 0;
        return steer.X > StickThreshold ? 1 : steer.X < -StickThreshold ? -1 : 0;
    }

    /// <summary>The buttons of the open panel that a press at their middle would reach, in reading order.</summary>
    List<Button> Reachable()
    {
        var list = new List<Button>();
        if (!PanelOpen) return list;
        var events = UiEvents.Of(runtime);
        foreach (var root in runtime.Roots)
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
            {
                if (!canvas.IsActiveAndEnabled) continue;
                foreach (var b in canvas.Object.GetComponentsInChildren<Button>())
                {
                    if (!b.Interactable || !b.IsActiveAndEnabled || b.Object.GetComponent<RectTransform>() is not { } rt) continue;
                    if (events.ButtonAt(rt.ScreenRect.Center) == b) list.Add(b);
                }
            }
        // Rows a few pixels apart count as one row.
        list.Sort((a, b) =>
        {
            var ra = a.Object.GetComponent<RectTransform>()!.ScreenRect.Center;
            var rb = b.Object.GetComponent<RectTransform>()!.ScreenRect.Center;
            if (MathF.Abs(ra.Y - rb.Y) > 8f) return rb.Y.CompareTo(ra.Y);
            return ra.X.CompareTo(rb.X);
        });
        return list;
    }

    void IRuntimeSystem.SceneUnloading()
    {
        focused = null;
        lastDirection = 0;
    }
}
