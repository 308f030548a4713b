using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The fields of a game controller that its settings panel, exit dialog and rewarded-video panel act on.</summary>
public interface ISettingsControls
{
    Component Owner { get; }
    SceneObject? SettingPanel { get; }
    SceneObject? ExitPanel { get; }
    SceneObject? RewardedPanel { get; }
    SceneObject? GameOverScreen { get; }
}
