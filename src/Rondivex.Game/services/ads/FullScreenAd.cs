using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// One full-screen ad of a unit: loads once, shows once. Loading runs off the main thread, as a network
/// SDK's does; every event reaches its handlers on the main thread, at the start of a later frame, in the
/// order it happened (a reward always comes before its close).
/// </summary>
public abstract class FullScreenAd
{
    volatile bool loaded;
    volatile bool loading;

    protected FullScreenAd(string unitId) => UnitId = unitId;

    public string UnitId { get; }

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request)
    {
        if (loading || loaded) return;
        loading = true;
        var settings = HouseAds.Settings;
        var mainThread = Runtime.Current.MainThread;
        BackgroundWork.Run(async () =>
        {
            if (settings.LoadSeconds > 0) await Task.Delay(TimeSpan.FromSeconds(settings.LoadSeconds)).ConfigureAwait(false);
            loading = false;
            if (HouseAds.Chance(settings.FillRate))
            {
                loaded = true;
                mainThread.Post(Loaded);
            }
            else mainThread.Post(() => FailedToLoad(new AdErrorEventArgs("No fill: the house provider has no ad for unit " + UnitId + " right now")));
        });
    }

    /// <summary>Shows the loaded ad; does nothing when none is loaded.</summary>
    public void Show()
    {
        if (!loaded) return;
        loaded = false;
        if (HouseAds.Chance(HouseAds.Settings.ShowFailureRate))
        {
            Raise(() => FailedToShow(new AdErrorEventArgs("The ad could not be shown")));
            return;
        }
        Raise(Opening);
        HouseAdCard.Present(this);
    }

    internal abstract bool IsRewarded { get; }

    protected abstract void Loaded();
    protected abstract void FailedToLoad(AdErrorEventArgs e);
    protected abstract void Opening();
    protected virtual void FailedToShow(AdErrorEventArgs e) { }
    internal abstract void Closed();
    internal virtual void Earned() { }

    /// <summary>Reports an event from the main thread; handlers run at the start of the next frame.</summary>
    internal static void Raise(Action report) => Runtime.Current.Post(report);
}

/// <summary>A full-screen ad between levels; it can be closed after a short wait.</summary>
public sealed class InterstitialAd(string unitId) : FullScreenAd(unitId)
{
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal override bool IsRewarded => false;
    protected override void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    protected override void FailedToLoad(AdErrorEventArgs e) => OnAdFailedToLoad?.Invoke(this, e);
    protected override void Opening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    internal override void Closed() => Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    internal void LeftApplication() => Raise(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty));
}

/// <summary>A rewarded video: it pays only when watched to the end; closing it early earns nothing.</summary>
public sealed class RewardedAd(string unitId) : FullScreenAd(unitId)
{
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    internal override bool IsRewarded => true;
    protected override void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    protected override void FailedToLoad(AdErrorEventArgs e) => OnAdFailedToLoad?.Invoke(this, e);
    protected override void Opening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    protected override void FailedToShow(AdErrorEventArgs e) => OnAdFailedToShow?.Invoke(this, e);
    internal override void Earned() => Raise(() => OnUserEarnedReward?.Invoke(this, new Reward("video", 1)));
    internal override void Closed() => Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
}
