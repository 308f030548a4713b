/*
 * Runs one hole-game level a set number of times without a display and sums up how the tries
 * ended. Each try starts a fresh app and scene, then alternates a pilot step with an engine frame
 * until the level's counter reports a loss or completion, or time runs out. The preference store
 * and the game's instances are static, so two calls must not overlap in one process. The replay
 * check and the timeout report come after a try has been counted and leave its tally alone.
 */
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.HolePlayer;

/// <summary>What one level gave: tries, clears, the time of each clear and the forbidden objects swallowed.</summary>
sealed record LevelResult(int Level, int Permitted, int Forbidden, int Tries, int Clears, List<float> ClearSeconds, int ForbiddenSwallowed);

/// <summary>Plays one level headless from the scene's load to its completion, a game over or the time limit.</summary>
static class LevelRun
{
    /// <summary>
    /// Compared with Engine.Time.Now, so it limits engine time and includes the frames before the
    /// first touch.
    /// </summary>
    const float TimeLimit = 150f;

    /// <summary>Prints how a failed try ended (RONDIVEX_HOLE_VERBOSE=1).</summary>
    static readonly bool Verbose = Environment.GetEnvironmentVariable("RONDIVEX_HOLE_VERBOSE") == "1";

    /// <summary>
    /// Physics details for an object left over at a timeout. A missing Rigidbody prints blanks,
    /// while "ignored" reads False both when collision is active and when either collider is
    /// missing.
    /// </summary>
    static string Why(SceneObject o)
    {
        var rb = o.GetComponent<Rigidbody>();
        var ground = SceneObject.FindComponent<HoleGround>()?.Object.GetComponent<Collider>();
        var c = o.GetComponentInChildren<Collider>();
        return $" kin={rb?.IsKinematic} sleep={rb?.IsSleeping} ignored={(c != null && ground != null ? Physics.GetIgnoreCollision(c, ground) : false)}";
    }

    public static LevelResult Play(int level, int tries, string? contentDir, float speed = 0f, float pause = 0f, bool keysOnly = false, bool checkReplays = false)
    {
        int clears = 0, swallowed = 0, permittedCount = 0, forbiddenCount = 0;
        var times = new List<float>();
        for (int t = 0; t < tries; t++)
        {
            StaticState.Capture(typeof(GameApp).Assembly);
            Preferences.Store = new MemoryPreferencesStore();
            Keys.LevelNoHole.Set(level);
            Log.EchoToConsole = false;
            var host = GameApp.StartHeadless(contentDir);
            // Seeded before the scene loads, so random draws made during loading follow the try
            // number too.
            Rng.Seed(t);
            if (!host.LoadScene("GulporaScene")) throw new InvalidOperationException("GulporaScene does not load");
            host.Frames(3);
            var hole = PlayerControllerHole.instance!;
            var counter = DestryObjectsAndTrigger.instance!;
            var objects = LevelGeneratorHole.instance!.respawns;
            // ToList fixes the split here, so a later colour change does not move an object
            // between the two lists.
            var forbidden = objects.Where(o => ObstacleColour.IsForbidden(o, hole.colorMaterial)).ToList();
            var permitted = objects.Except(forbidden).ToList();
            permittedCount = permitted.Count;
            forbiddenCount = forbidden.Count;
            var pilot = new HolePilot(host, t, speed, pause, keysOnly);
            // -1 means not touched yet. If the hole starts at 0.5 s and the level completes at
            // 42.5 s, the recorded time is 42.0.
            float start = -1;
            while (Engine.Time.Now < TimeLimit)
            {
                pilot.Step(hole, permitted, forbidden);
                host.Frame();
                if (start < 0 && hole.started) start = Engine.Time.Now;
                // Tested before completion, so a frame that sets both flags counts as a loss. The
                // break limits a try to one swallowed object in the tally.
                if (counter.gameover)
                {
                    if (Verbose) Console.Error.WriteLine($"  game over at {Engine.Time.Now:0.0}s, hole {hole.Transform.Position}; forbidden: {string.Join("; ", forbidden.Select(o => o.Name + " " + o.Transform.Position))}");
                    swallowed++;
                    break;
                }
                if (counter.gamecomplete)
                {
                    clears++;
                    times.Add(Engine.Time.Now - start);
                    break;
                }
            }
            if (checkReplays && AttemptRecorder.Of(host.Runtime) is { } recorder)
            {
                // The try, replayed on a fresh run, must end the same way.
                recorder.Stop("stop");
                // The round trip through bytes makes the replay depend on what the recording
                // format keeps, not on the live recorder.
                var replayed = GameApp.ReplayHeadless(Recording.FromBytes(recorder.Last!.ToBytes())!, contentDir);
                Console.Error.WriteLine("  " + (replayed?.Describe() ?? "replay failed"));
                if (replayed is not { Same: true }) Environment.ExitCode = 1;
                host = GameApp.StartHeadless(contentDir);   // the replay's run is current now; nothing more is played on this try
                continue;
            }
            if (Verbose && !counter.gamecomplete && !counter.gameover)
            {
                // Wakes the leftovers and runs 30 more frames to show whether sleeping bodies were
                // all that held them up. Those frames can change the counter, hence the repeated
                // test below.
                foreach (var o in permitted.Where(o => !HolePilot.Fallen(o))) o.GetComponent<Rigidbody>()?.WakeUp();
                host.Frames(30);
                Console.Error.WriteLine("  after waking: " + string.Join("; ", permitted.Where(o => !HolePilot.Fallen(o)).Select(o => o.Name + " " + o.Transform.Position)));
            }
            if (Verbose && !counter.gamecomplete && !counter.gameover)
                Console.Error.WriteLine($"  timed out, hole {hole.Transform.Position}, count {counter.DestroyCounter}/{LevelGeneratorHole.instance!.totalSwollableObjects}; left: {string.Join("; ", permitted.Where(o => !HolePilot.Fallen(o)).Select(o => o.Name + " " + o.Transform.Position + (o.ActiveInHierarchy ? "" : " off") + Why(o)))}; off: {string.Join(", ", permitted.Where(o => !o.ActiveInHierarchy && (o.Transform.Position.X is < -3.2f or > 3.2f || o.Transform.Position.Z is < -6.2f or > 6.2f)).Select(o => o.Name + " " + o.Transform.Position))}; below: {string.Join("; ", permitted.Where(o => o.ActiveInHierarchy && o.Transform.Position.Y < -0.15f).Select(o => o.Name + " " + o.Transform.Position))}");
        }
        // The object counts come from the last try. Tries that neither cleared nor swallowed timed
        // out: 4 tries with 2 clears and 1 swallowed leave 1.
        return new LevelResult(level, permittedCount, forbiddenCount, tries, clears, times, swallowed);
    }
}
