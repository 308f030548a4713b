using System.Globalization;

namespace Rondivex.Game;

/// <summary>
/// How the house ad provider behaves. The defaults make a dependable provider; the environment can make it
/// slow or patchy to try the game's waiting paths: RONDIVEX_ADS_LOAD_SECONDS, RONDIVEX_ADS_FILL_RATE (0 to 1),
/// RONDIVEX_ADS_SHOW_FAILURE_RATE (0 to 1).
/// </summary>
public sealed class HouseAdsSettings
{
    /// <summary>Seconds (real time) an ad takes to load.</summary>
    public double LoadSeconds = Number("RONDIVEX_ADS_LOAD_SECONDS", 1.5, 0, 60);

    /// <summary>Share of loads that bring an ad.</summary>
    public double FillRate = Number("RONDIVEX_ADS_FILL_RATE", 1.0, 0, 1);

    /// <summary>Share of shows that fail.</summary>
    public double ShowFailureRate = Number("RONDIVEX_ADS_SHOW_FAILURE_RATE", 0.0, 0, 1);

    /// <summary>Seconds a rewarded ad must run before it pays.</summary>
    public double RewardSeconds = 5;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialCloseSeconds = 2;

    static double Number(string variable, double fallback, double min, double max)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Rondivex.Engine.Log.Warning($"ads: {variable}='{text}' is not a number from {min} to {max}; using {fallback}");
        return fallback;
    }
}
