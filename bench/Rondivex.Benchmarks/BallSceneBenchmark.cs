using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times of the ball game's longest track (level 301: 25 pieces from all 155 templates) in play,
/// headless and, where a display exists, in the window at 540 × 960.
/// </summary>
public sealed class BallSceneBenchmark : IBenchmark
{
    const int WarmupFrames = 60, MeasuredFrames = 900;

    public string Name => "ballscene";

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        var host = Start();
        var samples = new List<double>();
        for (int i = 0; i < WarmupFrames; i++) host.Frame();
        for (int i = 0; i < MeasuredFrames; i++) samples.Add(BenchmarkReport.Time(host.Frame));
        report.Distribution("level 301 in play, headless: frame", samples);

        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"ballscene window: skipped, {reason}");
            return;
        }
        host = Start();
        var window = new List<double>();
        int frame = 0;
        new DesktopHost(host.Runtime, new DesktopOptions
        {
            Uncapped = true,
            MaxFrames = WarmupFrames + MeasuredFrames,
            FrameTimeObserver = ms => { if (++frame > WarmupFrames) window.Add(ms); },
        }).Run();
        report.Distribution("level 301 in play, window 540x960: frame", window);
    }

    static HeadlessHost Start()
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Preferences.SetInt("LevelNo", 301);
        Preferences.SetInt("player_never_die", 1);
        var host = GameApp.StartHeadless();
        Rng.Seed(301);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        Preferences.SetInt("player_never_die", 1); // the scene start clears it; keep the ball alive for the run
        host.Tap(270, 300);
        return host;
    }
}
