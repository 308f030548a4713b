using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The settings panel, exit dialog, store links and rewarded-video panel actions, bound to controls of the scene.</summary>
public sealed partial class GameControllerHole : ISettingsControls
{
    public void Musics() => InGameSettings.Musics(this);
    public void Sounds() => InGameSettings.Sounds(this);
    public void Vibrations() => InGameSettings.Vibrations(this);
    public void MusicOnOff() => InGameSettings.MusicOnOff(this);
    public void SoundOnOff() => InGameSettings.SoundOnOff(this);
    public void VibrationOnOff() => InGameSettings.VibrationOnOff(this);
    public void Patterns() => InGameSettings.Patterns(this);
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

    /// <summary>Dots on the forbidden colour: a pattern of its own, so it is not mistaken for the ball game's deadly stripes.</summary>
    void ISettingsControls.ApplyPatterns(bool on)
    {
        if (obstacleMaterial != null) obstacleMaterial.Pattern = on ? SurfacePattern.Dots : SurfacePattern.None;
    }

    SceneObject? ISettingsControls.RewardedPanel => RewardedVideoAdsPanel;
    SceneObject? ISettingsControls.GameOverScreen => gameOverScreen;
}
