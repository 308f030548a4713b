using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The rewarded-video offer of the hole game: an extra chance for a watched video.</summary>
public sealed partial class GameControllerHole : IRewardedPanelControls
{
    public const string PanelTitle = "Get Extra Chance";
    public const string WatchFull = "Watch Full Video To Get Extra Chance.";
    public const string Origin = "GulporaScene";

    static bool VideoReady => RewardedVideoOffer.VideoReady;

    RewardedVideoOffer? offer;
    RewardedVideoOffer Offer => offer ??= new RewardedVideoOffer(this);

    /// <summary>The continue button: shows the loaded video, or opens the panel that waits for one.</summary>
    public void ClickOnGetCoin()
    {
        RewardedVideoOffer.SetOrigin(Origin);
        Offer.Ask();
    }

    public IEnumerator checkInternetConnection() => Offer.CheckInternetConnection();

    /// <summary>Asks for a video every 1.5 s while the dots of "Please Wait..." cycle, until one is loaded.</summary>
    public IEnumerator WaitForVideo() => Offer.WaitForVideo();

    public void WatchRewardedAds() => RewardedVideoOffer.ShowVideo();

    public void TryAgain() => Offer.TryAgain();

    Component IRewardedPanelControls.Owner => this;
    SceneObject? IRewardedPanelControls.Panel => RewardedVideoAdsPanel;
    Text? IRewardedPanelControls.Title => RewardedVideoAdsPanel_TOP_text;
    Text? IRewardedPanelControls.Message => RewardeVideoAvailableText;
    Button? IRewardedPanelControls.Watch => WatchRewardedAdsBtn;
    Button? IRewardedPanelControls.TryAgain => TryAgainAdsBtn;
    string IRewardedPanelControls.PanelTitle => PanelTitle;
    string IRewardedPanelControls.WatchFull => WatchFull;
    void IRewardedPanelControls.HideScreensUnderPanel() => gameOverScreen?.SetActive(false);
}
