using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// What both games' controllers share: the settings panel with its four switches, the exit dialog, the store
/// links and the rewarded-video panel's back controls. The scene's buttons call these methods by name on the
/// controller, and <see cref="InGameSettings"/> does the work over <see cref="ISettingsControls"/>.
/// </summary>
public abstract class InGameController : Component, ISettingsControls
{
    public SceneObject? gameOverScreen;
    public SceneObject? SettingPanel;
    public SceneObject? ExitPanel;
    public SceneObject? RewardedVideoAdsPanel;
    public Sprite? Musicoff;
    public Sprite? Musicon;
    public SceneObject? Music;
    public Sprite? Soundoff;
    public Sprite? Soundon;
    public SceneObject? Sound;
    public Sprite? Vibrationoff;
    public Sprite? vibreationon;
    public SceneObject? Vibration;
    public Sprite? Patternoff;
    public Sprite? Patternon;
    public SceneObject? Pattern;
    public bool Musicbool = true;
    public bool Soundbool = true;
    public bool Vibrationbool = true;
    public bool Patternbool;

    /// <summary>The tutorial arrows beside the start hint, faded out once play starts.</summary>
    public SpriteRenderer? arrowLeft;
    public SpriteRenderer? arrowRight;
    public bool arrowFading;

    public void Musics() => InGameSettings.Musics(this);
    public void Sounds() => InGameSettings.Sounds(this);
    public void Vibrations() => InGameSettings.Vibrations(this);
    public void Patterns() => InGameSettings.Patterns(this);
    public void MusicOnOff() => InGameSettings.MusicOnOff(this);
    public void SoundOnOff() => InGameSettings.SoundOnOff(this);
    public void VibrationOnOff() => InGameSettings.VibrationOnOff(this);
    public void PatternOnOff() => InGameSettings.PatternOnOff(this);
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

    Component ISettingsControls.Owner => this;
    SceneObject? ISettingsControls.SettingPanel => SettingPanel;
    SceneObject? ISettingsControls.ExitPanel => ExitPanel;
    SceneObject? ISettingsControls.MusicSwitch => Music;
    SceneObject? ISettingsControls.SoundSwitch => Sound;
    SceneObject? ISettingsControls.VibrationSwitch => Vibration;
    Sprite? ISettingsControls.MusicOnSprite => Musicon;
    Sprite? ISettingsControls.MusicOffSprite => Musicoff;
    Sprite? ISettingsControls.SoundOnSprite => Soundon;
    Sprite? ISettingsControls.SoundOffSprite => Soundoff;
    Sprite? ISettingsControls.VibrationOnSprite => vibreationon;
    Sprite? ISettingsControls.VibrationOffSprite => Vibrationoff;
    bool ISettingsControls.MusicState { get => Musicbool; set => Musicbool = value; }
    bool ISettingsControls.SoundState { get => Soundbool; set => Soundbool = value; }
    bool ISettingsControls.VibrationState { get => Vibrationbool; set => Vibrationbool = value; }
    SceneObject? ISettingsControls.PatternSwitch => Pattern;
    Sprite? ISettingsControls.PatternOnSprite => Patternon;
    Sprite? ISettingsControls.PatternOffSprite => Patternoff;
    bool ISettingsControls.PatternState { get => Patternbool; set => Patternbool = value; }
    void ISettingsControls.ApplyPatterns(bool on) => ApplyPatterns(on);
    SceneObject? ISettingsControls.RewardedPanel => RewardedVideoAdsPanel;
    SceneObject? ISettingsControls.GameOverScreen => gameOverScreen;
}
