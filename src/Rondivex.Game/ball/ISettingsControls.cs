using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The fields of a game controller that its settings panel, exit dialog and rewarded-video panel act on.</summary>
public interface ISettingsControls
{
    Component Owner { get; }
    SceneObject? SettingPanel { get; }
    SceneObject? ExitPanel { get; }
    SceneObject? MusicSwitch { get; }
    SceneObject? SoundSwitch { get; }
    SceneObject? VibrationSwitch { get; }
    Sprite? MusicOnSprite { get; }
    Sprite? MusicOffSprite { get; }
    Sprite? SoundOnSprite { get; }
    Sprite? SoundOffSprite { get; }
    Sprite? VibrationOnSprite { get; }
    Sprite? VibrationOffSprite { get; }
    bool MusicState { get; set; }
    bool SoundState { get; set; }
    bool VibrationState { get; set; }
    // The patterns switch; a controller without one keeps these defaults and the switch does nothing.
    SceneObject? PatternSwitch => null;
    Sprite? PatternOnSprite => null;
    Sprite? PatternOffSprite => null;
    bool PatternState { get => false; set { } }

    /// <summary>Puts the patterns of the controller's deadly (and forbidden) materials on or off.</summary>
    void ApplyPatterns(bool on) { }

    SceneObject? RewardedPanel { get; }
    SceneObject? GameOverScreen { get; }
}
