using System.Collections;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The controls of a game's rewarded-video panel and what the offer is for.</summary>
public interface IRewardedPanelControls
{
    Component Owner { get; }
    SceneObject? Panel { get; }
    Text? Title { get; }
    /// <summary>The message line; its first child is the status line ("Please Wait.").</summary>
    Text? Message { get; }
    Button? Watch { get; }
    Button? TryAgain { get; }
    /// <summary>What the panel's title says ("Get Extra Shield").</summary>
    string PanelTitle { get; }
    /// <summary>What the message says when a video is ready ("Watch Full Video To Get Extra Shield.").</summary>
    string WatchFull { get; }
    /// <summary>Hides the screens the panel replaces (the game-over screen, the shield panel).</summary>
    void HideScreensUnderPanel();
}

/// <summary>
/// The rewarded-video offer both games make: a video that is ready is shown at once; otherwise the panel opens,
/// the connection is probed, and while no video is loaded one is asked for every 1.5 s as the dots of
/// "Please Wait..." cycle, until the watch control can be offered.
/// </summary>
public sealed class RewardedVideoOffer(IRewardedPanelControls controls)
{
    public const string CheckConnection = "Check Your Internet Connection.";
    public const string NoVideo = "No Video Ads Available Right Now!";

    public static bool VideoReady => AdsManager.I is { RewardedAds_flag: true };

    public static void ShowVideo()
    {
        if (AdsManager.I == null) Log.Warning($"rewarded video: no ads service in this run; the video cannot be shown");
        AdsManager.I?.ShowRewarded();
    }

    /// <summary>Says which flow the video's outcome goes back to (a scene name, or "ExtraShield").</summary>
    public static void SetOrigin(string origin)
    {
        if (AdsManager.I != null) AdsManager.I.rewardedGetFrom = origin;
    }

    /// <summary>Shows a button at full size, or hides it by scaling it to nothing (the layout keeps its place).</summary>
    public static void ShowButton(SceneObject? button, bool shown)
    {
        if (button != null) button.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public static void ShowButton(Button? button, bool shown) => ShowButton(button?.Object, shown);

    Text? StatusLine => controls.Message?.Object.Children.Count > 0 ? controls.Message.Object.Children[0].GetComponent<Text>() : null;

    void SetStatus(string text)
    {
        if (StatusLine != null) StatusLine.Value = text;
    }

    void SetMessage(string text)
    {
        if (controls.Message != null) controls.Message.Value = text;
    }

    void SetButtons(bool watch, bool tryAgain)
    {
        ShowButton(controls.Watch, watch);
        ShowButton(controls.TryAgain, tryAgain);
    }

    /// <summary>A button asked for the video: it shows if it is ready, else the panel opens and waits for one.</summary>
    /// <param name="clearPanel">The panel first shows no controls and the no-video message, as the shield and hole offers do.</param>
    public void Ask(bool clearPanel = true)
    {
        SoundManager.Play(s => s.ButtonClick);
        if (clearPanel)
        {
            SetButtons(false, false);
            SetMessage(NoVideo);
            SetStatus("Please Wait.");
        }
        if (VideoReady) ShowVideo();
        else controls.Owner.StartRoutine(CheckInternetConnection());
    }

    public IEnumerator CheckInternetConnection()
    {
        var probe = ConnectivityProbe.Send();
        controls.HideScreensUnderPanel();
        SetStatus("Please Wait.");
        controls.Panel?.SetActive(true);
        if (controls.Title != null) controls.Title.Value = controls.PanelTitle;
        yield return probe;
        if (probe.IsError)
        {
            SetStatus("");
            SetMessage(CheckConnection);
            SetButtons(false, true);
        }
        else if (VideoReady)
        {
            SetStatus("");
            SetMessage(controls.WatchFull);
            SetButtons(true, false);
        }
        else
        {
            SetMessage(NoVideo);
            SetButtons(false, false);
            controls.Owner.StartRoutine(WaitForVideo());
        }
    }

    public IEnumerator WaitForVideo()
    {
        while (true)
        {
            if (VideoReady)
            {
                SetStatus("");
                SetMessage(controls.WatchFull);
                SetButtons(true, false);
                yield break;
            }
            AdsManager.I?.RequestRewarded();
            SetStatus("Please Wait.");
            yield return Wait.Seconds(0.5f);
            SetStatus("Please Wait..");
            yield return Wait.Seconds(0.5f);
            SetStatus("Please Wait...");
            yield return Wait.Seconds(0.5f);
        }
    }

    /// <summary>The panel's try-again control.</summary>
    public void TryAgain()
    {
        SoundManager.Play(s => s.ButtonClick);
        if (VideoReady) ShowVideo();
        else controls.Owner.StartRoutine(CheckInternetConnection());
        SetButtons(false, false);
    }
}
