using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Battery;

/// <summary>
/// Five hundred levels in one run of each game, headless, played by the automated players with the saved values
/// in a real store: every level's track or level built, played to its end, the game's own advance, ads closed by
/// their control. A fault: an exception or error line, an advance that never brings the next level, a ball level
/// that neither ends nor dies in 150 s of play, a hole level that can no longer end (everything permitted gone but
/// no completion, or something permitted out of the hole's reach), or a run that keeps growing (memory or live
/// objects at level 500 far above level 50; the ball game's track, longer at later levels, is left out).
/// </summary>
public static class Soaks
{
    public static void Ball(Battery b, Row row) => Soak(b, row, "TumblarScene", Keys.LevelNo, host => new BallSession(host));

    public static void Hole(Battery b, Row row) => Soak(b, row, "GulporaScene", Keys.LevelNoHole, host => new HoleSession(host, b.Seed));

    static void Soak(Battery b, Row row, string scene, IntKey level, Func<HeadlessHost, ILevelSession> session)
    {
        row.Unit = "levels";
        int levels = b.Scaled(500);
        // RONDIVEX_BATTERY_DEBUG=1 shows the game's own lines too.
        Log.EchoToConsole = Battery.Debugging;
        Log.ConsoleLevel = LogLevel.Info;
        Log.ClearMemory();
        using var store = SqlitePreferencesStore.OpenInFolder(b.Folder("soak-" + scene)) as IDisposable;
        Preferences.Store = (IPreferencesStore)store!;
        // RONDIVEX_BATTERY_FROM starts the run at another level (to look at one again).
        if (int.TryParse(Environment.GetEnvironmentVariable("RONDIVEX_BATTERY_FROM"), out int from)) level.Set(from);
        var host = GameApp.StartHeadless(Battery.ContentFolder);
        Rng.Seed(b.Seed);
        host.LoadScene(scene);
        var play = session(host);
        var counts = new Dictionary<LevelOutcome, int>();
        var stuck = new List<int>();
        (long memory, int objects) atFifty = default;
        for (int i = 1; i <= levels; i++)
        {
            int at = level.Get();
            LevelOutcome outcome;
            try { outcome = play.PlayLevel(); }
            catch (Exception e)
            {
                if (e is NoNextLevelException) row.Fault($"level {at} (the {i}th of the run): {e.Message}", "no next level");
                else row.Fault($"level {at} (the {i}th of the run): a frame threw {e.GetType().Name}: {e.Message}", e.GetType().Name + e.Message);
                host = GameApp.StartHeadless(Battery.ContentFolder);
                host.LoadScene(scene);
                play = session(host);
                continue;
            }
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            Battery.Debug($"level {at}: {outcome.ToString().ToLowerInvariant()}, now at {level.Get()} ({Engine.Time.Now:0.0} s of game time)");
            if (Scenes.ActiveName != scene)
            {
                row.Note($"level {at}: the run went to {Scenes.ActiveName} (an ad's or a panel's control); back to {scene}");
                host.LoadScene(scene);
            }
            if (outcome == LevelOutcome.Stuck)
            {
                if (play.StuckFault is { } why) row.Fault($"level {at}: {why}", "stuck: " + why.Split(" (")[0]);
                stuck.Add(at);
            }
            RandomInput.Judge(row, $"level {at}, the {i}th of the run (seed {b.Seed})");
            row.Counted();
            if (i % 50 == 0)
            {
                var now = (Memory(), LiveObjects(host));
                if (i == 50) atFifty = now;
                Console.Error.WriteLine($"  {i} levels (now at {level.Get()}): {now.Item1 >> 20} MB managed, {now.Item2} objects; {string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}"))}");
            }
        }
        var end = (Memory(), LiveObjects(host));
        if (atFifty != default && (end.Item1 > atFifty.memory * 2 + (64 << 20) || end.Item2 > atFifty.objects * 2 + 200))
            row.Fault($"the run grows: {atFifty.memory >> 20} MB and {atFifty.objects} objects after 50 levels, {end.Item1 >> 20} MB and {end.Item2} objects at the end");
        if (stuck.Count > 0) row.Note($"levels neither finished nor lost in 150 s: {string.Join(", ", stuck)} (where no fault is named, what was left lay within reach: the automated player's limit, not the game's)");
        row.Note($"{string.Join(", ", counts.Select(c => $"{c.Value} {c.Key.ToString().ToLowerInvariant()}"))}; last level {level.Get()}; {end.Item1 >> 20} MB managed, {end.Item2} objects at the end");
    }

    /// <summary>
    /// The live objects a level should not add to: the ball game's track is left out, as a later level's track is
    /// longer by design; what a leak leaves behind (an old scene's objects, fragments, panels) is counted.
    /// </summary>
    static int LiveObjects(HeadlessHost host)
    {
        int track = Scenes.ActiveName == "TumblarScene" && SceneObject.Find("Level") is { } level ? level.SelfAndDescendants().Count() : 0;
        return host.Runtime.AllObjects().Count() - track;
    }

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
