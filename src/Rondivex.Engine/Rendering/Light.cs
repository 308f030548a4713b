namespace Rondivex.Engine;

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A directional light, like the sun: its light travels along its object's +z. It also carries the
/// scene's ambient light, blended from <see cref="Ambient"/> on surfaces facing up to
/// <see cref="AmbientGround"/> on surfaces facing down. The brightest enabled light shades the scene.
/// </summary>
public sealed class Light : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color Ambient = new(0.52f, 0.56f, 0.64f);

    /// <summary>Light from below on surfaces facing down.</summary>
    public Color AmbientGround = new(0.36f, 0.34f, 0.36f);

    public LightShadows Shadows = LightShadows.Soft;

    /// <summary>Share of this light that shadows take away, from 0 (no shadow) to 1 (only ambient light left).</summary>
    public float ShadowStrength = 0.75f;

    /// <summary>Shadows are drawn up to this distance in front of the main camera.</summary>
    public float ShadowDistance = 40f;

    /// <summary>Direction the light travels in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The light that shades the current scene, or null.</summary>
    public static Light? Main => RenderWorld.Current?.MainLight;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime.Current).Remove(this);
}
