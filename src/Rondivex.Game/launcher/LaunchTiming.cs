using System.Diagnostics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Measures one game launch from the chooser, for the log: the longest frame while the game's scene was being
/// prepared (the loading animation kept drawing), and the time from the button to the first frame that shows
/// the game ready to play (the third frame of the new scene: the ball game builds its track at the end of
/// its second). Lives on an object of its own that outlasts the scene change, and removes itself when done.
/// </summary>
public sealed class LaunchTiming : Component
{
    const int FramesUntilPlay = 3;

    readonly Stopwatch clock = Stopwatch.StartNew();
    string scene = "";
    int loadsAtStart;
    int framesInNewScene;
    int loadingFrames;
    double longestLoadingFrame;

    public static void Start(string scene)
    {
        var o = SceneObject.Spawn("LaunchTiming");
        SceneObject.KeepAcrossLoads(o);
        var t = o.AddComponent<LaunchTiming>();
        t.scene = scene;
        t.loadsAtStart = Runtime.Current.SceneLoadCount;
    }

    protected override void OnUpdate()
    {
        if (Runtime.Current.SceneLoadCount == loadsAtStart)
        {
            loadingFrames++;
            longestLoadingFrame = Math.Max(longestLoadingFrame, Engine.Time.RealDelta * 1000.0);
            // A load that failed leaves the launcher on screen; give up after a while.
            if (clock.Elapsed.TotalSeconds > 60) SceneObject.Destroy(Object);
            return;
        }
        if (++framesInNewScene < FramesUntilPlay) return;
        Log.Info($"launcher: {scene} ready to play {clock.Elapsed.TotalMilliseconds:0} ms after the button; " +
                 $"longest of {loadingFrames} frames while it loaded: {longestLoadingFrame:0.0} ms");
        SceneObject.Destroy(Object);
    }
}
