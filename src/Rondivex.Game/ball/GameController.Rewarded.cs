using System.Collections;
using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The rewarded-video offers of the ball game: the continue after death and the extra shield.</summary>
public sealed partial class GameController
{
    public const string CheckConnection = RewardedVideoOffer.CheckConnection;
    public const string NoVideo = RewardedVideoOffer.NoVideo;
    public const string WatchFull = "Watch Full Video To Get Extra Shield.";
    public const string PanelTitle = "Get Extra Shield";

    protected override string RewardedPanelTitle => PanelTitle;
    protected override string RewardedWatchFull => WatchFull;

    public IEnumerator checkInternetConnectionForgameover()
    {
        yield return ConnectivityProbe.Send();
        if (VideoReady) ShowButton(ContinueButton, true);
        else StartRoutine(WaitForVideoForGameOver());
    }

    public IEnumerator WaitForVideoForGameOver()
    {
        while (true)
        {
            if (VideoReady)
            {
                ShowButton(ContinueButton, true);
                yield break;
            }
            AdsManager.I?.RequestRewarded();
            yield return Wait.Seconds(1.5f);
        }
    }

    /// <summary>The continue button: shows the video, or opens the panel that waits for one.</summary>
    public void ClickOnGetCoin()
    {
        RewardedVideoOffer.SetOrigin("TumblarScene");
        Offer.Ask(clearPanel: false);
    }

    /// <summary>The shield panel's video button: an extra shield for a watched video.</summary>
    public void getExtraShield()
    {
        RewardedVideoOffer.SetOrigin("ExtraShield");
        Offer.Ask();
    }

    /// <summary>The panel's back control: back to the shield panel in the extra-shield flow, to the game-over screen otherwise.</summary>
    public void RewardPanelBack()
    {
        if (AdsManager.I?.rewardedGetFrom == "ExtraShield") BackFromRewardVideoPanelToShieldPanel();
        else BackFromRewardVideoPanel();
    }

    public void BackFromRewardVideoPanelToShieldPanel()
    {
        ShieldPanel?.SetActive(true);
        CloseRewardPanel();
    }

    protected override void HideScreensUnderRewardedPanel()
    {
        base.HideScreensUnderRewardedPanel();
        ShieldPanel?.SetActive(false);
    }
}
