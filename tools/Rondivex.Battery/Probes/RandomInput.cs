using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Battery;

/// <summary>
/// The game in this process, headless, fed random input from the start of every scene (pointer presses, moves,
/// drags and releases anywhere, every key, the stick, the wheel, the app sent to the background and back), and
/// every live control of every scene clicked, then every control live after that click. A fault: an exception
/// anywhere (logged or thrown out of a frame) or an error line, each distinct text once.
/// </summary>
public static class RandomInput
{
    /// <summary>Error lines that are the game's own reports of what a headless run without services is.</summary>
    static readonly string[] Expected = ["Crash reporting: could not resolve all dependencies"];

    public static IReadOnlyList<string> Scenes() =>
        Directory.GetFiles(Path.Combine(Battery.ContentFolder, "Scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order().ToList();

    public static void Inputs(Battery b, Row row)
    {
        row.Unit = "inputs";
        var scenes = Scenes();
        int total = b.Scaled(60_000), each = total / scenes.Count;
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        for (int s = 0; s < scenes.Count; s++)
        {
            var random = new Random(b.Seed * 1000 + s);
            var host = Start(b.Seed + s, scenes[s]);
            if (host == null)
            {
                row.Fault($"scene {scenes[s]} does not load");
                continue;
            }
            var size = new Vector2(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight);
            Vector2 Anywhere() => new(random.NextSingle() * size.X, random.NextSingle() * size.Y);
            for (int i = 0; i < each; i++)
            {
                try
                {
                    switch (random.Next(12))
                    {
                        case 0: host.PointerDown(Anywhere().X, Anywhere().Y); break;
                        case 1 or 2: { var p = Anywhere(); host.PointerMove(p.X, p.Y); break; }
                        case 3: host.PointerUp(); break;
                        case 4: { var p = Anywhere(); host.Tap(p.X, p.Y); break; }
                        case 5: host.Drag(Anywhere(), Anywhere(), 2 + random.Next(20)); break;
                        case 6: host.KeyPress(keys[random.Next(keys.Length)], random.Next(2) == 0 ? InputDevice.Keyboard : InputDevice.Gamepad); break;
                        case 7: host.KeyDown(keys[random.Next(keys.Length)]); break;
                        case 8: host.KeyUp(keys[random.Next(keys.Length)]); break;
                        case 9: host.Stick(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1); break;
                        case 10: host.Wheel(random.Next(-5, 6)); break;
                        case 11:
                            if (random.Next(20) == 0)
                            {
                                host.Runtime.AppPause(true);
                                host.Frames(1 + random.Next(3));
                                host.Runtime.AppPause(false);
                            }
                            break;
                    }
                    host.Frames(1 + random.Next(4));
                }
                catch (Exception e)
                {
                    row.Fault($"{scenes[s]} (seed {b.Seed + s}, input {i}): a frame threw {e.GetType().Name}: {e.Message}", e.GetType().Name + e.Message);
                    host = Start(b.Seed + s, scenes[s]);
                    if (host == null) break;
                }
                row.Counted();
                // Ads, probes and loads run on workers; their results come back between frames.
                if (i % 200 == 0) BackgroundWork.WaitIdle(TimeSpan.FromSeconds(10));
            }
            host?.Frames(30);
            Judge(row, $"{scenes[s]} (seed {b.Seed + s})");
        }
    }

    public static void Controls(Battery b, Row row)
    {
        row.Unit = "clicks";
        var scenes = Scenes();
        for (int s = 0; s < scenes.Count; s++)
        {
            string scene = scenes[s];
            int seed = b.Seed + s;
            int clicks = Walk(seed, scene, _ => { }, (_, _) => { }, path => Judge(row, $"{scene}: {path} (seed {seed})"));
            if (clicks < 0) row.Fault($"scene {scene} does not load");
            else row.Counted(clicks);
        }
        row.Note($"{scenes.Count} scenes");
    }

    /// <summary>
    /// Clicks every live control of <paramref name="scene"/>, each on a fresh run (made ready by
    /// <paramref name="prepare"/>), and after each, every control live then, in turn; <paramref name="clicked"/>
    /// hears each click, <paramref name="done"/> the end of each first control's walk. The number of clicks, or -1
    /// when the scene does not load.
    /// </summary>
    public static int Walk(int seed, string scene, Action<HeadlessHost> prepare, Action<HeadlessHost, string> clicked, Action<string> done)
    {
        var host = Start(seed, scene, prepare);
        if (host == null) return -1;
        Settle(host);
        var first = Live(host).Select(x => x.Object.Path).ToList();
        int clicks = 0;
        foreach (var path in first)
        {
            host = Start(seed, scene, prepare)!;
            Settle(host);
            if (!Click(host, path)) continue;
            clicks++;
            clicked(host, path);
            Settle(host);
            var seen = new HashSet<string>(StringComparer.Ordinal) { path };
            for (int n = 0; n < 40; n++)
            {
                var next = Live(host).FirstOrDefault(x => !seen.Contains(x.Object.Path));
                if (next == null) break;
                seen.Add(next.Object.Path);
                if (!Click(host, next.Object.Path)) continue;
                clicks++;
                clicked(host, next.Object.Path);
                Settle(host);
            }
            done(path);
        }
        return clicks;
    }

    static HeadlessHost? Start(int seed, string scene, Action<HeadlessHost>? prepare = null)
    {
        Log.EchoToConsole = false;
        Log.ClearMemory();
        Preferences.Store = new MemoryPreferencesStore();
        var host = GameApp.StartHeadless(Battery.ContentFolder);
        prepare?.Invoke(host);
        Rng.Seed(seed);
        return host.LoadScene(scene) ? host : null;
    }

    /// <summary>Lets the scene come to rest: the launcher's logo gone, ads and probes answered.</summary>
    static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 4; i++)
        {
            host.Seconds(0.75f);
            BackgroundWork.WaitIdle(TimeSpan.FromSeconds(10));
        }
    }

    static List<Button> Live(HeadlessHost host) =>
        host.Runtime.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Button>()).OfType<Button>()
            .Where(btn => btn.Interactable && btn.IsActiveAndEnabled && btn.Object.GetComponent<RectTransform>() is { } r && OnScreen(host, r.ScreenRect))
            .ToList();

    static bool OnScreen(HeadlessHost host, Rect r) =>
        r.Width > 0 && r.Height > 0 && r.Center.X >= 0 && r.Center.Y >= 0 && r.Center.X <= host.Runtime.ScreenWidth && r.Center.Y <= host.Runtime.ScreenHeight;

    /// <summary>Taps the centre of the control (as a player's click does); false when it is gone.</summary>
    static bool Click(HeadlessHost host, string path)
    {
        var button = Live(host).FirstOrDefault(x => x.Object.Path == path);
        if (button == null) return false;
        var c = button.Object.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Tap(c.X, c.Y);
        return true;
    }

    /// <summary>Every exception and unexpected error line the run logged, as faults.</summary>
    public static void Judge(Row row, string where)
    {
        foreach (var line in Log.Snapshot())
        {
            bool exception = line.Text.Contains("Exception", StringComparison.Ordinal);
            if (!exception && line.Level != LogLevel.Error) continue;
            if (!exception && Expected.Any(e => line.Text.Contains(e, StringComparison.Ordinal))) continue;
            string first = line.Text.Split('\n')[0];
            row.Fault($"{first} [first in {where}]", first);
        }
        Log.ClearMemory();
    }
}
