using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The progress bar: its fill runs from −slidersize (ball at the starting point) to 0 (ball at the finish).</summary>
public sealed partial class LevelGenerator
{
    protected override void OnUpdate()
    {
        if (startingPoint == null || Player == null || finishPlateform == null || Slider == null) return;
        var fill = Slider.GetComponent<RectTransform>();
        if (fill == null) return;
        float ballZ = Player.Transform.Position.Z;
        if (startingPoint.Transform.Position.Z > ballZ) return;
        float remaining = finishPlateform.Transform.Position.Z - ballZ;
        if (!ContinueLevel)
        {
            if (fill.AnchoredPosition.X <= 0f && Totaldistance != 0f)
                fill.AnchoredPosition = fill.AnchoredPosition with { X = -(remaining * slidersize / Totaldistance) };
            Previousdistance = remaining;
            return;
        }
        ContinuedProgress(fill, remaining);
    }

    /// <summary>
    /// A continued attempt starts the fill where the ball died and closes the rest of the gap in proportion to
    /// the way left on the rebuilt (shorter) track, so the bar is full at the rebuilt finish. It only moves right.
    /// </summary>
    void ContinuedProgress(RectTransform fill, float remaining)
    {
        float x = fill.AnchoredPosition.X;
        if (x > 0f) return;
        float span = finishPlateform!.Transform.Position.Z - startingPoint!.Transform.Position.Z;
        if (span <= 0f || Totaldistance == 0f) return;
        float start = -(slidersize * Previousdistance / Totaldistance);
        float target = start * Math.Clamp(remaining / span, 0f, 1f);
        if (remaining < 0f) target = -remaining / span * -start; // past the finish: a little beyond 0, then it stops
        if (target > x) fill.AnchoredPosition = fill.AnchoredPosition with { X = target };
    }
}
