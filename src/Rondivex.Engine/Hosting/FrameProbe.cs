using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rondivex.Engine;

/// <summary>The parts of a frame that <see cref="FrameProbe"/> times.</summary>
internal enum FramePart
{
    /// <summary>The whole runtime step (everything below up to <see cref="Gather"/> is inside it).</summary>
    Step,
    /// <summary>Components' physics-step calls, all the frame's steps together.</summary>
    PhysicsCalls,
    /// <summary>The physics world's own steps (the library's step and the contact and trigger reports).</summary>
    PhysicsWorld,
    /// <summary>The world renderer collecting what to draw.</summary>
    Gather,
    /// <summary>Fitting and, when it is drawn anew, drawing the shadow map.</summary>
    ShadowMap,
    /// <summary>The cameras' passes: background, meshes, effects.</summary>
    MainPass,
    /// <summary>The interface.</summary>
    Interface,
    /// <summary>Handing the frame to the window (the software renderer finishes its drawing here).</summary>
    Present,
}

/// <summary>
/// Where a frame's time goes, for the benchmarks: the frame loop, the runtime and the renderers add the time of
/// their parts while <see cref="Enabled"/> is set, and a benchmark reads and clears them after each frame. Off,
/// each mark is one test of a static field. With <see cref="FinishDrawing"/> the renderer waits for the
/// graphics driver at the end of each drawing part, so that a software renderer's work is counted in the part
/// that asked for it rather than in <see cref="FramePart.Present"/> (the frame as a whole gets slower).
/// </summary>
internal static class FrameProbe
{
    public static bool Enabled;
    public static bool FinishDrawing;

    /// <summary>Whether the shadow map was drawn anew this frame, and how many meshes the passes drew.</summary>
    public static bool ShadowRedrawn;
    public static int MeshesDrawn;

    /// <summary>Whether the interface was drawn anew this frame (otherwise its kept picture was put over the scene).</summary>
    public static bool InterfaceRedrawn;

    static readonly long[] ticks = new long[Enum.GetValues<FramePart>().Length];

    public static long Now => Enabled ? Stopwatch.GetTimestamp() : 0;

    public static void Add(FramePart part, long since)
    {
        if (Enabled) ticks[(int)part] += Stopwatch.GetTimestamp() - since;
    }

    public static double Milliseconds(FramePart part) => ticks[(int)part] * 1000.0 / Stopwatch.Frequency;

    public static void Clear()
    {
        Array.Clear(ticks);
        ShadowRedrawn = false;
        InterfaceRedrawn = false;
        MeshesDrawn = 0;
    }
}
