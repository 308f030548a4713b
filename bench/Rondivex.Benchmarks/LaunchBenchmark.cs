using Rondivex.Desktop;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Benchmarks;

/// <summary>
/// Time from a game's button in the launcher to the first frame that shows that game ready to play, in the
/// window at RONDIVEX_BENCH_SIZE (default 540 × 960), paced as a player sees it: the launcher is shown until its chooser is up, the button's
/// action is taken, and the launcher's own timing line ("ready to play N ms after the button") is read. Each
/// run is a fresh run of the app in this process, so content and code are warm after the first.
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    const int Runs = 5;

    public string Name => "launch";

    public void Run(BenchmarkReport report)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"launch: skipped, {reason}");
            return;
        }
        foreach (var (game, press) in new (string, Action<SplashScreen>)[] { ("TumblarScene", s => s.Tumblar3D()), ("GulporaScene", s => s.Gulpora3D()) })
        {
            var times = new List<double>();
            var longest = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                var (ms, frame) = Launch(press);
                if (double.IsNaN(ms))
                {
                    Console.WriteLine($"launch {game}: the game did not get ready within the run");
                    continue;
                }
                times.Add(ms);
                longest.Add(frame);
            }
            report.Distribution($"launcher button to {game} ready to play ({Runs} runs, first cold)", times);
            report.Distribution($"longest frame from the button until {game} was ready", longest);
        }
    }

    /// <summary>One launch: (ms from the button to the game ready, longest frame until then), NaN when it never got ready.</summary>
    static (double ms, double longestFrame) Launch(Action<SplashScreen> press)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        // A store on a file, as a player's: a wait for the file in a frame would show in the figures.
        var folder = Directory.CreateTempSubdirectory("rondivex-launch-");
        using var store = new SqlitePreferencesStore(Path.Combine(folder.FullName, SqlitePreferencesStore.FileName));
        Preferences.Store = store;
        Log.EchoToConsole = false;
        Log.ClearMemory();
        var host = GameApp.StartHeadless();
        host.LoadScene(GameApp.FirstScene);
        var device = DeviceServices.Of(host.Runtime);
        int frames = 0;
        bool pressed = false;
        double ms = double.NaN, longest = double.NaN;
        new DesktopHost(host.Runtime, new DesktopOptions
        {
            Width = BenchWindow.Width,
            Height = BenchWindow.Height,
            // Paced at the game's frame rate on the real clock, as a player sees it.
            MaxFrames = 60 * 40,
            FrameTimeObserver = _ =>
            {
                frames++;
                if (!pressed && SplashScreen.instance is { ChooseGamePanel.ActiveSelf: true } splash && frames > 10)
                {
                    press(splash);
                    pressed = true;
                }
                if (!pressed) return;
                foreach (var line in Log.Snapshot())
                    if (line.Text.StartsWith("launcher: ", StringComparison.Ordinal) && TryRead(line.Text, out ms, out longest))
                    {
                        device.Quit();
                        return;
                    }
            },
        }).Run();
        store.Dispose();
        folder.Delete(recursive: true);
        return (ms, longest);
    }

    /// <summary>Reads "… ready to play N ms after the button; longest of K frames until then: M ms".</summary>
    static bool TryRead(string text, out double ms, out double longest)
    {
        ms = longest = double.NaN;
        int at = text.IndexOf(" ready to play ", StringComparison.Ordinal);
        if (at < 0) return false;
        var rest = text[(at + 15)..].Split(' ');
        int colon = text.LastIndexOf(": ", StringComparison.Ordinal);
        var tail = text[(colon + 2)..].Split(' ');
        return double.TryParse(rest[0], System.Globalization.CultureInfo.InvariantCulture, out ms)
            && double.TryParse(tail[0], System.Globalization.CultureInfo.InvariantCulture, out longest);
    }
}
