using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The bar at the top of the hole game that fills as the level's permitted objects are swallowed, in their colour,
/// with "swallowed / total" beside it; the count glows for a moment at every swallow. The interface is drawn anew only
/// in frames where what it shows changed, so the bar jumps to its new length and the glow fades in three steps: a
/// swallow redraws it four times, not in every frame of a smooth ease.
/// </summary>
public sealed class SwallowProgress : Component
{
    /// <summary>The bar's fill (a horizontal fill from the left).</summary>
    public Image? fill;

    /// <summary>"swallowed / total".</summary>
    public Text? count;

    /// <summary>Seconds the count glows after a swallow.</summary>
    public float glowSeconds = 0.3f;

    /// <summary>The count's colour at the moment of a swallow, fading back to white.</summary>
    static readonly Color Glow = Color.FromHex("#ffd60a");

    int lastCounted = -1, lastTotal = -1;
    float glowLeft;
    // Every "n / total" of the level, made when the total is known: a swallow then makes no new text.
    string[] labels = Array.Empty<string>();

    protected override void OnUpdate()
    {
        int total = LevelGeneratorHole.instance?.totalSwollableObjects ?? 0;
        int counted = Math.Min(DestryObjectsAndTrigger.instance?.DestroyCounter ?? 0, Math.Max(total, 0));
        if (counted != lastCounted || total != lastTotal)
        {
            if (total != lastTotal) labels = Labels(total);
            if (count != null) count.Value = labels[counted];
            if (lastCounted >= 0 && counted > lastCounted) glowLeft = glowSeconds;
            lastCounted = counted;
            lastTotal = total;
            if (fill != null) fill.FillAmount = total > 0 ? counted / (float)total : 0f;
        }
        // The permitted objects' colour, which changes at every load.
        if (fill != null && GameControllerHole.instance?.planeMaterial is { } permitted) fill.Color = permitted.Color;
        if (count != null)
        {
            glowLeft = Math.Max(0f, glowLeft - Engine.Time.RealDelta);
            float step = MathF.Ceiling(glowLeft / Math.Max(1e-3f, glowSeconds) * 2f) / 2f;
            count.Color = Color.Lerp(Color.White, Glow, step);
        }
    }

    static string[] Labels(int total)
    {
        var labels = new string[Math.Max(total, 0) + 1];
        string of = " / " + total.ToString(CultureInfo.InvariantCulture);
        for (int n = 0; n < labels.Length; n++) labels[n] = n.ToString(CultureInfo.InvariantCulture) + of;
        return labels;
    }
}
