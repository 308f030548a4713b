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

    /// <summary>Shows the stored music switch without playing or stopping anything.</summary>
    public static void Musics(ISettingsControls c) =>
        c.MusicState = Apply(Keys.Music, c.MusicSwitch, c.MusicOnSprite, c.MusicOffSprite);

    public static void Sounds(ISettingsControls c) =>
        c.SoundState = Apply(Keys.Sound, c.SoundSwitch, c.SoundOnSprite, c.SoundOffSprite);

    public static void Vibrations(ISettingsControls c) =>
        c.VibrationState = Apply(Keys.Vibration, c.VibrationSwitch, c.VibrationOnSprite, c.VibrationOffSprite);

    /// <summary>Shows the stored patterns switch and puts the patterns on the materials accordingly.</summary>
    public static void Patterns(ISettingsControls c)
    {
        c.PatternState = Apply(Keys.Patterns, c.PatternSwitch, c.PatternOnSprite, c.PatternOffSprite);
        c.ApplyPatterns(c.PatternState);
    }

    static bool Apply(IntKey key, SceneObject? control, Sprite? on, Sprite? off)
    {
        bool state = key.IsOn;
        ShowSprite(control, state ? on : off);
        return state;
    }

    static void ShowSprite(SceneObject? control, Sprite? sprite)
    {
        var image = control?.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    public static void MusicOnOff(ISettingsControls c)
    {
        Click();
        c.MusicState = !c.MusicState;
        if (!c.MusicState)
        {
            Keys.Music.Set(0);
            ShowSprite(c.MusicSwitch, c.MusicOffSprite);
            SoundManager.instance?.MusicOff();
        }
        else
        {
            Keys.Music.Set(1);
            ShowSprite(c.MusicSwitch, c.MusicOnSprite);
            SoundManager.instance?.MusicOn(false);
        }
    }

    /// <summary>Switching sound off clicks first, while it is still on; switching it on is silent.</summary>
    public static void SoundOnOff(ISettingsControls c)
    {
        c.SoundState = !c.SoundState;
        if (!c.SoundState)
        {
            Click();
            Keys.Sound.Set(0);
            ShowSprite(c.SoundSwitch, c.SoundOffSprite);
        }
        else
        {
            Keys.Sound.Set(1);
            ShowSprite(c.SoundSwitch, c.SoundOnSprite);
        }
    }

    public static void VibrationOnOff(ISettingsControls c)
    {
        Click();
        c.VibrationState = !c.VibrationState;
        Keys.Vibration.Set(c.VibrationState ? 1 : 0);
        ShowSprite(c.VibrationSwitch, c.VibrationState ? c.VibrationOnSprite : c.VibrationOffSprite);
    }

    /// <summary>The patterns switch takes effect at once, on every object of the patterned materials.</summary>
    public static void PatternOnOff(ISettingsControls c)
    {
        Click();
        c.PatternState = !c.PatternState;
        Keys.Patterns.Set(c.PatternState ? 1 : 0);
        ShowSprite(c.PatternSwitch, c.PatternState ? c.PatternOnSprite : c.PatternOffSprite);
        c.ApplyPatterns(c.PatternState);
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
