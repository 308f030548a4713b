using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The full-screen card a house ad shows: an animated invitation to the other game of Rondivex than the one being
/// played (<see cref="HouseAdCreatives"/>), drawn over everything. A rewarded card counts down before it pays and can be closed early for nothing; an
/// interstitial can be closed after a short wait. While it shows it has the app to itself, as a phone's ad
/// does: the game is paused under it (no game time, routines or physics, sound held) and the card runs on real time.
/// </summary>
public sealed class HouseAdCard : Component
{
    FullScreenAd? ad;
    HouseAdCreatives.Creative creative = HouseAdCreatives.HoleCards[0];
    Text? status;
    SceneObject? close;
    /// <summary>
    /// The first is set when the countdown runs out, the second by the first close press.
    /// </summary>
    bool earned, closed;

    /// <summary>Puts the card for <paramref name="shown"/> on screen (main thread).</summary>
    public static void Present(FullScreenAd shown)
    {
        var root = SceneObject.Spawn("HouseAd");
        SceneObject.KeepAcrossLoads(root);
        root.AddComponent(new Canvas { SortOrder = 1000 });
        root.AddComponent<RectTransform>();
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = 0.5f });
        var card = new HouseAdCard { ad = shown, creative = HouseAdCreatives.Next(Scenes.ActiveName) };
        Build(root, card);
        root.AddComponent(card);
        Runtime.Current.ShowOverlay(root);
        Log.Info($"house ad: showing a {(shown.IsRewarded ? "rewarded" : "full-screen")} card for unit {shown.UnitId}: {card.creative.Title}, \"{card.creative.Tagline}\"");
    }

    /// <summary>
    /// Anchors are fractions of the parent: Zero to One with no extra size fills it, while Mid for
    /// both centres a box of the given size.
    /// </summary>
    static SceneObject Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = SceneObject.Spawn(name, parent);
        o.AddComponent(new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, AnchoredPosition = position, SizeDelta = size });
        return o;
    }

    static readonly Vector2 Mid = new(0.5f, 0.5f);

    static void Build(SceneObject root, HouseAdCard card)
    {
        Element("Backdrop", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent(new Image { Color = Color.FromHex("#0d1330f0") });
        var panel = Element("Card", root, Mid, Mid, new Vector2(0, 40), new Vector2(900, 1380));
        panel.AddComponent(new Image { Sprite = Sprite("panel"), Color = Color.FromHex("#1d2350") });
        Label(panel, "Tag", "AD", 34, new Vector2(-370, 640), new Vector2(120, 60), "#ffffff88");
        var creative = card.creative;
        Label(panel, "Title", creative.Title, 84, new Vector2(0, 520), new Vector2(860, 130), "#ffb703");
        Label(panel, "Tagline", creative.Tagline, 52, new Vector2(0, 420), new Vector2(860, 90), "#ffffff");
        // The card's animation, in its middle.
        creative.Art(Element("Art", panel, Mid, Mid, new Vector2(0, 60), new Vector2(820, 520)));

        Label(panel, "Pitch", creative.Pitch, 44, new Vector2(0, -260), new Vector2(820, 140), "#ffffffcc");
        var play = Element("Play", panel, Mid, Mid, new Vector2(0, -440), new Vector2(560, 140));
        play.AddComponent(new Image { Sprite = Sprite("pill"), Color = Color.FromHex(creative.Accent) });
        var playButton = play.AddComponent<Button>();
        playButton.Clicked = card.PlayPressed;
        Label(play, "Label", "PLAY NOW", 56, Vector2.Zero, new Vector2(560, 140), "#ffffff");
        card.status = Label(panel, "Status", "", 44, new Vector2(0, -590), new Vector2(820, 80), "#ffb703");

        card.close = Element("Close", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-90, -110), new Vector2(110, 110));
        card.close.AddComponent(new Image { Sprite = Sprite("icon_close"), Color = Color.White });
        card.close.AddComponent<Button>().Clicked = card.ClosePressed;
    }

    static Text Label(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box, string colour)
    {
        var o = Element(name, parent, Mid, Mid, position, box);
        return o.AddComponent(new Text { Value = text, FontSize = size, Color = Color.FromHex(colour) });
    }

    static Sprite? Sprite(string name) => Runtime.Current.Content.Assets.Find<Sprite>(name);

    protected override void OnStart()
    {
        if (ad == null) return;
        StartRoutine(ad.IsRewarded ? RewardCountdown() : CloseDelay());
    }

    IEnumerator RewardCountdown()
    {
        // Read once, so a later change of the setting does not alter a running countdown. At zero
        // or less the loop is skipped and the reward is earned at once.
        double left = HouseAds.Settings.RewardSeconds;
        while (left > 0)
        {
            // Rounded up, so 4.2 seconds left reads "Reward in 5" and the text never shows 0 while
            // time remains.
            if (status != null) status.Value = "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
            yield return null;
            // Real time, as the paused game's own time would never bring this to an end.
            left -= Engine.Time.RealDelta;
        }
        earned = true;
        ad!.Earned();
        if (status != null) status.Value = "Reward earned! Close to collect.";
    }

    IEnumerator CloseDelay()
    {
        // Build leaves the button active, so it is hidden here until the wait is over; a rewarded
        // card keeps it from the start.
        close?.SetActive(false);
        yield return Wait.RealSeconds((float)HouseAds.Settings.InterstitialCloseSeconds);
        close?.SetActive(true);
    }

    void PlayPressed()
    {
        Log.Info($"house ad: the player asked for {creative.Title} ({creative.Game})");
        (ad as InterstitialAd)?.LeftApplication();
    }

    /// <summary>Closes the card; a rewarded card closed before its countdown ends pays nothing.</summary>
    public void ClosePressed()
    {
        // A second press before the object is gone must not report the close twice.
        if (closed || ad == null) return;
        closed = true;
        if (ad.IsRewarded && !earned) Log.Info("house ad: closed before the end; no reward");
        // Handlers run at the start of the next frame, after this method has already asked for the
        // card's destruction.
        ad.Closed();
        SceneObject.Destroy(Object);
    }
}
