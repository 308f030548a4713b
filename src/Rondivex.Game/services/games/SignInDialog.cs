using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The small dialog of the local games service that asks for the player's name: typed on the keyboard
/// (letters, digits, spaces), Enter or OK to sign in, Escape or Cancel to give up, which is a failed sign-in.
/// Also used to change the name later.
/// </summary>
public sealed class SignInDialog : Component
{
    public const int MaxLength = 14;

    Action<string?>? answered;
    Text? field;
    Button? ok;
    string name = "";
    bool done;

    public string PlayerName => name;

    public static SignInDialog Open(string initial, Action<string?> answered, string title = "SIGN IN", string prompt = "Choose the name shown on your leaderboard")
    {
        var root = ServiceUi.Screen("SignInDialog", 960);
        var dialog = new SignInDialog { answered = answered, name = Clean(initial) };
        ServiceUi.Dim(root);
        var size = new Vector2(900, 820);
        var panel = ServiceUi.Box("Panel", root, new Vector2(0, 80), size);
        ServiceUi.Picture(panel, "panel", "#ffffff", raycast: true);
        var badge = ServiceUi.Box("Profile", panel, new Vector2(0, 300), new Vector2(170, 170));
        ServiceUi.Picture(badge, "circle", ServiceUi.Blue);
        var star = ServiceUi.Element("Icon", badge, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -60));
        ServiceUi.Picture(star, "icon_star", "#ffffff");
        ServiceUi.Label(panel, "Title", title, 66, new Vector2(0, 160), new Vector2(820, 90), ServiceUi.Ink);
        ServiceUi.Label(panel, "Prompt", prompt, 36, new Vector2(0, 80), new Vector2(820, 60), ServiceUi.Muted, bold: false);
        var box = ServiceUi.Box("NameBox", panel, new Vector2(0, -40), new Vector2(720, 130));
        ServiceUi.Picture(box, "button", "#eef6ff");
        dialog.field = ServiceUi.Label(box, "Name", "", 58, Vector2.Zero, new Vector2(680, 120), ServiceUi.Ink);
        ServiceUi.Label(panel, "Hint", "Type with the keyboard", 30, new Vector2(0, -135), new Vector2(820, 50), ServiceUi.Muted, bold: false);
        ServiceUi.Pill(panel, "Cancel", "CANCEL", new Vector2(-200, -300), 340, ServiceUi.Red, dialog.Cancel);
        dialog.ok = ServiceUi.Pill(panel, "OK", "OK", new Vector2(200, -300), 340, ServiceUi.Green, dialog.Confirm);
        root.AddComponent(dialog);
        dialog.Refresh();
        Log.Info("games service: asking for the player's name");
        return dialog;
    }

    /// <summary>The name as it will be saved: letters, digits and single spaces, upper case, at most <see cref="MaxLength"/>.</summary>
    public static string Clean(string text)
    {
        var chars = text.ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ').ToArray();
        var cleaned = string.Join(' ', new string(chars).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return cleaned.Length > MaxLength ? cleaned[..MaxLength].TrimEnd() : cleaned;
    }

    /// <summary>Types <paramref name="text"/> as if from the keyboard (scenarios).</summary>
    public void Type(string text)
    {
        foreach (char c in text) Append(c);
        Refresh();
    }

    void Append(char c)
    {
        if (name.Length >= MaxLength) return;
        if (c == ' ' && (name.Length == 0 || name[^1] == ' ')) return;
        name += char.ToUpperInvariant(c);
    }

    /// <summary>The dialog on screen, if any.</summary>
    public static SignInDialog? Current => current is { IsDestroyed: false, done: false } d ? d : null;

    static SignInDialog? current;

    /// <summary>
    /// Takes the frame's typing before any component runs, so the keys that spell a name do nothing in the game
    /// or the launcher under the dialog (a "D" in the ball game, Escape in the launcher).
    /// </summary>
    sealed class Typing : IRuntimeSystem
    {
        public void BeforeFrame()
        {
            if (Current is { } dialog && Runtime.HasCurrent) dialog.Take(Runtime.Current.Input);
        }
    }

    protected override void OnCreate()
    {
        current = this;
        var runtime = Runtime.Current;
        if (runtime.GetSystem<Typing>() == null) runtime.AddSystem(new Typing());
    }

    void Take(InputState input)
    {
        bool changed = false;
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.TakeKeyDown(k)) { Append((char)('A' + (k - Key.A))); changed = true; }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            if (input.TakeKeyDown(k)) { Append((char)('0' + (k - Key.Digit0))); changed = true; }
        if (input.TakeKeyDown(Key.Space)) { Append(' '); changed = true; }
        if (input.TakeKeyDown(Key.Backspace) && name.Length > 0) { name = name[..^1]; changed = true; }
        if (changed) Refresh();
        if (input.TakeKeyDown(Key.Enter)) Confirm();
        else if (input.TakeKeyDown(Key.Back)) Cancel();
    }

    protected override void OnUpdate()
    {
        if (!done && field != null) field.Value = Shown(blink: ((int)(Engine.Time.RealNow * 2)) % 2 == 0);
    }

    string Shown(bool blink) => name.Length == 0 && !blink ? "" : name + (blink ? "|" : " ");

    void Refresh()
    {
        if (field != null) field.Value = Shown(blink: true);
        if (ok != null) ok.Interactable = Clean(name).Length > 0;
    }

    public void Confirm()
    {
        var cleaned = Clean(name);
        if (done || cleaned.Length == 0) return;
        Finish(cleaned);
    }

    public void Cancel()
    {
        if (!done) Finish(null);
    }

    void Finish(string? result)
    {
        done = true;
        SceneObject.Destroy(Object);
        answered?.Invoke(result);
    }

    protected override void OnDestroyed()
    {
        // Taken away by anything else (the whole world closing, say): that is no answer, so a cancel.
        if (!done) { done = true; answered?.Invoke(null); }
    }
}
