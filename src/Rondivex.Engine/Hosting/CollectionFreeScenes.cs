using System.Runtime;

namespace Rondivex.Engine;

/// <summary>
/// Keeps garbage collection out of a scene's frames: as a scene enters (the frame that swaps scenes is a slow
/// one anyway), the collector is asked to collect now and then not again while the scene runs, with room
/// for <see cref="Budget"/> bytes of new objects. A steady frame makes no garbage; what a scene makes is once-off
/// (music made on a worker when it first plays, pictures painted ahead, obstacles starting up), and this keeps
/// it from stopping a frame a player is looking at. Going over the room ends the arrangement (the collector then
/// works as usual until the next scene). Process-wide, so a window host uses it, never tests or tools.
/// </summary>
public sealed class CollectionFreeScenes(long budget) : IRuntimeSystem, IDisposable
{
    /// <summary>Room for the garbage of a whole level: the largest once-off burst (a music track made for the first time) is about 30 MB.</summary>
    public const long DefaultBudget = 128L << 20;

    public long Budget { get; } = budget;

    /// <summary>Times the collector was asked to stay out of a scene and agreed.</summary>
    public int Started { get; private set; }

    // The scene on screen when the host starts has entered already, but its first frames decide how soon the
    // game is on screen: its collection waits until two frames are presented.
    int framesToWait = 2;
    bool told;

    void IRuntimeSystem.SceneUnloading() => End();

    // The old scene is gone and nothing of the new one is made yet: the frame that swaps them is a slow one
    // anyway, and its garbage is the old scene's.
    void IRuntimeSystem.SceneEntering(string name)
    {
        framesToWait = 0;
        Start();
    }

    void IRuntimeSystem.AfterFrame()
    {
        if (framesToWait > 0 && --framesToWait == 0) Start();
    }

    void Start()
    {
        End();
        try
        {
            if (!GC.TryStartNoGCRegion(Budget)) return;
            Started++;
            if (told) return;
            told = true;
            Log.Info($"memory: a scene runs without garbage collection while it makes under {Budget >> 20} MB of new objects; one collection as a scene enters");
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Too large for this collector's set-up, or already in such a region: the collector works as usual.
            if (told) return;
            told = true;
            Log.Warning($"memory: the collector cannot keep out of scenes ({e.Message}); it collects as usual");
        }
    }

    /// <summary>Hands the collector back its usual way of working (before a scene changes, and when the host closes).</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the room ran out and a collection already ended it
    }

    public void Dispose() => End();
}
