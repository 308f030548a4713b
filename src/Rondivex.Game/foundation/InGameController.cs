using System.Collections;
using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// What both games' controllers share: the settings panel with its four switches, the exit dialog, the store
/// links and the rewarded-video panel's back controls. The scene's buttons call these methods by name on the
/// controller, and <see cref="InGameSettings"/> does the work over <see cref="ISettingsControls"/>.
/// </summary>
public abstract partial class InGameController : Component, ISettingsControls
{
    public SceneObject? gameOverScreen;
    public SceneObject? SettingPanel;
    public SceneObject? ExitPanel;
    public SceneObject? RewardedVideoAdsPanel;
    // The settings panel's switches: each row is a SettingSwitch, which carries its key, its text and its pictures.
    public SceneObject? Music => SwitchOf(Keys.Music)?.Control;
    public Sprite? Musicoff => SwitchOf(Keys.Music)?.OffPicture;
    public Sprite? Musicon => SwitchOf(Keys.Music)?.OnPicture;
    public SceneObject? Sound => SwitchOf(Keys.Sound)?.Control;
    public Sprite? Soundoff => SwitchOf(Keys.Sound)?.OffPicture;
    public Sprite? Soundon => SwitchOf(Keys.Sound)?.OnPicture;
    public SceneObject? Vibration => SwitchOf(Keys.Vibration)?.Control;
    public Sprite? Vibrationoff => SwitchOf(Keys.Vibration)?.OffPicture;
    public Sprite? vibreationon => SwitchOf(Keys.Vibration)?.OnPicture;
    public SceneObject? Pattern => SwitchOf(Keys.Patterns)?.Control;
    public Sprite? Patternoff => SwitchOf(Keys.Patterns)?.OffPicture;
    public Sprite? Patternon => SwitchOf(Keys.Patterns)?.OnPicture;

    /// <summary>The switch states of this controller: they follow the saved values; <see cref="Vibrationbool"/> decides whether it vibrates.</summary>
    public bool Musicbool = true;
    public bool Soundbool = true;
    public bool Vibrationbool = true;
    public bool Patternbool;

    /// <summary>The tutorial arrows beside the start hint, faded out once play starts.</summary>
    public SpriteRenderer? arrowLeft;
    public SpriteRenderer? arrowRight;
    public bool arrowFading;

    /// <summary>The game-over screen's continue countdown (seconds left), its digits and ring, the decline link and the continue button.</summary>
    public float Counter;
    public Text? CounterText;
    public Image? CounterImage;
    public SceneObject? NothanksText;
    public SceneObject? ContinueButton;

    /// <summary>Shows the stored music switch and takes its state; nothing is played or stopped.</summary>
    public void Musics() => Musicbool = Follow(Keys.Music);
    public void Sounds() => Soundbool = Follow(Keys.Sound);
    public void Vibrations() => Vibrationbool = Follow(Keys.Vibration);

    /// <summary>Shows the stored patterns switch and puts the patterns on the materials accordingly.</summary>
    public void Patterns()
    {
        Patternbool = Follow(Keys.Patterns);
        ApplyPatterns(Patternbool);
    }

    public void MusicOnOff() => InGameSettings.Toggle(this, Keys.Music);
    public void SoundOnOff() => InGameSettings.Toggle(this, Keys.Sound);
    public void VibrationOnOff() => InGameSettings.Toggle(this, Keys.Vibration);
    public void PatternOnOff() => InGameSettings.Toggle(this, Keys.Patterns);
    public void SettingButton() => InGameSettings.SettingButton(this);
    public void CloseSettingPanel() => InGameSettings.CloseSettingPanel(this);
    public void YesButton() => InGameSettings.YesButton(this);
    public void Nobutton() => InGameSettings.Nobutton(this);
    public void MoreGame() => InGameSettings.MoreGame(this);
    public void ReDirectToApkLink() => InGameSettings.ReDirectToApkLink(this);
    public void CloseRewardPanel() => InGameSettings.CloseRewardPanel(this);
    public void BackFromRewardVideoPanel() => InGameSettings.BackFromRewardVideoPanel(this);

    /// <summary>The exit dialog's No control: restores game time and closes the dialog.</summary>
    public void CloseExitPanel()
    {
        Nobutton();
        ExitPanel?.SetActive(false);
    }

