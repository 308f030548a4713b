using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The app's one contact with the ads layer, alive for the whole run. It keeps one interstitial and one
/// rewarded video loaded or loading, shows them when asked, and turns the close of a rewarded video into its
/// outcome: a continue in either game, or an extra shield. The ad handlers run on worker threads and only set
/// flags, log and request ads; everything that touches a scene happens in the per-frame step.
/// </summary>
public sealed class AdsManager : Component, IReplayState
{
    public static AdsManager? I;

    public object? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public bool liveAds;
    public string? rewardedGetFrom;
    public volatile bool RewardedAds_flag;
    public volatile bool RewardedAds_flag_Complete;
    public bool rewaded_flag = true;
    public volatile bool interstitial_flag = true;
    public volatile bool rewardClose;
    public string? ApplicationId, Appopen, RewardInterstitial, NativeAdvance;
    public string? BannerID, InterstitialID, RewardedID;

    protected override void OnCreate() => SingleInstance.Claim(ref I, this);

    /// <summary>Set when a replay put back a recorded state: the ads are as they were, nothing is requested anew.</summary>
    bool restored;

    protected override void OnStart()
    {
        if (I != this || restored) return;
        HouseAds.Initialize(_ => { });
        if (liveAds)
        {
            ApplicationId = AdsSettings.LiveApplicationId;
            Appopen = AdsSettings.LiveAppOpen;
            RewardInterstitial = AdsSettings.LiveRewardedInterstitial;
            NativeAdvance = AdsSettings.LiveNative;
            BannerID = AdsSettings.LiveBanner;
            InterstitialID = AdsSettings.LiveInterstitial;
            RewardedID = AdsSettings.LiveRewarded;
        }
        else
        {
            BannerID = AdsSettings.TestBanner;
            InterstitialID = AdsSettings.TestInterstitial;
            RewardedID = AdsSettings.TestRewarded;
        }
        RequestRewarded();
        RequestInterstitial();
    }

    public string ReplayKey => "AdsManager";

    /// <summary>The flags, the unit names and whether each ad is loaded, loading or absent.</summary>
    public string SaveReplayState() => string.Join("|", liveAds ? 1 : 0, rewardedGetFrom ?? "", RewardedAds_flag ? 1 : 0,
        RewardedAds_flag_Complete ? 1 : 0, rewaded_flag ? 1 : 0, interstitial_flag ? 1 : 0, rewardClose ? 1 : 0,
        BannerID ?? "", InterstitialID ?? "", RewardedID ?? "", rewardedAd?.ReplayState ?? "", interstitial?.ReplayState ?? "");

    public void LoadReplayState(string state)
    {
        var p = state.Split('|');
        if (p.Length != 12 || I != this) { Log.Warning($"AdsManager: recorded state '{state}' does not fit; the ads start afresh"); return; }
        restored = true;
        liveAds = p[0] == "1";
        rewardedGetFrom = p[1].Length > 0 ? p[1] : null;
        RewardedAds_flag = p[2] == "1";
        RewardedAds_flag_Complete = p[3] == "1";
        rewaded_flag = p[4] == "1";
        interstitial_flag = p[5] == "1";
        rewardClose = p[6] == "1";
        BannerID = p[7];
        InterstitialID = p[8];
        RewardedID = p[9];
        HouseAds.Initialize(_ => { });
        if (p[10].Length > 0) { NewRewarded(); rewardedAd!.RestoreReplayState(p[10]); }
        if (p[11].Length > 0) { NewInterstitial(); interstitial!.RestoreReplayState(p[11]); }
    }

    public void RequestRewarded()
    {
        NewRewarded();
        rewardedAd!.LoadAd(new AdRequest());
    }

    /// <summary>A new rewarded ad with its handlers, not loading yet.</summary>
    void NewRewarded()
    {
        var ad = new RewardedAd(RewardedID ?? AdsSettings.TestRewarded);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd = ad;
    }

    void RequestInterstitial()
    {
        NewInterstitial();
        interstitial!.LoadAd(new AdRequest());
    }

    void NewInterstitial()
    {
        var ad = new InterstitialAd(InterstitialID ?? AdsSettings.TestInterstitial);
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial = ad;
    }

    public void ShowInterstial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else RequestInterstitial();
    }

    /// <summary>
    /// Shows the loaded rewarded video (true) or asks for a new one (false). Each close is judged by its own
    /// video: the earned flag is cleared when a video is shown, so an early close never pays for an earlier one.
    /// </summary>
    public bool ShowRewarded()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            RewardedAds_flag_Complete = false;
            rewardedAd.Show();
            return true;
        }
        RequestRewarded();
        return false;
    }

    protected override void OnUpdate()
    {
        if (!rewardClose) return;
        rewardClose = false;
        bool earned = RewardedAds_flag_Complete;
        switch (rewardedGetFrom)
        {
            case "TumblarScene":
                if (earned) Reach(LevelGenerator.instance, "LevelGenerator")?.ContinueBtn();
                else Reach(GameController.instance, "GameController")?.BackFromRewardVideoPanel();
                break;
            case "GulporaScene":
                if (earned) Reach(GameControllerHole.instance, "GameControllerHole")?.ContinueBtn();
                else Reach(GameControllerHole.instance, "GameControllerHole")?.BackFromRewardVideoPanel();
                break;
            case "ExtraShield":
                Engine.Time.Scale = 1f;
                var gc = Reach(GameController.instance, "GameController");
                if (earned)
                {
                    Keys.WatchVideoOneTime.Set(1);
                    Keys.TotalShield.Set(Keys.TotalShield.Get() + 1);
                }
                gc?.ShieldPanel?.SetActive(false);
                gc?.RewardedVideoAdsPanel?.SetActive(false);
                if (earned && gc?.CounterShieldText != null)
                    gc.CounterShieldText.Value = Keys.TotalShield.Get().ToString(CultureInfo.InvariantCulture);
                break;
        }
        RewardedAds_flag = false;
    }

    /// <summary>The controller an outcome goes to, or null with a log line when its scene is gone.</summary>
    static T? Reach<T>(T? target, string name) where T : Component
    {
        if (target != null && !target.IsDestroyed) return target;
        Log.Warning($"AdsManager: the video's outcome has no {name} to go to (its scene was left); nothing is done");
        return null;
    }

    // ---- Interstitial handlers (worker thread) ----
    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        RewardedAds_flag_Complete = false;
        Log.Info("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        interstitial_flag = true;
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);
    }

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleAdClosed event received");
        RequestInterstitial();
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeavingApplication event received");

    // ---- Rewarded handlers (worker thread) ----
    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        RewardedAds_flag = true;
        Log.Info("HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleUserEarnedReward(object? sender, Reward args) => RewardedAds_flag_Complete = true;

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        rewardClose = true;
        Log.Info("HandleRewardedAdClosed event received");
        RequestRewarded();
    }
}
