using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The rewarded-video panel both games open: its controls, and the buttons the scene calls by name while it
/// waits for a video. What the panel says and which screens it replaces are each game's own.
/// </summary>
public abstract partial class InGameController : IRewardedPanelControls
{
    public Text? RewardeVideoAvailableText;
    public Button? WatchRewardedAdsBtn;
    public Button? TryAgainAdsBtn;
    public Text? RewardedVideoAdsPanel_TOP_text;

    protected static bool VideoReady => RewardedVideoOffer.VideoReady;

    RewardedVideoOffer? offer;
    protected RewardedVideoOffer Offer => offer ??= new RewardedVideoOffer(this);

    public IEnumerator checkInternetConnection() => Offer.CheckInternetConnection();

    /// <summary>Asks for a video every 1.5 s while the dots of "Please Wait..." cycle, until one is loaded.</summary>
    public IEnumerator WaitForVideo() => Offer.WaitForVideo();

    public void WatchRewardedAds() => RewardedVideoOffer.ShowVideo();

    public void TryAgain() => Offer.TryAgain();

    /// <summary>The panel's title ("Get Extra Shield") and its message when a video is ready.</summary>
    protected abstract string RewardedPanelTitle { get; }
    protected abstract string RewardedWatchFull { get; }

    /// <summary>Hides the screens the panel replaces: the game-over screen, and whatever else the game opens it from.</summary>
    protected virtual void HideScreensUnderRewardedPanel() => gameOverScreen?.SetActive(false);

    Component IRewardedPanelControls.Owner => this;
    SceneObject? IRewardedPanelControls.Panel => RewardedVideoAdsPanel;
    Text? IRewardedPanelControls.Title => RewardedVideoAdsPanel_TOP_text;
    Text? IRewardedPanelControls.Message => RewardeVideoAvailableText;
    Button? IRewardedPanelControls.Watch => WatchRewardedAdsBtn;
    Button? IRewardedPanelControls.TryAgain => TryAgainAdsBtn;
    string IRewardedPanelControls.PanelTitle => RewardedPanelTitle;
    string IRewardedPanelControls.WatchFull => RewardedWatchFull;
    void IRewardedPanelControls.HideScreensUnderPanel() => HideScreensUnderRewardedPanel();
}
