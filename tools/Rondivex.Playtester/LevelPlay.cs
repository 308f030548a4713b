using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Playtester;

/// <summary>How one whole level played by the pilot went, with the attempt's recording.</summary>
public sealed record PlayedLevel(bool Finished, bool Died, float Seconds, float EndZ, string Layout, Recording? Recording);

/// <summary>
/// Plays one whole level as a player meets it (its own random layout, drawn from <c>seed</c>) with the pilot,
/// on a fresh headless run with saved values in memory, and keeps the attempt's recording. Tests use it to make
/// recordings of real finishes with the build under test.
/// </summary>
public static class LevelPlay
{
    public static PlayedLevel Play(int level, int seed, string? contentDir = null, bool keysOnly = false, string scene = "TumblarScene")
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Keys.LevelNo.Set(level);
        Log.EchoToConsole = false;
        var host = GameApp.StartHeadless(contentDir);
        Rng.Seed(seed);
        host.LoadScene(scene);
        host.Frames(4);
        var ball = PlayerController.instance!;
        var gc = GameController.instance!;
        var levelRoot = SceneObject.Find("Level")!;
        var pace = SceneObject.Find("VirtualPlayer")!;
        var rb = ball.GetComponent<Rigidbody>()!;
        var pilot = new Pilot(host, keysOnly);
        float start = -1, finished = -1;
        while (Engine.Time.Now < 90f && finished < 0)
        {
            if (ball.PlayerDead || ball.Transform.Position.Y < -1f) break;
            pilot.Step(ball, rb, levelRoot, gc, pace);
            host.Frame();
            if (start < 0 && ball.started) start = Engine.Time.Now;
            if (!ball.Enabled) finished = Engine.Time.Now;   // the controller is switched off at the finish
        }
        string layout = string.Join("/", LevelGenerator.GenerateTrackPlateform);
        var recorder = AttemptRecorder.Of(host.Runtime);
        recorder?.Stop("stop");
        return new PlayedLevel(finished >= 0, ball.PlayerDead, finished >= 0 ? finished - start : 0, ball.Transform.Position.Z, layout, recorder?.Last);
    }
}
