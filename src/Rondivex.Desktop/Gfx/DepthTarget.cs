using System.Runtime.InteropServices;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>A square depth texture with its framebuffer, drawn into by the shadow passes and copied between.</summary>
internal sealed partial class DepthTarget : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int DepthBufferBit = 0x100;

    readonly uint framebuffer;
    readonly uint colour;

    public DepthTarget(int size)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        Texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, Texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            // Some drivers want a colour attachment even when only depth is written.
            unsafe { colour = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1); }
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        IsValid = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }
    public uint Texture { get; }
    public bool IsValid { get; }

    /// <summary>Binds it for drawing, the whole texture as the viewport, depth test and writes on.</summary>
    public void Bind()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Sets every texel of the rectangle (all of it when null) to the far plane.</summary>
    public void Clear((int x, int y, int w, int h)? area = null)
    {
        if (area is { } a)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(a.x, a.y, a.w, a.h);
        }
        Rlgl.ClearScreenBuffers();
        if (area != null) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Copies <paramref name="from"/>'s depth into this one moved by (<paramref name="dx"/>, <paramref name="dy"/>) texels:
    /// this texel (x, y) takes <paramref name="from"/>'s (x + dx, y + dy); what has no source is left as it was.
    /// </summary>
    public void CopyFrom(DepthTarget from, int dx, int dy)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Size - Math.Abs(dx), h = Size - Math.Abs(dy);
        if (w <= 0 || h <= 0) return;
        int sx = Math.Max(0, dx), sy = Math.Max(0, dy), tx = Math.Max(0, -dx), ty = Math.Max(0, -dy);
        if (GlCopy.Image(from.Texture, sx, sy, Texture, tx, ty, w, h)) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, from.framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        // The library's blit takes the corners of both rectangles (it hands them to the driver as they are).
        BlitFramebuffer(sx, sy, sx + w, sy + h, tx, ty, tx + w, ty + h, DepthBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>Copies the rectangle from <paramref name="from"/> to the same place here.</summary>
    public void CopyRect(DepthTarget from, (int x, int y, int w, int h) r)
    {
        Rlgl.DrawRenderBatchActive();
        if (r.w <= 0 || r.h <= 0) return;
        if (GlCopy.Image(from.Texture, r.x, r.y, Texture, r.x, r.y, r.w, r.h)) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, from.framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        BlitFramebuffer(r.x, r.y, r.x + r.w, r.y + r.h, r.x, r.y, r.x + r.w, r.y + r.h, DepthBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(Texture);
        if (colour != 0) Rlgl.UnloadTexture(colour);
    }
}
