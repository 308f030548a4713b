using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// One full-screen ad of a unit: loads once, shows once. Loading runs off the main thread, as a network
/// SDK's does; every event reaches its handlers on the main thread, at the start of a later frame, in the
/// order it happened (a reward always comes before its close).
/// </summary>
public abstract class FullScreenAd
{
    // Changed on the main thread only.
    bool loaded;
    bool loading;

    protected FullScreenAd(string unitId) => UnitId = unitId;

    public string UnitId { get; }

    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request)
    {
        if (loading || loaded) return;
        loading = true;
        var settings = HouseAds.Settings;
        // Whether and when the provider fills depends on the world outside the game, so the result arrives as
        // a named outcome: recorded by frame, and handed over again by frame in a replay.
        var deliver = Runtime.Current.Outcomes.Begin("ad-load:" + UnitId, ApplyLoadResult);
        BackgroundWork.Run(async () =>
        {
            await HouseAds.LoadsReleased().ConfigureAwait(false);
            if (settings.LoadSeconds > 0) await Task.Delay(TimeSpan.FromSeconds(settings.LoadSeconds)).ConfigureAwait(false);
            deliver(HouseAds.Chance(settings.FillRate) ? LoadedOutcome : "No fill: the house provider has no ad for unit " + UnitId + " right now");
        });
    }

    const string LoadedOutcome = "loaded";

    /// <summary>On the main thread: the ad becomes loaded (or not) only here, so a frame never sees it change half-way.</summary>
    void ApplyLoadResult(string outcome)
    {
        loading = false;
        if (outcome == LoadedOutcome)
        {
            loaded = true;
            Loaded();
        }
        else FailedToLoad(new AdErrorEventArgs(outcome));
    }

    /// <summary>Whether the ad is loaded or loading, to put it back so at the start of a replay.</summary>
    internal string ReplayState => loaded ? "loaded" : loading ? "loading" : "none";

    /// <summary>Puts back a recorded state: a loaded ad is loaded at once, a loading one awaits its recorded result.</summary>
    internal void RestoreReplayState(string state)
    {
        if (state == "loaded")
        {
            loaded = true;
            loading = false;
        }
        else if (state == "loading") LoadAd(new AdRequest());
    }

    /// <summary>Shows the loaded ad; does nothing when none is loaded.</summary>
    public void Show()
    {
        if (!loaded) return;
        loaded = false;
        bool fails = Runtime.Current.Outcomes.Decide("ad-show:" + UnitId,
            () => HouseAds.Chance(HouseAds.Settings.ShowFailureRate) ? "fails" : "shows") == "fails";
        if (fails)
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
