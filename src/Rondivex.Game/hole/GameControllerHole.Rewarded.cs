using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The rewarded-video offer of the hole game: an extra chance for a watched video.</summary>
public sealed partial class GameControllerHole
{
    public const string PanelTitle = "Get Extra Chance";
    public const string WatchFull = "Watch Full Video To Get Extra Chance.";
    public const string Origin = "GulporaScene";

    protected override string RewardedPanelTitle => PanelTitle;
    protected override string RewardedWatchFull => WatchFull;

    /// <summary>The continue button: shows the loaded video, or opens the panel that waits for one.</summary>
    public void ClickOnGetCoin()
    {
        RewardedVideoOffer.SetOrigin(Origin);
        Offer.Ask();
    }
}
