using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The settings switches, the exit dialog, the store links and the rewarded-video panel's close and back
/// actions, shared by both games' controllers; each acts on the fields of the controller it is given.
/// </summary>
public static class InGameSettings
{
    static void Click() => SoundManager.Play(s => s.ButtonClick);

    /// <summary>Shows the stored value on the panel's switch of <paramref name="key"/> and returns it; nothing is played or stopped.</summary>
    public static bool Show(ISettingsControls c, IntKey key)
    {
        SettingSwitch.In(c.SettingPanel, key)?.Show();
        return key.IsOn;
    }

    /// <summary>What a press of the panel's switch of <paramref name="key"/> does: the click while sound is on, then the value flips.</summary>
    public static void Toggle(ISettingsControls c, IntKey key)
    {
        if (SettingSwitch.In(c.SettingPanel, key) is { } control) control.Toggle();
        else
        {
            Click();
            key.SetOn(!key.IsOn);
        }
    }

    public static void SettingButton(ISettingsControls c)
    {
        Click();
        c.SettingPanel?.SetActive(true);
        Engine.Time.Scale = 0f;
    }

    public static void CloseSettingPanel(ISettingsControls c)
    {
        Click();
        c.SettingPanel?.SetActive(false);
        Engine.Time.Scale = 1f;
    }

    /// <summary>Leaves for the launcher, which then opens its game chooser at once.</summary>
    public static void YesButton(ISettingsControls c)
    {
        Click();
        Keys.Previousscene.Set(Keys.SceneGamescene);
        Scenes.Load("Splash");
    }

    /// <summary>Restores game time; the dialog's No control hides the dialog itself.</summary>
    public static void Nobutton(ISettingsControls c)
    {
        Click();
        Engine.Time.Scale = 1f;
    }

    public static void MoreGame(ISettingsControls c)
    {
        Click();
        c.Owner.StartRoutine(openInterstial());
    }

    public static void ReDirectToApkLink(ISettingsControls c) => c.Owner.StartRoutine(ReDirectApkLink());

    public static IEnumerator openInterstial()
    {
        yield return Wait.RealSeconds(0.5f);
        Device.OpenUrl(StoreLinks.DeveloperPage());
    }

    public static IEnumerator ReDirectApkLink()
    {
        yield return Wait.RealSeconds(0.5f);
        Device.OpenUrl(StoreLinks.AppPage(Device.PackageId));
    }

    public static void CloseRewardPanel(ISettingsControls c)
    {
        Click();
        c.RewardedPanel?.SetActive(false);
    }

    public static void BackFromRewardVideoPanel(ISettingsControls c)
    {
        c.GameOverScreen?.SetActive(true);
        CloseRewardPanel(c);
    }
}
