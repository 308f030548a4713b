using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The bar at the top of the hole game that fills as the level's permitted objects are swallowed, in their colour,
/// with "swallowed / total" beside it; the count gives a little bounce at every swallow.
/// </summary>
public sealed class SwallowProgress : Component
{
    /// <summary>The bar's fill (a horizontal fill from the left).</summary>
    public Image? fill;

    /// <summary>"swallowed / total".</summary>
    public Text? count;

    /// <summary>How quickly the bar catches up with the count, per second.</summary>
    public float catchUp = 10f;

    float shown;
    int lastCounted = -1, lastTotal = -1;
    float bounce;

    protected override void OnUpdate()
    {
        int total = LevelGeneratorHole.instance?.totalSwollableObjects ?? 0;
        int counted = Math.Min(DestryObjectsAndTrigger.instance?.DestroyCounter ?? 0, Math.Max(total, 0));
        if (counted != lastCounted || total != lastTotal)
        {
            if (count != null) count.Value = counted.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);
            if (lastCounted >= 0 && counted > lastCounted) bounce = 1f;
            lastCounted = counted;
            lastTotal = total;
        }
        float target = total > 0 ? counted / (float)total : 0f;
        shown += (target - shown) * Math.Min(1f, catchUp * Engine.Time.RealDelta);
        if (fill != null)
        {
            fill.FillAmount = shown;
            // The permitted objects' colour, which changes at every load.
            if (GameControllerHole.instance?.planeMaterial is { } permitted) fill.Color = permitted.Color;
        }
        if (count != null)
        {
            bounce = Math.Max(0f, bounce - Engine.Time.RealDelta * 5f);
            float s = 1f + 0.25f * bounce * bounce;
            count.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
