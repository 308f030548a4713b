using System.Globalization;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Playtester;

/// <summary>
/// Plays whole levels as a player meets them (the level's own random layout, drawn from a seed) and reports
/// for each seed whether the pilot finished and how long the run took from the first touch to the finish line.
/// </summary>
static class LevelTrial
{
    public static void Run(int level, int seeds, string? contentDir, bool keysOnly = false, string scene = "TumblarScene")
    {
        var times = new List<float>();
        for (int seed = 0; seed < seeds; seed++)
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
            if (recorder?.Last is { } rec)
            {
                // The attempt replayed on a fresh run must end the same way (the pilot's finish included).
                var bytes = rec.ToBytes();
                var replayed = GameApp.ReplayHeadless(Recording.FromBytes(bytes)!, contentDir);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  recording: {rec.Frames.Count} frames, {bytes.Length} bytes; {replayed?.Describe() ?? "replay failed"}"));
            }
            if (finished >= 0)
            {
                times.Add(finished - start);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} seed {seed}: finished in {finished - start:0.0} s  ({layout})"));
            }
            else Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} seed {seed}: {(ball.PlayerDead ? "died" : "did not finish")} at z {ball.Transform.Position.Z:0.0}  ({layout})"));
        }
        if (times.Count > 0)
        {
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene} level {level}{(keysOnly ? " (arrow keys only)" : "")}: {times.Count} of {seeds} finished; time median {times[times.Count / 2]:0.0} s, from {times[0]:0.0} to {times[^1]:0.0} s"));
        }
    }
}
