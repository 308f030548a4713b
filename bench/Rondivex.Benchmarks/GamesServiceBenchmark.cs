/*
 * Fills a temporary SQLite store with score records, starts the game headless on it, and times
 * calls into the games service and its two views. Run sets up shared static state in order: the
 * store, then the host, then sign-in and history. It passes each action to Measure as a closure,
 * while frames with a view left open get their own loop at the end.
 */
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// What the local games service costs where a player meets it, on a real store file: a score report at a level
/// advance with a long history behind it (every report is kept and the list written through), an achievement
/// report, and building the two views (first frame included), with the memory each allocates.
/// </summary>
public sealed class GamesServiceBenchmark : IBenchmark
{
    const int History = 2000, Runs = 200;

    public string Name => "games";

    public void Run(BenchmarkReport report)
    {
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        string folder = Directory.CreateTempSubdirectory("rondivex-bench-games-").FullName;
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its folder.
            using var store = new SqlitePreferencesStore(Path.Combine(folder, SqlitePreferencesStore.FileName));
            Preferences.Store = store;
            StaticState.Capture(typeof(GameApp).Assembly);
            var host = GameApp.StartHeadless();
            var service = new LocalGamesService();
            LocalGamesService.Settings.SignIn = SignInOutcome.Succeed;
            service.Authenticate(_ => { });
            // Records go straight into the list and are saved once after the loop; their scores
            // run from 0 to 1999, so the 2000 reported below tops them all.
            for (int i = 0; i < History; i++) service.Records.Scores.Add(new ScoreRecord { Profile = service.LocalUserId, Board = GPGSIds.leaderboard_rondivex, Score = i, Time = "2026-12-24 09:30:00" });
            service.Records.SaveScores();

            Measure(report, $"score report with {History} kept", () => service.ReportScore(History, GPGSIds.leaderboard_rondivex, _ => { }));
            Measure(report, "achievement report (progress unchanged)", () => service.ReportProgress(GPGSIds.achievement_15_level_cross, 50, _ => { }));
            // Each sample spans two frames, one after opening and one after closing, so the figure
            // covers the whole cycle.
            Measure(report, "open the leaderboard view", () => { LeaderboardView.Open(service, GPGSIds.leaderboard_rondivex); host.Frame(); LeaderboardView.Current?.Close(); host.Frame(); });
            Measure(report, "open the achievements view", () => { AchievementsView.Open(service); host.Frame(); AchievementsView.Current?.Close(); host.Frame(); });

            AchievementsView.Open(service);
            // These five frames keep the cost of opening out of the steady figures.
            host.Frames(5);
            var frames = new List<double>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Runs; i++) frames.Add(BenchmarkReport.Time(host.Frame));
            report.Figure("headless frame, only the achievements view, alloc per frame", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Runs, "bytes");
            report.Distribution("headless frame, only the achievements view", frames);
        }
        finally
        {
            Log.EchoToConsole = echo;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Calls the body 205 times: five uncounted, then 200 timed singly. Bytes are the calling
    /// thread's only, averaged over the 200; the list is sized beforehand so its growth isn't
    /// counted.
    /// </summary>
    static void Measure(BenchmarkReport report, string what, Action body)
    {
        for (int i = 0; i < 5; i++) body();   // warm
        var samples = new List<double>(Runs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Runs; i++) samples.Add(BenchmarkReport.Time(body));
        report.Figure(what + " mean", samples.Average(), "ms");
        report.Figure(what + " worst", samples.Max(), "ms");
        report.Figure(what + " alloc", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Runs, "bytes");
        report.Distribution(what, samples);
    }
}
