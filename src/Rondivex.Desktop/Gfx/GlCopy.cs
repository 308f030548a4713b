using System.Runtime.InteropServices;

namespace Rondivex.Desktop;

/// <summary>
/// Texel-for-texel copies between textures (glCopyImageSubData), which the window library does not offer: a
/// plain copy of memory where a framebuffer blit goes through the driver's drawing path. Looked up once from the
/// system's GL library for the current context; where it is missing, callers fall back to a blit.
/// </summary>
internal static unsafe class GlCopy
{
    const uint Texture2D = 0x0DE1;

    static bool looked;
    static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> copy;

    /// <summary>Copies a w × h rectangle of level 0; false when the driver cannot (nothing was copied).</summary>
    public static bool Image(uint from, int fromX, int fromY, uint to, int toX, int toY, int w, int h)
    {
        if (!looked) Look();
        if (copy == null) return false;
        copy(from, Texture2D, 0, fromX, fromY, 0, to, Texture2D, 0, toX, toY, 0, w, h, 1);
        return true;
    }

    static void Look()
    {
        looked = true;
        if (Environment.GetEnvironmentVariable("RONDIVEX_GL_COPY") == "0") return;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)) return;
        var lookup = (delegate* unmanaged<byte*, nint>)getProc;
        nint found;
        fixed (byte* name = "glCopyImageSubData\0"u8) found = lookup(name);
        copy = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)found;
    }
}
