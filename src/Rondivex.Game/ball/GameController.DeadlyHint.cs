using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The card of the first levels that shows, near the swipe hint, which colour kills: a new player learns it
/// before the first death rather than from it. It fades out with the hand when play starts.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The card: a group holding the swatch and its words, hidden from level <see cref="deadlyHintLevels"/> + 1 on.</summary>
    public CanvasGroup? deadlyHint;

    /// <summary>Shows the level's deadly colour.</summary>
    public Image? deadlyHintSwatch;

    /// <summary>Up to which level the card is shown.</summary>
    public int deadlyHintLevels = 3;

    void ShowDeadlyHint()
    {
        if (deadlyHint == null) return;
        bool show = StoredLevel <= deadlyHintLevels && obstacleMaterial != null;
        deadlyHint.Object.SetActive(show);
        if (!show) return;
        deadlyHint.Alpha = 1f;
        if (deadlyHintSwatch != null) deadlyHintSwatch.Color = obstacleMaterial!.Color;
    }

    void HideDeadlyHint()
    {
        if (deadlyHint != null && deadlyHint.Object.ActiveSelf) StartRoutine(FadeOut(deadlyHint, 0.3f));
    }

    // In real time, like the hand, so it fades also while the game's time stands still.
    static IEnumerator FadeOut(CanvasGroup group, float seconds)
    {
        float start = Engine.Time.RealNow;
        while (Engine.Time.RealNow - start < seconds)
        {
            group.Alpha = 1f - (Engine.Time.RealNow - start) / seconds;
            yield return null;
        }
        group.Alpha = 0f;
        group.Object.SetActive(false);
    }
}
