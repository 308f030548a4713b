using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The game-over screen's countdown, the decline link and the continue in place.</summary>
public sealed partial class GameControllerHole
{
    /// <summary>
    /// Counts 10 s down while the game-over screen shows and the rewarded-video panel does not, then replays.
    /// The continue button shows only when a video is loaded as the screen opens: there is no waiting for one.
    /// </summary>
    public IEnumerator StartContinueTimer()
    {
        if (VideoReady) ShowButton(ContinueButton, true);
        else
        {
            ShowButton(ContinueButton, false);
            NothanksText?.SetActive(true);
        }
        var countdown = CountDownThenReplay();
        while (countdown.MoveNext()) yield return countdown.Current;
    }

    /// <summary>
    /// A watched video continues the attempt where it is: the swallowed objects stay swallowed and the count
    /// stays; only the hole goes back to its start. The countdown holds while the screen is hidden.
    /// </summary>
    public void ContinueBtn()
    {
        if (DestryObjectsAndTrigger.instance != null) DestryObjectsAndTrigger.instance.gameover = false;
        gameOverScreen?.SetActive(false);
        RewardedVideoAdsPanel?.SetActive(false);
        stageText?.Object.SetActive(true);
        var hole = player ?? PlayerControllerHole.instance?.Object;
        if (hole != null) hole.Transform.Position = ContinuePosition;
    }
}
