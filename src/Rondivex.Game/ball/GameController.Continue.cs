using System.Collections;
using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The game-over screen's continue countdown and decline link, and the shields.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Counts 10 s down while the game-over screen shows and the rewarded-video panel does not, then replays.
    /// The digits read 9 from the first frame.
    /// </summary>
    public IEnumerator StartContinueTimer()
    {
        if (VideoReady) ShowButton(ContinueButton, true);
        else
        {
            ShowButton(ContinueButton, false);
            NothanksText?.SetActive(true);
            StartRoutine(checkInternetConnectionForgameover());
        }
        var countdown = CountDownThenReplay();
        while (countdown.MoveNext()) yield return countdown.Current;
    }

    /// <summary>Uses a shield: five seconds in which deadly contacts do not kill.</summary>
    public void ActiveShield()
    {
        if (isGameOver) return;
        int stock = Keys.TotalShield.Get();
        if (stock == 0)
        {
            if (Keys.WatchVideoOneTime.Get() == 0)
            {
                ShieldPanel?.SetActive(true);
                Engine.Time.Scale = 0f;
            }
            return;
        }
        SoundManager.Play(s => s.ButtonClick);
        player?.FindChild("Shield")?.SetActive(true);
        ShieldIcon?.SetActive(false);
        ShiledText?.Object.Parent?.SetActive(true);
        ShiledCounter = 5;
        if (ShiledText != null) ShiledText.Value = "5";
        StartRoutine(StartShieldTimer());
        Prefs.PlayerNeverDie = true;
        Keys.TotalShield.Set(stock - 1);
        ShowShieldStock();
        if (SaturatingCounter.Advance(Keys.ShieldUse, AchievementCatalog.ShieldUses - 1)) Leaderboard.UnlockAchievement(GPGSIds.achievement_out_of_shield);
    }

    /// <summary>Counts the shield down 5, 4, 3, 2, 1 a second at a time, then ends the protection.</summary>
    public IEnumerator StartShieldTimer()
    {
        yield return Wait.Seconds(1f);
        bool atOne = ShiledText != null ? ShiledText.Value == "1" : ShiledCounter <= 1;
        if (!atOne)
        {
            ShiledCounter--;
            if (ShiledText != null) ShiledText.Value = ShiledCounter.ToString(CultureInfo.InvariantCulture);
            StartRoutine(StartShieldTimer());
            yield break;
        }
        ShiledText?.Object.Parent?.SetActive(false);
        ShieldIcon?.SetActive(true);
        player?.FindChild("Shield")?.SetActive(false);
        Prefs.PlayerNeverDie = false;
    }

    public void CloseShieldPanel()
    {
        ShieldPanel?.SetActive(false);
        Engine.Time.Scale = 1f;
    }
}
