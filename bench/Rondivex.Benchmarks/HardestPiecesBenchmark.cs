using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times and allocation of the ball game on a level of 25 of the hardest pieces, the ones with the
/// most objects and behaviours, played as a whole level on the fixed frame clock with the ball shielded:
/// headless, then in the window when a display is present (run under `xvfb-run -a` for the software renderer).
/// </summary>
public sealed class HardestPiecesBenchmark : IBenchmark
{
    const int Level = 301, Pieces = 25;

    public string Name => "hardest-pieces";

    public void Run(BenchmarkReport report)
    {
        var layout = HeaviestPieces();
        Console.WriteLine("pieces: " + string.Join(" ", layout));
        var run = new LevelRun(Level, layout, seed: Level);
        LevelRun.Report(report, $"{Pieces} hardest pieces headless", run.Headless());
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"hardest-pieces window: skipped, {reason}");
            return;
        }
        LevelRun.Report(report, $"{Pieces} hardest pieces window {BenchWindow.Label}", run.Window());
    }

    /// <summary>The hardest band's pieces ranked by how many objects and components a copy brings.</summary>
    internal static List<int> HeaviestPieces()
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Log.EchoToConsole = false;
        GameApp.StartRun();
        return Enumerable.Range(113, 42)
            .Select(n => (n, weight: Templates.Load("Tumblar/" + n)?.SelfAndDescendants().Sum(o => 1 + o.Components.Count) ?? 0))
            .OrderByDescending(t => t.weight).Take(Pieces).Select(t => t.n).OrderBy(n => n).ToList();
    }
}
