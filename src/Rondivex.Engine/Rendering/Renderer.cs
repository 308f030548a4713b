namespace Rondivex.Engine;

/// <summary>
/// Something drawn in the world with a shared material. Assigning <see cref="Material"/> shares the
/// material object; recolouring that material recolours every renderer that holds it.
/// </summary>
public abstract class Renderer : Component
{
    public Material? Material;

    /// <summary>Drawn while true (and the component enabled on an active object).</summary>
    public bool Visible = true;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime.Current).Remove(this);

    /// <summary>The colour drawn: the material's colour times its "_TintColor" when it has one.</summary>
    public static Color SurfaceColor(Material? m)
    {
        if (m == null) return Color.White;
        var c = m.Color;
        if (m.HasColor("_TintColor"))
        {
            var t = m.GetColor("_TintColor");
            c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
        return c;
    }
}
