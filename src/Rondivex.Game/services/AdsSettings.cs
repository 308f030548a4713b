namespace Rondivex.Game;

/// <summary>
/// Identifiers of the app's ads account (live) and the provider's published test units. Each can be moved
/// by an environment variable of the same name in capitals, prefixed RONDIVEX_ADS_ (RONDIVEX_ADS_LIVE_REWARDED...).
/// </summary>
public static class AdsSettings
{
    public static string LiveApplicationId = Setting("LIVE_APP", "rondivex-house-app");
    public static string LiveBanner = Setting("LIVE_BANNER", "rondivex-house/live/banner");
    public static string LiveInterstitial = Setting("LIVE_INTERSTITIAL", "rondivex-house/live/interstitial");
    public static string LiveRewarded = Setting("LIVE_REWARDED", "rondivex-house/live/rewarded");
    public static string LiveAppOpen = Setting("LIVE_APP_OPEN", "rondivex-house/live/app-open");
    public static string LiveRewardedInterstitial = Setting("LIVE_REWARDED_INTERSTITIAL", "rondivex-house/live/rewarded-interstitial");
    public static string LiveNative = Setting("LIVE_NATIVE", "rondivex-house/live/native");

    public static string TestBanner = Setting("TEST_BANNER", "rondivex-house/test/banner");
    public static string TestInterstitial = Setting("TEST_INTERSTITIAL", "rondivex-house/test/interstitial");
    public static string TestRewarded = Setting("TEST_REWARDED", "rondivex-house/test/rewarded");

    static string Setting(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable("RONDIVEX_ADS_" + name);
        return string.IsNullOrWhiteSpace(v) ? fallback : v;
    }
}
