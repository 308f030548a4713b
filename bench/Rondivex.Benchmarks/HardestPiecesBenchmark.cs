using System.Diagnostics;
using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times of the ball game on a level of 25 of the hardest pieces, the ones with the most objects and
/// behaviours, while the camera and the (shielded) ball travel the whole track: headless, then in the window
/// when a display is present (run under `xvfb-run -a` for the software renderer).
/// </summary>
public sealed class HardestPiecesBenchmark : IBenchmark
{
    const int Level = 301, Pieces = 25, WarmupFrames = 90, MeasuredFrames = 2700;

    public string Name => "hardest-pieces";

    public void Run(BenchmarkReport report)
    {
        var layout = HeaviestPieces();
        Console.WriteLine("pieces: " + string.Join(" ", layout));
        report.Distribution($"{Pieces} hardest pieces headless: frame", Headless(layout));
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"hardest-pieces window: skipped, {reason}");
            return;
        }
        report.Distribution($"{Pieces} hardest pieces 540x960 window: frame", Window(layout));
    }

    /// <summary>The hardest band's pieces ranked by how many objects and components a copy brings.</summary>
    static List<int> HeaviestPieces()
    {
        Start(new List<int>());
        return Enumerable.Range(113, 42)
            .Select(n => (n, weight: Templates.Load("Tumblar/" + n)?.SelfAndDescendants().Sum(o => 1 + o.Components.Count) ?? 0))
            .OrderByDescending(t => t.weight).Take(Pieces).Select(t => t.n).OrderBy(n => n).ToList();
    }

    /// <summary>A fresh run on the level whose stored layout is <paramref name="layout"/>, the track built and play started.</summary>
    static HeadlessHost Start(List<int> layout)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Log.EchoToConsole = false;
        Keys.LevelNo.Set(Level);
        Keys.LevelLayout[Level].Set(Keys.LayoutPlaying);
        for (int i = 0; i < layout.Count; i++) Keys.RandomeLevelPlateform[i].Set(layout[i]);
        // The shield keeps the ball alive, so the whole track is played through.
        Prefs.PlayerNeverDie = true;
        var host = GameApp.StartHeadless();
        if (layout.Count == 0) return host;
        host.LoadScene("TumblarScene");
        host.Frames(3);
        PlayerController.instance?.StartPlaying();
        return host;
    }

    static List<double> Headless(List<int> layout)
    {
        var host = Start(layout);
        host.Frames(WarmupFrames);
        var samples = new List<double>(MeasuredFrames);
        var sw = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            sw.Restart();
            host.Frame();
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return samples;
    }

    static List<double> Window(List<int> layout)
    {
        var host = Start(layout);
        var samples = new List<double>();
        int frame = 0;
        var options = new DesktopOptions
        {
            Uncapped = true,
            MaxFrames = WarmupFrames + MeasuredFrames,
            FrameTimeObserver = ms => { if (++frame > WarmupFrames) samples.Add(ms); },
        };
        new DesktopHost(host.Runtime, options).Run();
        return samples;
    }
}
