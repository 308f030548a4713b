using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The small dialog of the games service that asks for the player's name: typed on the keyboard (letters,
/// digits, spaces), Enter or OK to sign in, Escape or Cancel to give up, which is a failed sign-in. Also used
/// to change the name later. With a games server it has a second face: the one-time code another computer
/// shows (I HAVE A CODE), and it stays up while the server is asked, showing what happens and any problem,
/// so the player can try again.
/// </summary>
public sealed class SignInDialog : Component
{
    public const int MaxLength = 14;

    /// <summary>A link code has this many letters and digits, shown in two groups of four.</summary>
    public const int CodeLength = 8;

    Action<string?>? answered;
    OnlineAnswers? online;
    Text? field, title, prompt, status;
    Text? switchLabel;
    Button? ok;
    string name = "";
    string code = "";
    bool codeMode;
    bool busy;
    bool done;

    /// <summary>What an online dialog does with the player's answers; the dialog stays up until it is closed.</summary>
    public sealed record OnlineAnswers(Action<SignInDialog, string> Create, Action<SignInDialog, string> Link, Action Cancelled);

    public string PlayerName => name;

    /// <summary>The code typed so far, as shown (with its dash).</summary>
    public string LinkCode => ShownCode(code);

    /// <summary>True while it asks for a link code rather than a name.</summary>
    public bool CodeMode => codeMode;

    /// <summary>The status line: the hint, the work going on, or the last problem.</summary>
    public string Status => status?.Value ?? "";

    public bool Busy => busy;

    /// <summary>Answered (confirmed, cancelled or closed) or taken away: it asks nothing any more.</summary>
    public bool Gone => done || IsDestroyed;

    public static SignInDialog Open(string initial, Action<string?> answered, string title = "SIGN IN", string prompt = "Choose the name shown on your leaderboard") =>
        Build(initial, answered, null, title, prompt);

    /// <summary>The sign-in of the online service: a name for a new player, or the code of another computer; <paramref name="note"/> says why it is asked.</summary>
    public static SignInDialog OpenOnline(string initial, OnlineAnswers answers, string? note = null)
    {
        var dialog = Build(initial, null, answers, "SIGN IN", "Choose the name shown on the world leaderboard");
        if (note != null) dialog.ShowProblem(note);
        return dialog;
    }

    static SignInDialog Build(string initial, Action<string?>? answered, OnlineAnswers? online, string titleText, string promptText)
    {
        var root = ServiceUi.Screen("SignInDialog", 960);
        var dialog = new SignInDialog { answered = answered, online = online, name = Clean(initial) };
        // The online face is taller at the bottom, for the control that switches to a link code.
        float extra = online != null ? 170 : 0;
        float dy = extra / 2;
        var panel = ServiceUi.Panel(root, new Vector2(0, 80 - dy), new Vector2(900, 820 + extra));
        ServiceUi.Badge(panel, "Profile", new Vector2(0, 300 + dy), 170, ServiceUi.Blue, "icon_star", inset: 60);
        dialog.title = ServiceUi.Label(panel, "Title", titleText, 66, new Vector2(0, 160 + dy), new Vector2(820, 90), ServiceUi.Ink);
        dialog.prompt = ServiceUi.Label(panel, "Prompt", promptText, 36, new Vector2(0, 80 + dy), new Vector2(820, 60), ServiceUi.Muted, bold: false);
        var box = ServiceUi.Box("NameBox", panel, new Vector2(0, -40 + dy), new Vector2(720, 130));
        ServiceUi.Picture(box, "button", "#eef6ff");
        dialog.field = ServiceUi.Label(box, "Name", "", 58, Vector2.Zero, new Vector2(680, 120), ServiceUi.Ink);
        dialog.status = ServiceUi.Label(panel, "Hint", Hint, 30, new Vector2(0, -135 + dy), new Vector2(840, 50), ServiceUi.Muted, bold: false);
        ServiceUi.Pill(panel, "Cancel", "CANCEL", new Vector2(-200, -300 + dy), 340, ServiceUi.Red, dialog.Cancel);
        dialog.ok = ServiceUi.Pill(panel, "OK", "OK", new Vector2(200, -300 + dy), 340, ServiceUi.Green, dialog.Confirm);
        if (online != null)
        {
            var toggle = ServiceUi.Pill(panel, "UseCode", "I HAVE A CODE", new Vector2(0, -455 + dy), 560, ServiceUi.Blue, dialog.SwitchMode);
            dialog.switchLabel = toggle.Object.Children[^1].GetComponent<Text>();
        }
        root.AddComponent(dialog);
        dialog.Refresh();
        Log.Info("games service: asking for the player's name");
        return dialog;
    }

