using System.Collections;
using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The rewarded-video offers of the ball game: the continue after death and the extra shield.</summary>
public sealed partial class GameController
{
    public const string CheckConnection = "Check Your Internet Connection.";
    public const string NoVideo = "No Video Ads Available Right Now!";
    public const string WatchFull = "Watch Full Video To Get Extra Shield.";
    public const string PanelTitle = "Get Extra Shield";

    static bool VideoReady => AdsManager.I is { RewardedAds_flag: true };

    static void RequestVideo() => AdsManager.I?.RequestRewarded();

    static void ShowVideo()
    {
        if (AdsManager.I == null) Log.Warning("GameController: no ads service in this run; the video cannot be shown");
        AdsManager.I?.ShowRewarded();
    }

    static void SetOrigin(string origin)
    {
        if (AdsManager.I != null) AdsManager.I.rewardedGetFrom = origin;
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
            RequestVideo();
            yield return Wait.Seconds(1.5f);
        }
    }

    /// <summary>The continue button: shows the video, or opens the panel that waits for one.</summary>
    public void ClickOnGetCoin()
    {
        SetOrigin("TumblarScene");
        SoundManager.Play(s => s.ButtonClick);
        if (VideoReady) ShowVideo();
        else StartRoutine(checkInternetConnection());
    }

    public IEnumerator checkInternetConnection()
    {
        var probe = ConnectivityProbe.Send();
        gameOverScreen?.SetActive(false);
        ShieldPanel?.SetActive(false);
        SetStatus("Please Wait.");
        RewardedVideoAdsPanel?.SetActive(true);
        if (RewardedVideoAdsPanel_TOP_text != null) RewardedVideoAdsPanel_TOP_text.Value = PanelTitle;
        yield return probe;
        if (probe.IsError)
        {
            SetStatus("");
            SetMessage(CheckConnection);
            ShowButton(WatchRewardedAdsBtn, false);
            ShowButton(TryAgainAdsBtn, true);
        }
        else if (VideoReady)
        {
            SetStatus("");
            SetMessage(WatchFull);
            ShowButton(WatchRewardedAdsBtn, true);
            ShowButton(TryAgainAdsBtn, false);
        }
        else
        {
            SetMessage(NoVideo);
            ShowButton(WatchRewardedAdsBtn, false);
            ShowButton(TryAgainAdsBtn, false);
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
                ShowButton(WatchRewardedAdsBtn, true);
                ShowButton(TryAgainAdsBtn, false);
                yield break;
            }
            RequestVideo();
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
        ShowButton(WatchRewardedAdsBtn, false);
        ShowButton(TryAgainAdsBtn, false);
    }

    /// <summary>The shield panel's video button: an extra shield for a watched video.</summary>
    public void getExtraShield()
    {
        SetOrigin("ExtraShield");
        SoundManager.Play(s => s.ButtonClick);
        ShowButton(WatchRewardedAdsBtn, false);
        ShowButton(TryAgainAdsBtn, false);
        SetMessage(NoVideo);
        SetStatus("Please Wait.");
        if (VideoReady) ShowVideo();
        else StartRoutine(checkInternetConnection());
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
}
