using System.Collections;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The launcher's exit dialog: the back key opens it over the chooser, with a rate prompt of five faces.
/// Tapping a face brings the large face onto it and highlights its label; the store control opens the app's
/// store page; Yes shows the thanks panel and quits a second later; No goes back to the chooser.
/// </summary>
public sealed partial class SplashScreen
{
    /// <summary>Anchored position of a label at rest, just under its face; the chosen label slides down from here.</summary>
    public static readonly Vector2 LabelRest = new(0, -88);

    /// <summary>The chosen label's slide ends once its anchored y is not greater than this: clear of the large face over it.</summary>
    public const float LabelSlideStop = -130f;

    public static readonly Color LabelRestColor = Color.FromBytes(186, 108, 0, 255);
    public static readonly Color LabelChosenColor = Color.FromBytes(229, 135, 6, 255);
    public const float LabelRestSize = 30, LabelChosenSize = 35;

    /// <summary>The large face moves at most this far per glide step of <see cref="GlideStepSeconds"/> of real time.</summary>
    public const float GlideStep = 30f;
    public const float GlideStepSeconds = 0.01f;

    /// <summary>Index of the first and last face among the dialog body's children.</summary>
    public const int FirstFace = 2, LastFace = 6;

    SceneObject? DialogBody => ExitPanel is { Children.Count: > 0 } ? ExitPanel.Children[0] : null;

    static RectTransform? RectOf(SceneObject? o) => o?.GetComponent<RectTransform>();

    static SceneObject? Face(SceneObject? body, int index) => body != null && index >= 0 && index < body.Children.Count ? body.Children[index] : null;

    static Text? LabelOf(SceneObject? face) => face is { Children.Count: > 0 } ? face.Children[0].GetComponent<Text>() : null;

    /// <summary>The back key works only while the chooser shows: not over the logo or the loading panel.</summary>
    void BackKey()
    {
        if (ChooseGamePanel == null || !ChooseGamePanel.ActiveSelf) return;
        if (ExitPanel != null && ExitPanel.ActiveSelf)
        {
            Engine.Time.Scale = 1f;
            ExitPanel.SetActive(false);
            ShowChooserControls(true);
        }
        else
        {
            LoadingPanelAchivement?.SetActive(false);
            NoInternetPanel?.SetActive(false);
            resetpanelExit();
            ExitPanel?.SetActive(true);
            ShowChooserControls(false);
        }
    }

    /// <summary>Children 0 to 3 of the chooser are its controls; the dialog hides exactly these.</summary>
    void ShowChooserControls(bool shown)
    {
        if (ChooseGamePanel == null) return;
        for (int i = 0; i < 4 && i < ChooseGamePanel.Children.Count; i++) ChooseGamePanel.Children[i].SetActive(shown);
    }

    /// <summary>The dialog's opening look: no large face, no thank-you line, every label at rest, and nothing left moving them.</summary>
    public void resetpanelExit()
    {
        // A glide or slide still running from before the dialog was closed would move them off their rest.
        StopRoutine(nameof(Rate_emoj_1));
        StopRoutine(nameof(emoji_text_anim));
        Main_emoji?.SetActive(false);
        Thnku?.SetActive(false);
        var body = DialogBody;
        for (int i = FirstFace; i <= LastFace; i++) Rest(LabelOf(Face(body, i)));
    }

    static void Rest(Text? label)
    {
        if (label == null) return;
        if (RectOf(label.Object) is { } rt) rt.AnchoredPosition = LabelRest;
        label.Color = LabelRestColor;
        label.FontSize = LabelRestSize;
    }

