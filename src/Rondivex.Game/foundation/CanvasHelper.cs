using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Blends the canvas scaler's width-or-height match weight with the screen's aspect ratio, so tall phones and
/// wide windows both keep the layout readable. Acts before the first frame and every frame after.
/// </summary>
public sealed class CanvasHelper : Component
{
    public float minAspect;
    public float maxAspect;
    public float minMatch;
    public float maxMatch;
    public CanvasScaler? canvasScaler;
    bool warnedRange;

    protected override void OnStart()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler == null) Log.Warning($"CanvasHelper on '{Object.Path}': no canvas scaler on this object");
        Apply();
    }

    protected override void OnUpdate() => Apply();

    void Apply()
    {
        if (canvasScaler == null) return;
        canvasScaler.MatchWidthOrHeight = Weight(Screen.Width / (float)Screen.Height);
    }

    /// <summary>Match weight for aspect ratio <paramref name="a"/>; both ends of the range belong to the blend.</summary>
    public float Weight(float a)
    {
        if (a > maxAspect) return maxMatch;
        if (a < minAspect) return minMatch;
        if (maxAspect <= minAspect)
        {
            // An empty range has no blend: keep a fixed weight rather than dividing by zero.
            if (!warnedRange)
            {
                warnedRange = true;
                Log.Warning($"CanvasHelper on '{Object?.Path}': minAspect {minAspect} and maxAspect {maxAspect} leave no range; using minMatch");
            }
            return minMatch;
        }
        return minMatch + (a - minAspect) / (maxAspect - minAspect) * (maxMatch - minMatch);
    }
}
