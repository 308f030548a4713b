namespace Rondivex.Engine;

/// <summary>A drawn interface element: a colour, an opacity multiplier, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Multiplies the colour's opacity when drawn; fades change this and leave <see cref="Color"/> alone.</summary>
    public float Opacity = 1f;

    /// <summary>Whether pointer raycasts hit this element.</summary>
    public bool RaycastTarget = true;

    public RectTransform? Rect => Object.GetComponent<RectTransform>();

    /// <summary>Opacity as drawn: the colour's, times the multiplier, times every enclosing group's.</summary>
    public float DrawnOpacity
    {
        get
        {
            float a = Color.A * Opacity;
            for (var o = Object.Parent; o != null; o = o.Parent)
            {
                var g = o.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled) a *= g.Alpha;
            }
            return MathUtil.Clamp01(a);
        }
    }
}

/// <summary>Fades a whole subtree of the interface together, and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool BlocksRaycasts = true;
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain coloured rectangle, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Drawn share of the image from 0 to 1 (with a fill method other than None).</summary>
    public float FillAmount = 1f;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top.</summary>
    public int FillOrigin;

    public bool PreserveAspect;
}

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in the interface font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value = "";
    public float FontSize = 40;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Bold;
}