    public void Rate_emoj(int index)
    {
        soundmanager1.Click();
        StopRoutine(nameof(Rate_emoj_1));
        StopRoutine(nameof(emoji_text_anim));
        var body = DialogBody;
        emoj_index = index;
        emoj = Face(body, index);
        if (emoj == null)
        {
            Log.Warning($"launcher: the exit dialog has no face at index {index}");
            return;
        }
        emoj_po = RectOf(emoj)?.AnchoredPosition ?? Vector2.Zero;
        if (index is 2 or 3 or 4)
        {
            // Shown again, the message plays its appearance again.
            Thnku?.SetActive(false);
            Thnku?.SetActive(true);
        }
        // The thank-you line answers the low faces only; a high one must not keep a line it never earned.
        else Thnku?.SetActive(false);
        var picture = index - FirstFace >= 0 && index - FirstFace < emoji_list.Count ? emoji_list[index - FirstFace] : null;
        if (Main_emoji != null)
        {
            var image = Main_emoji.GetComponent<Image>();
            if (Main_emoji.ActiveSelf)
            {
                if (image != null) image.Sprite = picture;
                StartRoutine(nameof(Rate_emoj_1));
            }
            else
            {
                Main_emoji.SetActive(true);
                if (image != null) image.Sprite = picture;
                if (RectOf(Main_emoji) is { } rt) rt.AnchoredPosition = emoj_po;
            }
        }
        for (int i = FirstFace; i <= LastFace; i++) Rest(LabelOf(Face(body, i)));
        StartRoutine(nameof(emoji_text_anim));
        if (LabelOf(emoj) is { } chosen)
        {
            chosen.FontSize = LabelChosenSize;
            chosen.Color = LabelChosenColor;
        }
    }

    /// <summary>The large face glides onto the chosen face in real time. Only x is compared, so a face straight above or below is reached in one jump.</summary>
    public IEnumerator Rate_emoj_1()
    {
        var rt = RectOf(Main_emoji);
        if (rt == null) yield break;
        while (true)
        {
            if (rt.AnchoredPosition.X == emoj_po.X)
            {
                rt.AnchoredPosition = emoj_po;
                yield break;
            }
            yield return Wait.RealSeconds(GlideStepSeconds);
            rt.AnchoredPosition = MoveTowards(rt.AnchoredPosition, emoj_po, GlideStep);
        }
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float most)
    {
        var d = to - from;
        float length = d.Length();
        return length <= most || length == 0 ? to : from + d / length * most;
    }

    /// <summary>The chosen label slides down from its rest until it is under the large face.</summary>
    public IEnumerator emoji_text_anim()
    {
        var rt = RectOf(LabelOf(emoj)?.Object);
        if (rt == null) yield break;
        while (rt.AnchoredPosition.Y > LabelSlideStop)
        {
            yield return Wait.RealSeconds(GlideStepSeconds);
            rt.AnchoredPosition = new Vector2(0, rt.AnchoredPosition.Y - 2);
        }
    }

    public void ReDirectToApkLink()
    {
        soundmanager1.Click();
        StartRoutine(nameof(ReDirectApkLink));
    }

    /// <summary>Half a second of real time, so the click is heard and it works while the clock is stopped.</summary>
    public IEnumerator ReDirectApkLink() => InGameSettings.ReDirectApkLink();

    public void YesButton()
    {
        soundmanager1.Click();
        AdsManager.I?.ShowInterstial();
        StartRoutine(nameof(CloseGame));
        ThanksPanel?.SetActive(true);
    }

    public IEnumerator CloseGame()
    {
        yield return Wait.Seconds(1f);
        Log.Info("launcher: the player left the app");
        Device.Quit();
    }

    /// <summary>Back to the chooser's controls and a running clock; the dialog itself is left as it is.</summary>
    public void Nobutton()
    {
        soundmanager1.Click();
        Engine.Time.Scale = 1f;
        ShowChooserControls(true);
    }

    /// <summary>The dialog's No control: <see cref="Nobutton"/>, and the dialog closes, as the games' exit dialogs do.</summary>
    public void CloseExitPanel()
    {
        Nobutton();
        ExitPanel?.SetActive(false);
    }
}
