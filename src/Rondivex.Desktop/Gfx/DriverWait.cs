using System.Runtime.InteropServices;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Waits for the graphics driver to finish what it was given, when the frame probe asks for it (benchmarks
/// only), so that a part's time includes the drawing it caused. Where the GL library cannot be reached the
/// wait is skipped.
/// </summary>
internal static partial class DriverWait
{
    static bool unavailable;

    public static void IfProbing()
    {
        if (!FrameProbe.Enabled || !FrameProbe.FinishDrawing || unavailable) return;
        Rlgl.DrawRenderBatchActive();
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
