/*
 * Turns the elapsed share of a leg into the share of the way travelled, with pure functions that
 * keep no state. Tweener calls Evaluate for each step within a leg, passing one minus the fraction
 * when a leg runs backward, and blends between its start and end without clamping, so overshoot
 * reaches the object. At the leg's end it asks End instead and compares the answer exactly with 1,
 * so the object lands on its end or start value, not on a rounded curve value.
 */
namespace Rondivex.Engine;

/// <summary>
/// The standard easing curves: each maps the elapsed fraction t of a leg (0 to 1) to the travelled
/// fraction. Most run from 0 to 1; back, elastic and spring overshoot on the way, and punch is a
/// decaying kick that starts and ends at 0.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Depth of the back curves' pull: EaseInBack dips to about -0.1 near t = 0.42 before it rises
    /// to 1.
    /// </summary>
    const float C1 = 1.70158f;
    const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1, so that EaseInBack ends at C3 - C1 = 1.
    /// </summary>
    const float C3 = C1 + 1f;
    /// <summary>
    /// Makes one elastic wave last 0.3 of the leg, since the sine's argument advances by 10t and a
    /// full turn takes 3.
    /// </summary>
    const float C4 = 2f * MathF.PI / 3f;
    /// <summary>
    /// The same for the in-out form: 20t with a full turn per 4.5 gives a wave of 0.225, and both
    /// halves meet at 0.5 when t = 0.5.
    /// </summary>
    const float C5 = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Does not clamp t in general. The expo and elastic arms test the ends because their powers
    /// only come near them (2^-10 is about 0.001), and the Max calls in the circle arms keep
    /// rounding from giving Sqrt a negative number. A value without an arm runs linearly.
    /// </summary>
    public static float Evaluate(EaseType ease, float t) => ease switch
    {
        EaseType.EaseInQuad => t * t,
        EaseType.EaseOutQuad => 1f - (1f - t) * (1f - t),
        EaseType.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        EaseType.EaseInCubic => t * t * t,
        EaseType.EaseOutCubic => 1f - MathF.Pow(1f - t, 3f),
        EaseType.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        EaseType.EaseInQuart => t * t * t * t,
        EaseType.EaseOutQuart => 1f - MathF.Pow(1f - t, 4f),
        EaseType.EaseInOutQuart => t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f,
        EaseType.EaseInQuint => t * t * t * t * t,
        EaseType.EaseOutQuint => 1f - MathF.Pow(1f - t, 5f),
        EaseType.EaseInOutQuint => t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f,
        EaseType.EaseInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        EaseType.EaseOutSine => MathF.Sin(t * MathF.PI / 2f),
        EaseType.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        EaseType.EaseInExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        EaseType.EaseOutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        EaseType.EaseInOutExpo => t <= 0f ? 0f : t >= 1f ? 1f
            : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
        EaseType.EaseInCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        EaseType.EaseOutCirc => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        EaseType.EaseInOutCirc => t < 0.5f
            ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
            : (MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(-2f * t + 2f, 2f))) + 1f) / 2f,
        EaseType.Linear => t,
        EaseType.Spring => Spring(t),
        EaseType.EaseInBounce => 1f - BounceOut(1f - t),
        EaseType.EaseOutBounce => BounceOut(t),
        EaseType.EaseInOutBounce => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
        EaseType.EaseInBack => C3 * t * t * t - C1 * t * t,
        EaseType.EaseOutBack => 1f + C3 * MathF.Pow(t - 1f, 3f) + C1 * MathF.Pow(t - 1f, 2f),
        EaseType.EaseInOutBack => t < 0.5f
            ? MathF.Pow(2f * t, 2f) * ((C2 + 1f) * 2f * t - C2) / 2f
            : (MathF.Pow(2f * t - 2f, 2f) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f,
        EaseType.EaseInElastic => t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4),
        EaseType.EaseOutElastic => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f,
        EaseType.EaseInOutElastic => t <= 0f ? 0f : t >= 1f ? 1f
            : t < 0.5f ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f,
        EaseType.Punch => Punch(t),
        _ => t,
    };

    /// <summary>Where a curve ends: 1 for all but the punch, which comes back to 0.</summary>
    public static float End(EaseType ease) => ease == EaseType.Punch ? 0f : 1f;

    static float BounceOut(float t)
    {
        // Four parabolas of equal curvature, each shifted to its own low point. They join at 1:
        // the first ends at 7.5625 / 2.75² = 1, the second at 7.5625 × (0.5 / 2.75)² + 0.75 = 1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>Overshoots and settles like a spring: sin(πt(0.2 + 2.5t³))(1 − t)^2.2 + t, scaled by 1 + 1.2(1 − t).</summary>
    static float Spring(float t)
    {
        // Needed because a negative base with the power 2.2 gives NaN, which t above 1 would
        // cause.
        t = Math.Clamp(t, 0f, 1f);
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
    }

    /// <summary>A kick of amplitude 1 decaying as 2^(−10t) with period 0.3, 0 at both ends.</summary>
    static float Punch(float t)
    {
        // The formula itself leaves about 0.0008 at t = 1, so the end is set to 0 here.
        if (t <= 0f || t >= 1f) return 0f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / period);
    }
}
