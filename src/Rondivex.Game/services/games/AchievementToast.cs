using System.Collections;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The short notice of an achievement just unlocked: it slides in at the top of the screen, below the
/// game's own top controls, stays a moment and slides out, in real time. Unlocks that come together are
/// shown one after the other.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float ShownSeconds = 2.5f;
    const float SlideSeconds = 0.3f;
    /// <summary>Where the toast rests: its centre, from the top of the 1920-high reference canvas (the game's top controls end at about 210).</summary>
    const float RestY = -330f;

    // A list, not a queue: an app restart puts class-level lists back empty.
    static List<AchievementInfo> Waiting = new();
    static AchievementToast? showing;

    AchievementInfo info = null!;
    RectTransform? box;

    /// <summary>The toast on screen, if any.</summary>
    public static AchievementToast? Showing => showing is { IsDestroyed: false } t ? t : null;

    public AchievementInfo Info => info;

    public static void Show(AchievementInfo info)
    {
        if (!Runtime.HasCurrent) return;
        if (Showing != null) { Waiting.Add(info); return; }
        var root = ServiceUi.Screen("AchievementToast", 950);
        var toast = new AchievementToast { info = info };
        var panel = ServiceUi.Element("Toast", root, ServiceUi.Top, ServiceUi.Top, new Vector2(0, 200), new Vector2(860, 170));
        ServiceUi.Picture(panel, "panel", "#ffffff");
        AchievementPicture.Build(panel, info, true, new Vector2(-340, 0), 140);
        ServiceUi.Label(panel, "Heading", "ACHIEVEMENT UNLOCKED", 32, new Vector2(70, 36), new Vector2(640, 50), ServiceUi.Accent, TextAlignment.MiddleLeft);
        ServiceUi.Label(panel, "Title", info.Title, 48, new Vector2(70, -24), new Vector2(640, 70), ServiceUi.Ink, TextAlignment.MiddleLeft);
        toast.box = panel.GetComponent<RectTransform>();
        root.AddComponent(toast);
        showing = toast;
        Log.Info($"achievement toast: {info.Title}");
    }

    protected override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        float hidden = 200f;
        for (float t = 0; t < SlideSeconds; t += Engine.Time.RealDelta)
        {
            Place(hidden + (RestY - hidden) * Ease(t / SlideSeconds));
            yield return null;
        }
        Place(RestY);
        yield return Wait.RealSeconds(ShownSeconds);
        for (float t = 0; t < SlideSeconds; t += Engine.Time.RealDelta)
        {
            Place(RestY + (hidden - RestY) * Ease(t / SlideSeconds));
            yield return null;
        }
        SceneObject.Destroy(Object);
    }

    void Place(float y)
    {
        if (box != null) box.AnchoredPosition = new Vector2(0, y);
    }

    static float Ease(float x) => 1 - (1 - x) * (1 - x);

    protected override void OnDestroyed()
    {
        if (showing == this) showing = null;
        if (Waiting.Count == 0) return;
        var next = Waiting[0];
        Waiting.RemoveAt(0);
        Show(next);
    }
}
