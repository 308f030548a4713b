namespace Rondivex.Engine;

/// <summary>Which point of a text block sits on the object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the world, in the object's xy plane and readable from its −z side (the side a camera
/// looking along +z sees). Lines are separated by '\n' and centred on each other.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text = "";

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float FontSize = 1f;

    public Color Color = Color.White;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public bool Bold = true;

    /// <summary>Drawn while true (and the component enabled on an active object).</summary>
    public bool Visible = true;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime.Current).Remove(this);
}
