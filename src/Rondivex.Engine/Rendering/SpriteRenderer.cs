using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// A picture in the world: a rectangle of <see cref="Size"/> world units in the object's xy plane,
/// centred on it and seen from both sides (from its −z side the right way round). With
/// <see cref="Billboard"/> it turns to face the camera instead.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    public bool FlipX;
    public bool FlipY;
    public bool Billboard;

    /// <summary>Among sprites at about the same distance, higher orders draw later (on top).</summary>
    public int SortingOrder;

    /// <summary>The colour drawn: <see cref="Color"/> times the material's surface colour when there is a material.</summary>
    public Color DrawnColor
    {
        get
        {
            if (Material == null) return Color;
            var m = SurfaceColor(Material);
            return new Color(Color.R * m.R, Color.G * m.G, Color.B * m.B, Color.A * m.A);
        }
    }
}
