/*
 * Runs the ad manager in headless scenes against house ads whose load time and fill rate the tests
 * choose. Scene sets both numbers before scene A creates the manager, then steps one frame, and
 * the tests read the shared AdsManager.I. Load results come from background work but their
 * handlers run in a frame, so a test that wants an outcome waits for idle and then steps a frame.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class AdsManagerTests
{
    static HeadlessHost Scene(double loadSeconds, double fill)
    {
        var host = GameRun.Start(addContent: c =>
        {
            c.AddText("Scenes/A.json", """{"objects":[{"name":"Ads","components":[{"type":"AdsManager"}]}]}""");
            // Scene B differs by asking for live ads, so a second manager that took over would
            // show in the rewarded ID.
            c.AddText("Scenes/B.json", """{"objects":[{"name":"Ads","components":[{"type":"AdsManager","liveAds":true}]}]}""");
        });
        HouseAds.Settings.LoadSeconds = loadSeconds;
        HouseAds.Settings.FillRate = fill;
        host.LoadScene("A");
        host.Frame();
        return host;
    }

    [Fact]
    public void One_instance_lives_for_the_run_and_a_second_one_removes_itself()
    {
        var host = Scene(0, 1);
        var first = AdsManager.I!;
        host.LoadScene("B");
        host.Frames(2);
        Assert.Same(first, AdsManager.I);
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Ads");
        Assert.Equal(AdsSettings.TestRewarded, first.RewardedID);   // the first one was set up for test units
        Assert.Null(first.ApplicationId);
        BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void With_nothing_loaded_showing_asks_for_a_new_ad_and_shows_nothing()
    {
        // With three seconds of loading and one frame stepped, both ads are still on their way
        // when the test shows them.
        Scene(loadSeconds: 3, fill: 1);
        var ads = AdsManager.I!;
        var loading = ads.rewardedAd;
        Assert.False(ads.ShowRewarded());
        Assert.NotSame(loading, ads.rewardedAd);     // the video that was loading is dropped
        var interstitial = ads.interstitial;
        ads.ShowInterstial();
        Assert.NotSame(interstitial, ads.interstitial);
        Assert.Null(SceneObject.FindComponent<HouseAdCard>());
    }

    [Fact]
    public void A_failed_load_is_logged_with_the_providers_message()
    {
        var host = Scene(loadSeconds: 0, fill: 0);
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        Assert.False(Log.Contains("HandleFailedToReceiveAd"));   // handed back, not yet run: handlers run in a frame
        host.Frame();
        Assert.True(Log.Contains("HandleRewardedAdFailedToLoad event received with message: No fill"));
        Assert.True(Log.Contains("HandleFailedToReceiveAd event received with message: No fill"));
        Assert.False(AdsManager.I!.RewardedAds_flag);
    }
}