    const string Hint = "Type with the keyboard";

    /// <summary>The name as it will be saved: letters, digits and single spaces, upper case, at most <see cref="MaxLength"/>.</summary>
    public static string Clean(string text)
    {
        var chars = text.ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ').ToArray();
        var cleaned = string.Join(' ', new string(chars).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return cleaned.Length > MaxLength ? cleaned[..MaxLength].TrimEnd() : cleaned;
    }

    /// <summary>A link code as typed: letters and digits only, upper case, at most <see cref="CodeLength"/>.</summary>
    public static string CleanCode(string text) =>
        new string(text.ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9').Take(CodeLength).ToArray());

    /// <summary>A code as shown and sent: its two groups of four joined by a dash once the first is complete.</summary>
    public static string ShownCode(string code) => code.Length > 4 ? code[..4] + "-" + code[4..] : code;

    /// <summary>Types <paramref name="text"/> as if from the keyboard (scenarios).</summary>
    public void Type(string text)
    {
        foreach (char c in text) Append(c);
        Refresh();
    }

    void Append(char c)
    {
        if (busy) return;
        if (codeMode)
        {
            if (code.Length < CodeLength && CleanCode(c.ToString()) is { Length: 1 } k) code += k;
            return;
        }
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
        if (input.TakeKeyDown(Key.Backspace) && !busy)
        {
            if (codeMode && code.Length > 0) code = code[..^1];
            else if (!codeMode && name.Length > 0) name = name[..^1];
            changed = true;
        }
        if (changed) Refresh();
        if (input.TakeKeyDown(Key.Enter)) Confirm();
        else if (input.TakeKeyDown(Key.Back)) Cancel();
    }

    string Typed => codeMode ? ShownCode(code) : name;

    protected override void OnUpdate()
    {
        if (!done && field != null) field.Value = Shown(blink: !busy && ((int)(Engine.Time.RealNow * 2)) % 2 == 0);
    }

    string Shown(bool blink) => Typed.Length == 0 && !blink ? "" : Typed + (blink ? "|" : " ");

    void Refresh()
    {
        if (field != null) field.Value = Shown(blink: !busy);
        if (ok != null) ok.Interactable = !busy && (codeMode ? code.Length == CodeLength : Clean(name).Length > 0);
    }

    /// <summary>Switches between a new player's name and another computer's link code.</summary>
    public void SwitchMode()
    {
        if (online == null || busy || done) return;
        codeMode = !codeMode;
        if (title != null) title.Value = codeMode ? "LINK THIS COMPUTER" : "SIGN IN";
        if (prompt != null) prompt.Value = codeMode ? "Type the code your other computer shows" : "Choose the name shown on the world leaderboard";
        if (switchLabel != null) switchLabel.Value = codeMode ? "NEW PLAYER" : "I HAVE A CODE";
        SetStatus(Hint, ServiceUi.Muted);
        Refresh();
    }

    /// <summary>Shows that the server is being asked; typing and OK wait meanwhile.</summary>
    public void ShowBusy(string text)
    {
        busy = true;
        SetStatus(text, ServiceUi.Blue);
        Refresh();
    }

    /// <summary>Shows what went wrong; the player may change the answer and try again, or cancel.</summary>
    public void ShowProblem(string text)
    {
        busy = false;
        SetStatus(text, ServiceUi.Red);
        Refresh();
    }

    void SetStatus(string text, string colour)
    {
        if (status == null) return;
        status.Value = text;
        status.Color = Color.FromHex(colour);
    }

    public void Confirm()
    {
        if (done || busy) return;
        if (online != null)
        {
            if (codeMode)
            {
                if (code.Length == CodeLength) online.Link(this, ShownCode(code));
            }
            else if (Clean(name) is { Length: > 0 } n) online.Create(this, n);
            return;
        }
        var cleaned = Clean(name);
        if (cleaned.Length == 0) return;
        Finish(cleaned);
    }

    public void Cancel()
    {
        if (done) return;
        if (online != null)
        {
            done = true;
            SceneObject.Destroy(Object);
            online.Cancelled();
            return;
        }
        Finish(null);
    }

    /// <summary>Takes the online dialog down once the sign-in has succeeded.</summary>
    public void Close()
    {
        if (done) return;
        done = true;
        SceneObject.Destroy(Object);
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
        if (done) return;
        done = true;
        if (online != null) online.Cancelled();
        else answered?.Invoke(null);
    }
}
