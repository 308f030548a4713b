using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The rewarded-video offer of the hole game: an extra chance for a watched video.</summary>
public sealed partial class GameControllerHole
{
    public const string PanelTitle = "Get Extra Chance";
    public const string WatchFull = "Watch Full Video To Get Extra Chance.";
    public const string Origin = "GulporaScene";

    static bool VideoReady => AdsManager.I is { RewardedAds_flag: true };

    static void ShowVideo()
    {
        if (AdsManager.I == null) Log.Warning("GameControllerHole: no ads service in this run; the video cannot be shown");
        AdsManager.I?.ShowRewarded();
    }

    /// <summary>The status line: the text of the message line's first child.</summary>
    Text? StatusLine => RewardeVideoAvailableText?.Object.Children.Count > 0 ? RewardeVideoAvailableText.Object.Children[0].GetComponent<Text>() : null;

    void SetStatus(string text)
    {
        if (StatusLine != null) StatusLine.Value = text;
    }

    void SetMessage(string text)
    {
        if (RewardeVideoAvailableText != null) RewardeVideoAvailableText.Value = text;
    }

    void SetPanelButtons(bool watch, bool tryAgain)
    {
        ShowButton(WatchRewardedAdsBtn, watch);
        ShowButton(TryAgainAdsBtn, tryAgain);
    }

    /// <summary>The continue button: shows the loaded video, or opens the panel that waits for one.</summary>
    public void ClickOnGetCoin()
    {
        if (AdsManager.I != null) AdsManager.I.rewardedGetFrom = Origin;
        SoundManager.Play(s => s.ButtonClick);
        SetPanelButtons(false, false);
        SetMessage(GameController.NoVideo);
        SetStatus("Please Wait.");
        if (VideoReady) ShowVideo();
        else StartRoutine(checkInternetConnection());
    }

    public IEnumerator checkInternetConnection()
    {
        var probe = ConnectivityProbe.Send();
        gameOverScreen?.SetActive(false);
        SetStatus("Please Wait.");
        RewardedVideoAdsPanel?.SetActive(true);
        if (RewardedVideoAdsPanel_TOP_text != null) RewardedVideoAdsPanel_TOP_text.Value = PanelTitle;
        yield return probe;
        if (probe.IsError)
        {
            SetStatus("");
            SetMessage(GameController.CheckConnection);
            SetPanelButtons(false, true);
        }
        else if (VideoReady)
        {
            SetStatus("");
            SetMessage(WatchFull);
            SetPanelButtons(true, false);
        }
        else
        {
            SetMessage(GameController.NoVideo);
            SetPanelButtons(false, false);
            StartRoutine(WaitForVideo());
        }
    }

    /// <summary>Asks for a video every 1.5 s while the dots of "Please Wait..." cycle, until one is loaded.</summary>
    public IEnumerator WaitForVideo()
    {
        while (true)
        {
            if (VideoReady)
            {
                SetStatus("");
                SetMessage(WatchFull);
                SetPanelButtons(true, false);
                yield break;
            }
            AdsManager.I?.RequestRewarded();
            SetStatus("Please Wait.");
            yield return Wait.Seconds(0.5f);
            SetStatus("Please Wait..");
            yield return Wait.Seconds(0.5f);
            SetStatus("Please Wait...");
            yield return Wait.Seconds(0.5f);
        }
    }

    public void WatchRewardedAds() => ShowVideo();

    public void TryAgain()
    {
        SoundManager.Play(s => s.ButtonClick);
        if (VideoReady) ShowVideo();
        else StartRoutine(checkInternetConnection());
        SetPanelButtons(false, false);
    }
}
