using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.HolePlayer;

/// <summary>What one level gave: tries, clears, the time of each clear and the forbidden objects swallowed.</summary>
sealed record LevelResult(int Level, int Permitted, int Forbidden, int Tries, int Clears, List<float> ClearSeconds, int ForbiddenSwallowed);

/// <summary>Plays one level headless from the scene's load to its completion, a game over or the time limit.</summary>
static class LevelRun
{
    const float TimeLimit = 150f;

    public static LevelResult Play(int level, int tries, string? contentDir)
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
            Rng.Seed(t);
            if (!host.LoadScene("GulporaScene")) throw new InvalidOperationException("GulporaScene does not load");
            host.Frames(3);
            var hole = PlayerControllerHole.instance!;
            var counter = DestryObjectsAndTrigger.instance!;
            var objects = LevelGeneratorHole.instance!.respawns;
            var forbidden = objects.Where(o => ObstacleColour.IsForbidden(o, hole.colorMaterial)).ToList();
            var permitted = objects.Except(forbidden).ToList();
            permittedCount = permitted.Count;
            forbiddenCount = forbidden.Count;
            var pilot = new HolePilot(host, t);
            float start = -1;
            while (Engine.Time.Now < TimeLimit)
            {
                pilot.Step(hole, permitted, forbidden);
                host.Frame();
                if (start < 0 && hole.started) start = Engine.Time.Now;
                if (counter.gameover)
                {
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
        }
        return new LevelResult(level, permittedCount, forbiddenCount, tries, clears, times, swallowed);
    }
}
