using System.Numerics;

namespace Rondivex.Engine;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClearMode { SolidColor, Gradient, Nothing }

/// <summary>
/// A view of the world. The camera looks along its object's +z with +y up; the picture covers the
/// whole screen. Screen points have their origin at the bottom-left corner, y up, in pixels.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [Limits(Above = 0, Below = 180)]
    public float FieldOfView = 60f;
    [Limits(Above = 0)]
    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>Orthographic projection instead of perspective; <see cref="OrthographicSize"/> is half the view's height in world units.</summary>
    public bool Orthographic;
    [Limits(Above = 0)]
    public float OrthographicSize = 5f;

    public CameraClearMode ClearMode = CameraClearMode.SolidColor;

    /// <summary>Background colour; the top colour of a gradient.</summary>
    public Color ClearColor = new(0.55f, 0.76f, 0.93f);

    /// <summary>Bottom colour of a gradient background.</summary>
    public Color ClearColorBottom = new(0.93f, 0.95f, 0.98f);

    /// <summary>Cameras draw in increasing order of depth; later ones draw over earlier ones.</summary>
    public float Depth;

    /// <summary>Distance from the camera where fog begins and where it hides everything; off while <see cref="FogEnd"/> ≤ <see cref="FogStart"/>.</summary>
    public float FogStart;
    public float FogEnd;

    /// <summary>Colour things fade to in the fog.</summary>
    public Color FogColor = new(0.93f, 0.95f, 0.98f);

    /// <summary>The first enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main => RenderWorld.Current?.MainCamera;

    /// <summary>Every enabled camera on an active object.</summary>
    public static IReadOnlyList<Camera> All => RenderWorld.Current?.Cameras ?? Array.Empty<Camera>();

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    protected internal override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime.Current).Remove(this);

    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);

    /// <summary>The ray from the camera through a screen point; it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (nx, ny) = ToNdc(screenPoint);
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, Near);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = TanHalfFov;
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(pos + Vector3.Transform(dir * Near, rot), Vector3.Transform(dir, rot));
    }

    /// <summary>Screen position of a world point: x and y in pixels (origin bottom-left), z the distance in front of the camera along its view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            float t = TanHalfFov;
            nx = local.X / (z * t * Aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>The world point at a screen position (x, y in pixels) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = ToNdc(new Vector2(screen.X, screen.Y));
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z)
            : new Vector3(nx * TanHalfFov * Aspect * screen.Z, ny * TanHalfFov * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    static (float, float) ToNdc(Vector2 p)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        return (p.X / w * 2f - 1f, p.Y / h * 2f - 1f);
    }
}
