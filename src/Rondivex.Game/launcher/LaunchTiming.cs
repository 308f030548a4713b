using System.Diagnostics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Measures one game launch from the chooser, for the log: the longest frame from the button until the game
/// was ready to play (while its scene was prepared and the loading animation kept drawing, the frame the scene
/// took its place, and the new scene's first frames, where the ball game builds its track and saves its
/// layout), and the time from the button to the first frame that shows the game ready to play (the third
/// frame of the new scene: the ball game builds its track at the end of its second). Lives on an object of its
/// own that outlasts the scene change, and removes itself when done.
/// </summary>
public sealed class LaunchTiming : Component
{
    const int FramesUntilPlay = 3;

    readonly Stopwatch clock = Stopwatch.StartNew();
    string scene = "";
    int loadsAtStart;
    int framesInNewScene;
    int frames;
    double longestFrame;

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
        // The time since the last frame: a frame held by its work (the scene taking its place, a layout saved)
        // shows in the one after it, so every frame until the game is ready counts.
        frames++;
        longestFrame = Math.Max(longestFrame, Engine.Time.RealDelta * 1000.0);
        if (Runtime.Current.SceneLoadCount == loadsAtStart)
        {
            // A load that failed leaves the launcher on screen; give up after a while.
            if (clock.Elapsed.TotalSeconds > 60) SceneObject.Destroy(Object);
            return;
        }
        if (++framesInNewScene < FramesUntilPlay) return;
        Log.Info($"launcher: {scene} ready to play {clock.Elapsed.TotalMilliseconds:0} ms after the button; " +
                 $"longest of {frames} frames until then: {longestFrame:0.0} ms");
        SceneObject.Destroy(Object);
    }
}
