using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Root of an interface: covers the whole screen. Canvases draw over the 3D view in order of
/// <see cref="SortOrder"/>; within a canvas, later objects in the hierarchy draw over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>Interface units per screen pixel inverse: screen pixels = canvas units × ScaleFactor.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = Object.GetComponent<CanvasScaler>();
            return scaler == null || !scaler.Enabled ? 1f : scaler.ScaleFor(Screen.Width, Screen.Height);
        }
    }

    /// <summary>Size of the canvas in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }
}

/// <summary>
/// Scales a canvas from a reference resolution. The match weight blends between fitting the reference
/// width (0) and the reference height (1), in logarithmic space so that halfway is a fair compromise.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 matches the reference width, 1 the reference height.</summary>
    public float MatchWidthOrHeight;

    public float ScaleFor(float width, float height)
    {
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, MathUtil.Lerp(logW, logH, MathUtil.Clamp01(MatchWidthOrHeight)));
    }
}

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (fractions of the parent),
/// an anchored position of the pivot relative to the anchors, and a size added to the anchors' span.
/// Canvas units have y pointing up. The object's local scale scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The element's rectangle in its canvas's units, before its own scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Object.GetComponent<Canvas>();
            if (canvas != null)
            {
                var size = canvas.Size;
                return new Rect(0, 0, size.X, size.Y);
            }
            var parentRt = Object.Parent?.GetComponent<RectTransform>();
            var parent = parentRt?.ScaledCanvasRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
            float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
            float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
            float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
            float px = MathUtil.Lerp(ax0, ax1, Pivot.X) + AnchoredPosition.X;
            float py = MathUtil.Lerp(ay0, ay1, Pivot.Y) + AnchoredPosition.Y;
            return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    /// <summary>The rectangle with the object's own scale (and its ancestors' through their rectangles) applied about the pivot.</summary>
    public Rect ScaledCanvasRect
    {
        get
        {
            var r = CanvasRect;
            if (Object.GetComponent<Canvas>() != null) return r;
            var s = Transform.LocalScale;
            float px = r.X + r.Width * Pivot.X, py = r.Y + r.Height * Pivot.Y;
            return new Rect(px - (px - r.X) * s.X, py - (py - r.Y) * s.Y, r.Width * s.X, r.Height * s.Y);
        }
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = ScaledCanvasRect;
            float f = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * f, r.Y * f, r.Width * f, r.Height * f);
        }
    }
}
