using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Depth of the scene as the main light sees it, in a square texture, and the light's view volume:
/// an orthographic box over the part of the main camera's view where shadows can be seen (see
/// <see cref="ShadowFit"/>), moved in whole texels so that shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Casters this far towards the light from the region still throw their shadows into it.</summary>
    const float CasterReach = 60f;

    /// <summary>The depth range moves in steps of this many units, so the depth of a still object rarely changes.</summary>
    const float DepthStep = 8f;

    readonly uint framebuffer;
    readonly uint colour;

    public ShadowMap(int size)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            // Some drivers want a colour attachment even when only depth is written.
            unsafe { colour = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1); }
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        IsValid = Rlgl.FramebufferComplete(framebuffer);
        if (!IsValid) Log.Warning("shadows: the graphics driver cannot render depth into a texture; shadows are off");
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public int Size { get; }
    public uint DepthTexture { get; }
    public bool IsValid { get; }

    /// <summary>World to light clip space of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World size of the map's sides, across the light.</summary>
    public Vector2 Sides { get; private set; }

    /// <summary>World size of one texel of the map (the larger of its two sides).</summary>
    public float TexelWorldSize => MathF.Max(Sides.X, Sides.Y) / Size;

    /// <summary>
    /// Fits the light's box to the camera's view from its near plane to <paramref name="distance"/>, cut down
    /// to the world box round the visible shadow receivers. False when the two do not meet: no shadow can be seen.
    /// </summary>
    public bool Fit(Camera camera, float aspect, Quaternion lightRotation, float distance, Vector3 receiversMin, Vector3 receiversMax)
    {
        float near = Math.Max(0.01f, camera.Near);
        float far = Math.Clamp(distance, near + 0.1f, Math.Max(near + 0.1f, camera.Far));
        Span<Vector3> slice = stackalloc Vector3[8];
        ShadowFit.ViewSlice(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Orthographic,
            camera.OrthographicSize, aspect, near, far, slice);
        var toLight = Quaternion.Inverse(lightRotation);
        if (!ShadowFit.ClippedBounds(slice, receiversMin, receiversMax, toLight, out var lo, out var hi)) return false;
        var (corner, sides) = ShadowFit.Snap(new Vector2(lo.X, lo.Y), new Vector2(hi.X, hi.Y), Size);
        float zNear = MathF.Floor((lo.Z - CasterReach) / DepthStep) * DepthStep;
        float zFar = MathF.Ceiling(hi.Z / DepthStep) * DepthStep;
        var centre = corner + sides / 2;
        var eye = Vector3.Transform(new Vector3(centre.X, centre.Y, zNear), lightRotation);
        var view = GlMatrices.View(eye, lightRotation);
        var proj = GlMatrices.Orthographic(sides.X / 2, sides.Y / 2, 0f, zFar - zNear);
        ViewProjection = view * proj;
        Sides = sides;
        return true;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the window, whose framebuffer may have more pixels than its size on high-density screens.</summary>
    public void End()
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
        if (colour != 0) Rlgl.UnloadTexture(colour);
    }
}
