using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Depth of the scene as the main light sees it, in a square texture, and the light's view volume:
/// an orthographic box fitted round the near part of the main camera's view, moved in whole texels so
/// that shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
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

    /// <summary>Centre and radius of the region the map covers.</summary>
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }

    /// <summary>World size of one texel of the map.</summary>
    public float TexelWorldSize => 2 * Radius / Size;

    /// <summary>Fits the light's box round the camera's view from its near plane to <paramref name="distance"/>.</summary>
    public void Fit(Camera camera, float aspect, Quaternion lightRotation, float distance)
    {
        var rot = camera.Transform.Rotation;
        var pos = camera.Transform.Position;
        float near = Math.Max(0.01f, camera.Near);
        float far = Math.Clamp(distance, near + 0.1f, Math.Max(near + 0.1f, camera.Far));
        var corners = new List<Vector3>(8);
        foreach (var d in new[] { near, far })
        {
            float hh = camera.Orthographic ? camera.OrthographicSize : d * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2);
            float hw = hh * aspect;
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    corners.Add(pos + Vector3.Transform(new Vector3(sx * hw, sy * hh, d), rot));
        }
        var centre = corners.Aggregate(Vector3.Zero, (a, c) => a + c) / corners.Count;
        float radius = corners.Max(c => Vector3.Distance(c, centre));
        radius = MathF.Ceiling(radius * 2f) / 2f; // changes in half-unit steps, so the texel size rarely changes

        // Snap the centre to whole texels in the light's plane.
        float texel = 2 * radius / Size;
        var inv = Quaternion.Inverse(lightRotation);
        var local = Vector3.Transform(centre, inv);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, lightRotation);

        // Casters up to 60 units behind the region still throw their shadows into it.
        float back = radius + 60f;
        var eye = centre - Vector3.Transform(Vector3.UnitZ, lightRotation) * back;
        var view = GlMatrices.View(eye, lightRotation);
        var proj = GlMatrices.Orthographic(radius, radius, 0.1f, back + radius);
        ViewProjection = view * proj;
        Centre = centre;
        Radius = radius;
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