    /// <summary>Shows the decline link after 4 s of game time.</summary>
    public IEnumerator VisibleNothanksText()
    {
        yield return Wait.Seconds(4f);
        NothanksText?.SetActive(true);
    }

    /// <summary>The same level again from its start.</summary>
    public abstract void Replay();

    /// <summary>Counts down while the game-over screen shows and the rewarded-video panel does not, then replays.</summary>
    protected IEnumerator CountDownThenReplay()
    {
        while (true)
        {
            if (Counter <= 0f)
            {
                Replay();
                yield break;
            }
            if (!Showing(RewardedVideoAdsPanel) && Showing(gameOverScreen))
            {
                Counter -= Engine.Time.Delta;
                if (CounterText != null) CounterText.Value = ((int)Counter).ToString(CultureInfo.InvariantCulture);
                if (CounterImage != null) CounterImage.FillAmount = Counter / 10f;
            }
            yield return Wait.EndOfFrame;
        }
    }

    protected static void ShowButton(SceneObject? button, bool shown) => RewardedVideoOffer.ShowButton(button, shown);

    protected static void ShowButton(Button? button, bool shown) => RewardedVideoOffer.ShowButton(button, shown);

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Back)) BackKey();
        if (arrowFading) FadeArrows();
    }

    /// <summary>What the back key does in this game, panel by panel.</summary>
    protected abstract void BackKey();

    protected static bool Showing(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>The back key's last step: the exit dialog closes (game time runs again) or, when allowed, opens (game time stops).</summary>
    protected void ToggleExitDialog(bool mayOpen)
    {
        if (Showing(ExitPanel))
        {
            Engine.Time.Scale = 1f;
            ExitPanel!.SetActive(false);
        }
        else if (mayOpen && ExitPanel != null)
        {
            Engine.Time.Scale = 0f;
            ExitPanel.SetActive(true);
        }
    }

    /// <summary>Exponential fade of the tutorial arrows at a rate of 7 per second.</summary>
    protected void FadeArrows()
    {
        if (arrowLeft == null)
        {
            arrowFading = false;
            return;
        }
        var c = arrowLeft.Color;
        if (c.A < 0.0001f)
        {
            arrowFading = false;
            return;
        }
        float a = c.A + (0f - c.A) * MathF.Min(1f, 7f * Engine.Time.Delta);
        var faded = c with { A = a };
        arrowLeft.Color = faded;
        if (arrowRight != null) arrowRight.Color = faded;
    }

    /// <summary>Fades a graphic's opacity in real time, so it runs while the game is paused.</summary>
    protected static IEnumerator FadeOpacity(Graphic graphic, float to, float seconds)
    {
        float from = graphic.Opacity, start = Engine.Time.RealNow;
        while (Engine.Time.RealNow - start < seconds)
        {
            graphic.Opacity = from + (to - from) * ((Engine.Time.RealNow - start) / seconds);
            yield return null;
        }
        graphic.Opacity = to;
    }

    /// <summary>Puts the patterns of the game's deadly materials on or off.</summary>
    protected abstract void ApplyPatterns(bool on);

    SettingSwitch? SwitchOf(IntKey key) => SettingSwitch.In(SettingPanel, key);

    bool following;

    /// <summary>Shows the stored switch of <paramref name="key"/>; from the first call on, this controller's switch states follow every change of the four values.</summary>
    bool Follow(IntKey key)
    {
        if (!following)
        {
            following = true;
            Keys.Music.Watch(this, v => Musicbool = v == 1);
            Keys.Sound.Watch(this, v => Soundbool = v == 1);
            Keys.Vibration.Watch(this, v => Vibrationbool = v == 1);
            Keys.Patterns.Watch(this, v =>
            {
                Patternbool = v == 1;
                ApplyPatterns(Patternbool);
            });
        }
        return InGameSettings.Show(this, key);
    }

    Component ISettingsControls.Owner => this;
    SceneObject? ISettingsControls.SettingPanel => SettingPanel;
    SceneObject? ISettingsControls.ExitPanel => ExitPanel;
    SceneObject? ISettingsControls.RewardedPanel => RewardedVideoAdsPanel;
    SceneObject? ISettingsControls.GameOverScreen => gameOverScreen;
}
