using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Fades a label lying on the track out as the camera's travel brings it down the screen, so it is gone before it
/// reaches the controls along the bottom edge instead of scrolling under them.
/// </summary>
public sealed class FloorLabelFade : Component
{
    /// <summary>Share of the screen's height, from the bottom, where the label is fully shown and where it is gone.</summary>
    public float shownAbove = 0.42f;
    public float goneBelow = 0.27f;

    TextMesh? label;
    float alpha = -1f;

    protected override void OnStart() => label = GetComponent<TextMesh>();

    protected override void OnAfterFrame()
    {
        if (label == null || Camera.Main is not { } camera || Screen.Height <= 0) return;
        if (alpha < 0f) alpha = label.Color.A;
        var p = camera.WorldToScreenPoint(Transform.Position);
        float share = p.Y / Screen.Height;
        float t = Math.Clamp((share - goneBelow) / Math.Max(1e-3f, shownAbove - goneBelow), 0f, 1f);
        label.Color = label.Color.WithAlpha(alpha * t * t * (3f - 2f * t));
    }
}
