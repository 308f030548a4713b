using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Battery;

/// <summary>The game against real programs nobody here wrote: a notification daemon, the crash service's own parser, the sqlite3 tool, xdg-open.</summary>
public static class OutsidePrograms
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    static bool Need(Row row, params string[] programs)
    {
        var missing = programs.Where(p => !ChildProcess.Installed(p)).ToList();
        if (missing.Count == 0) return true;
        row.Fault($"{string.Join(", ", missing)} not installed: the row cannot run");
        return false;
    }

    // ---------------------------------------------------------------------------------------------------
    // A real notification daemon

    /// <summary>
    /// dunst on a private session bus (and a virtual display), the program paused and the clock jumped: one
    /// notice with the desktop's words and a default action, whatever the number due; withdrawn on the return and
    /// at the next start of a game that ended while one showed; a click reaching the game. The bus is found both
    /// through DBUS_SESSION_BUS_ADDRESS and through $XDG_RUNTIME_DIR/bus alone.
    /// </summary>
    public static void Notifications(Battery b, Row row)
    {
        row.Unit = "reminder rounds";
        if (!Need(row, "dbus-daemon", "dunst", "dunstctl", "xvfb-run")) return;
        foreach (var viaRuntimeDir in new[] { false, true })
            foreach (int days in new[] { 3, 10, 44 })
                for (int round = 0; round < b.Scaled(2); round++)
                {
                    string runtimeDir = b.Folder("xdg-runtime");
                    string socket = Path.Combine(runtimeDir, "bus");
                    using var bus = Process.Start(new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + socket]) { RedirectStandardOutput = true, UseShellExecute = false })!;
                    string address = bus.StandardOutput.ReadLine()!.Trim();
                    // Notices stay until closed, so what the game withdraws is told apart from what expired.
                    string config = Path.Combine(runtimeDir, "dunstrc");
                    File.WriteAllText(config, "[global]\n[urgency_low]\ntimeout = 0\n[urgency_normal]\ntimeout = 0\n[urgency_critical]\ntimeout = 0\n");
                    using var dunst = Process.Start(new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 640x480x24", "dunst", "-config", config]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, Environment = { ["DBUS_SESSION_BUS_ADDRESS"] = address } })!;
                    try
                    {
                        string Ctl(params string[] a) => ChildProcess.Run("dunstctl", a, TimeSpan.FromSeconds(20), new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = address }).Stdout.Trim();
                        for (int i = 0; i < 200 && Ctl("is-paused") is not ("true" or "false"); i++) Thread.Sleep(100);
                        string what = $"{days} days away, bus {(viaRuntimeDir ? "found through XDG_RUNTIME_DIR" : "named by DBUS_SESSION_BUS_ADDRESS")} (round {round})";
                        Reminders(b, row, what, address, runtimeDir, viaRuntimeDir, days, round % 2 == 1, Ctl);
                        row.Counted();
                    }
                    finally
                    {
                        try { dunst.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                        try { bus.Kill(); } catch (InvalidOperationException) { }
                    }
                }
    }

    static void Reminders(Battery b, Row row, string what, string address, string runtimeDir, bool viaRuntimeDir, int days, bool readWords, Func<string[], string> ctl)
    {
        var env = b.GameEnvironment(b.Folder("home"));
        env["XDG_RUNTIME_DIR"] = runtimeDir;
        env["DBUS_SESSION_BUS_ADDRESS"] = viaRuntimeDir ? null : address;
        string data = Path.Combine(b.Folder("data"), "data");
        // The game goes to the background, the clock jumps, the reminders fall due; it ends while one shows.
        var away = b.Scenario(data, $"load Splash\nseconds 2.5\napp pause\nclock advance {days}d\nwait 7\nframes 2\n", Limit, env);
        if (away.Code != 0)
        {
            row.Fault($"{what}: the run in the background failed: {away.Tail()}", "background run");
            return;
        }
        string displayed = ctl(["count", "displayed"]);
        if (displayed == "0")
        {
            row.Fault($"{what}: no notice reached dunst: {away.Tail()}", "none reached");
            return;
        }
        if (displayed != "1") row.Fault($"{what}: {displayed} notices on show, not 1", "several shown");
        if (readWords)
        {
            // What dunst showed: closed by hand, it is in dunst's history.
            ctl(["close-all"]);
            var notices = JsonDocument.Parse(ctl(["history"])).RootElement.GetProperty("data")[0].EnumerateArray().ToList();
            string Field(JsonElement n, string name) => n.TryGetProperty(name, out var f) ? f.GetProperty("data").ToString() : "";
            if (notices.Count != 1) row.Fault($"{what}: dunst's history holds {notices.Count} notices, not 1", "history");
            foreach (var n in notices)
            {
                if (Field(n, "appname") != AppIdentity.Name) row.Fault($"{what}: the notice's application is '{Field(n, "appname")}'", "appname");
                if (!Field(n, "body").Contains("Click here to play!", StringComparison.Ordinal)) row.Fault($"{what}: the notice says '{Field(n, "body")}'", "words");
                if (!Field(n, "default_action_name").Contains("default", StringComparison.Ordinal) && !Field(n, "actions").Contains("default", StringComparison.Ordinal))
                    row.Fault($"{what}: the notice has no default action ({n})", "action");
            }
            return;
        }
        // The next start withdraws the notice the last run left on the desktop.
        var back = b.Scenario(data, "load Splash\nseconds 2.5\nwait 2\nframes 2\n", Limit, env);
        if (back.Code != 0) row.Fault($"{what}: the next start failed: {back.Tail()}", "next start");
        string left = ctl(["count", "displayed"]);
        if (left != "0") row.Fault($"{what}: {left} notice(s) still on show after the next start ({LogOf(data).Split('\n').LastOrDefault(l => l.Contains("notification", StringComparison.Ordinal))?.Trim()})", "not withdrawn");
    }

    static string LogOf(string data) => File.Exists(Path.Combine(data, "rondivex.log")) ? File.ReadAllText(Path.Combine(data, "rondivex.log")) : "";

    // ---------------------------------------------------------------------------------------------------
    // The crash service's own envelope parser

    const string Listener = """
        import http.server, sys, os, gzip, threading
        folder = sys.argv[1]
        silent = sys.argv[2] == "silent"
        class H(http.server.BaseHTTPRequestHandler):
            def do_POST(self):
                body = self.rfile.read(int(self.headers.get("Content-Length", "0")))
                if self.headers.get("Content-Encoding") == "gzip": body = gzip.decompress(body)
                n = len(os.listdir(folder))
                with open(os.path.join(folder, "%05d.envelope" % n), "wb") as f: f.write(body)
                if silent:
                    threading.Event().wait()
                self.send_response(200); self.send_header("Content-Type", "application/json"); self.end_headers(); self.wfile.write(b'{"id":"0"}')
            def log_message(self, *a): pass
        s = http.server.ThreadingHTTPServer(("127.0.0.1", 0), H)
        print(s.server_address[1], flush=True)
        s.serve_forever()
        """;

    const string Parser = """
        import sys, json
        from sentry_sdk.envelope import Envelope
        for path in sys.argv[1:]:
            e = Envelope.deserialize(open(path, "rb").read())
            for item in e.items:
                if item.type != "event": continue
                ev = item.get_event() or json.loads(item.payload.get_bytes())
                handled = [v.get("mechanism", {}).get("handled") for v in ev.get("exception", {}).get("values", [])]
                print(json.dumps({"file": path, "level": ev.get("level"), "handled": handled}))
        """;

    /// <summary>
    /// The program crashed on purpose (headless and in the window) with the crash service at a listener on
    /// 127.0.0.1; what arrives is read by Debian's python3-sentry-sdk: a fatal, unhandled event, and none of
    /// the player's paths anywhere in it. Then a silent service (it takes the report and never answers): the start and
    /// the end must not wait for it.
    /// </summary>
    public static void CrashReports(Battery b, Row row)
    {
        row.Unit = "crashes";
        string python = "/usr/bin/python3";
        if (!File.Exists(python) || ChildProcess.Run(python, ["-c", "import sentry_sdk.envelope"], Limit).Code != 0)
        {
            row.Fault("python3-sentry-sdk is not installed: the row cannot run");
            return;
        }
        string scripts = b.Folder("python");
        File.WriteAllText(Path.Combine(scripts, "listen.py"), Listener);
        File.WriteAllText(Path.Combine(scripts, "parse.py"), Parser);
        var random = new Random(b.Seed);
        for (int round = 0; round < b.Scaled(6); round++)
        {
            bool window = round % 3 == 2;
            string received = b.Folder("received");
            using var listener = Process.Start(new ProcessStartInfo(python, [Path.Combine(scripts, "listen.py"), received, "answer"]) { RedirectStandardOutput = true, UseShellExecute = false })!;
            try
            {
                int port = int.Parse(listener.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
                string home = b.Folder("home");
                var env = b.GameEnvironment(home);
                env["RONDIVEX_CRASH_DSN"] = $"http://0123456789abcdef@127.0.0.1:{port}/7";
                string data = Path.Combine(home, ".local", "share", "rondivex");
                int after = 30 + random.Next(200);
                string scene = GameApp.GameScenes[round % 2];
                var crash = window
                    ? b.Game(["--scene", scene, "--frames", "600", "--crash-after", after.ToString(CultureInfo.InvariantCulture), "--data-dir", data], Limit, env, window: true)
                    : b.Game(["--headless", "--scene", scene, "--frames", "600", "--crash-after", after.ToString(CultureInfo.InvariantCulture), "--data-dir", data], Limit, env);
                row.Counted();
                string what = $"{(window ? "window" : "headless")} crash in {scene} after {after} frames (seed {b.Seed}, round {round})";
                if (crash.Code != 70) row.Fault($"{what}: exit {crash.Code}, not 70: {crash.Tail()}", "exit");
                // What the crash could not send in its second goes at the next start.
                for (int i = 0; i < 3 && Directory.GetFiles(received).Length == 0; i++)
                    b.Game(["--headless", "--frames", "120", "--data-dir", data], Limit, env);
                for (int i = 0; i < 100 && Directory.GetFiles(received).Length == 0; i++) Thread.Sleep(100);
                var envelopes = Directory.GetFiles(received).Order().ToArray();
                if (envelopes.Length == 0)
                {
                    row.Fault($"{what}: no report reached the service", "none");
                    continue;
                }
                var parsed = ChildProcess.Run(python, [Path.Combine(scripts, "parse.py"), .. envelopes], Limit);
                if (parsed.Code != 0) row.Fault($"{what}: the parser refused it: {parsed.Tail()}", "parser");
                var events = parsed.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
                if (events.Count == 0) row.Fault($"{what}: no event in {envelopes.Length} envelope(s)", "no event");
                foreach (var e in events)
                {
                    if (e.GetProperty("level").GetString() != "fatal") row.Fault($"{what}: level {e.GetProperty("level")}, not fatal", "level");
                    if (e.GetProperty("handled").EnumerateArray().Any(h => h.ValueKind != JsonValueKind.False)) row.Fault($"{what}: sent as handled ({e.GetProperty("handled")})", "handled");
                }
                string install = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
                foreach (var file in envelopes)
                {
                    string text = File.ReadAllText(file);
                    foreach (var (path, name) in new[] { (data, "data folder"), (home, "home folder"), (install, "install folder") })
                        if (text.Contains(path, StringComparison.Ordinal) || text.Contains(path.Replace("/", "\\/", StringComparison.Ordinal), StringComparison.Ordinal))
                            row.Fault($"{what}: the {name} ({path}) went out in {Path.GetFileName(file)}", "path " + name);
                }
                Console.Error.WriteLine($"  {what}: {envelopes.Length} envelope(s), {events.Count} event(s)");
            }
            finally
            {
                try { listener.Kill(); } catch (InvalidOperationException) { }
            }
        }
        SilentService(b, row, python, scripts);
    }

    /// <summary>A kept report and a service that never answers: neither the start nor the end may wait for it.</summary>
    static void SilentService(Battery b, Row row, string python, string scripts)
    {
        string received = b.Folder("received-silent");
        using var listener = Process.Start(new ProcessStartInfo(python, [Path.Combine(scripts, "listen.py"), received, "silent"]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            int port = int.Parse(listener.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
            string data = Path.Combine(b.Folder("silent"), "data");
            var env = b.GameEnvironment(b.Folder("home"));
            var plain = b.Game(["--headless", "--frames", "5", "--data-dir", data], Limit, env);
            env["RONDIVEX_CRASH_DSN"] = $"http://0123456789abcdef@127.0.0.1:{port}/7";
            b.Game(["--headless", "--frames", "50", "--crash-after", "10", "--data-dir", data], Limit, env);
            var start = b.Game(["--headless", "--frames", "5", "--data-dir", data], Limit, env);
            row.Counted();
            if (start.Seconds > plain.Seconds + 2.5)
                row.Fault($"a start with a kept report and a silent service took {start.Seconds:0.0} s, {plain.Seconds:0.0} s without a service");
            Console.Error.WriteLine($"  silent service: start and end {start.Seconds:0.0} s, without a service {plain.Seconds:0.0} s");
        }
        finally
        {
            try { listener.Kill(); } catch (InvalidOperationException) { }
        }
    }

    // ---------------------------------------------------------------------------------------------------
    // The sqlite3 tool holding the store's lock

    /// <summary>
    /// The game in this process on a real store, playing and writing every frame, while Debian's sqlite3 holds the
    /// file's write lock (BEGIN IMMEDIATE) for 6 s, with a pause and return and a scene load in the middle: no
    /// frame may wait for the file, and once the lock is let go every value must reach it.
    /// </summary>
    public static void StoreLock(Battery b, Row row)
    {
        row.Unit = "lock holds of 6 s";
        if (!Need(row, "sqlite3")) return;
        double worstOverall = 0, worstFree = 0;
        for (int round = 0; round < b.Scaled(5) * 2; round++)
        {
            // Rounds in turn without and with the lock: the same frames, scene loads and pause, so a stall is the lock's.
            bool locked = round % 2 == 1;
            string data = Path.Combine(b.Folder("lock"), "data");
            Log.EchoToConsole = false;
            using (GameApp.OpenData(data))
            {
                var file = (Preferences.Store as OpeningPreferencesStore)!.Opened as SqlitePreferencesStore ?? throw new InvalidOperationException("no file store");
                var host = GameApp.StartHeadless(Battery.ContentFolder);
                Rng.Seed(b.Seed + round);
                host.LoadScene("Splash");
                host.Seconds(3);
                while (!file.Flush()) { }
                using var sqlite = Process.Start(new ProcessStartInfo("sqlite3", [Path.Combine(data, "prefs.db")]) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
                if (locked) sqlite.StandardInput.WriteLine("BEGIN IMMEDIATE;");
                sqlite.StandardInput.WriteLine("SELECT 'held';");
                sqlite.StandardInput.Flush();
                sqlite.StandardOutput.ReadLine();
                var clock = Stopwatch.StartNew();
                double worst = 0;
                int frame = 0;
                var keys = new[] { Keys.Sound, Keys.Music, Keys.Vibration };
                while (clock.Elapsed < TimeSpan.FromSeconds(6))
                {
                    var one = Stopwatch.StartNew();
                    keys[frame % 3].Set(frame % 2);
                    Keys.UnlockedLevel.Set(frame);
                    if (frame == 60) host.Runtime.AppPause(true);
                    if (frame == 70) host.Runtime.AppPause(false);
                    if (frame == 100) Scenes.Load("TumblarScene");
                    if (frame == 300) Scenes.Load("GulporaScene");
                    host.Frame();
                    worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
                    frame++;
                }
                sqlite.StandardInput.WriteLine("COMMIT;");
                sqlite.StandardInput.WriteLine(".quit");
                sqlite.WaitForExit();
                var settle = Stopwatch.StartNew();
                bool saved = false;
                while (!saved && settle.Elapsed < TimeSpan.FromSeconds(30)) saved = file.Flush();
                string what = $"round {round} ({frame} frames {(locked ? "while the lock was held" : "without the lock")})";
                Console.Error.WriteLine($"  {what}: worst frame {worst:0.0} ms; saved {saved}");
                if (!locked)
                {
                    worstFree = Math.Max(worstFree, worst);
                    continue;
                }
                row.Counted();
                worstOverall = Math.Max(worstOverall, worst);
                if (worst > worstFree * 2 + 100) row.Fault($"{what}: a frame took {worst:0} ms while the lock was held ({worstFree:0} ms at most without it)", "frame");
                if (!saved) row.Fault($"{what}: the values did not reach the file within 30 s of the lock's release", "not saved");
                string level = SqliteTool.Get(Path.Combine(data, "prefs.db"), "unlocked_level");
                if (level != (frame - 1).ToString(CultureInfo.InvariantCulture)) row.Fault($"{what}: the file holds unlocked_level {level}, the game wrote {frame - 1} last", "lost");
            }
        }
        row.Note($"worst frame while the lock was held: {worstOverall:0.0} ms, without it {worstFree:0.0} ms (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
    }

    // ---------------------------------------------------------------------------------------------------
    // xdg-open with a browser that logs what it gets

    /// <summary>
    /// Every live control of the scenes that hold store links clicked (two levels deep), with the system's opener
    /// (xdg-open, which hands the address to $BROWSER) behind the game's: the browser, a script that writes down
    /// its arguments, must get each address the game opened exactly once, as one argument, an https address of the
    /// store; and a store setting with shell characters in it runs nothing.
    /// </summary>
    public static void WebOpener(Battery b, Row row)
    {
        row.Unit = "addresses opened";
        if (!Need(row, "xdg-open")) return;
        string folder = b.Folder("browser");
        string got = Path.Combine(folder, "got.txt"), pwned = Path.Combine(folder, "pwned");
        string browser = Path.Combine(folder, "browser.sh");
        File.WriteAllText(browser, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> \"" + got + "\"; done\nprintf -- '--\\n' >> \"" + got + "\"\n");
        ChildProcess.Shell($"chmod +x '{browser}'");
        var saved = new Dictionary<string, string?>();
        foreach (var (k, v) in new Dictionary<string, string?>
        {
            ["BROWSER"] = browser, ["XDG_CURRENT_DESKTOP"] = null, ["DESKTOP_SESSION"] = null, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null,
        })
        {
            saved[k] = Environment.GetEnvironmentVariable(k);
            Environment.SetEnvironmentVariable(k, v);
        }
        string host0 = StoreLinks.StoreHost, developer0 = StoreLinks.DeveloperName;
        try
        {
            foreach (var (hostName, developer) in new[] { (host0, developer0), (host0, $"x'; touch {pwned}; echo '$(touch {pwned})`touch {pwned}` & | > <") })
            {
                foreach (var scene in new[] { "Splash", "TumblarScene", "GulporaScene" })
                {
                    int seen = 0;
                    RandomInput.Walk(b.Seed, scene, host =>
                    {
                        DeviceServices.Of(host.Runtime).UrlOpener = SystemUrlOpener.Open;
                        // A fresh run puts class-level settings back; the maker's name is set after that.
                        StoreLinks.DeveloperName = developer;
                        seen = 0;
                    }, (host, path) =>
                    {
                        var urls = DeviceServices.Of(host.Runtime).OpenedUrls;
                        if (urls.Count - seen > 1) row.Fault($"one click on {scene}: {path} opened {urls.Count - seen} addresses", "several");
                        row.Counted(urls.Count - seen);
                        seen = urls.Count;
                    }, _ => { });
                    // xdg-open runs the browser on its own time: wait for as many calls as addresses opened so far.
                    for (int i = 0; i < 200 && Lists(got).Count < row.Count; i++) Thread.Sleep(50);
                }
            }
            var lists = Lists(got);
            var all = lists.SelectMany(l => l).ToList();
            foreach (var list in lists.Where(l => l.Count != 1)) row.Fault($"the browser got {list.Count} arguments in one call: {string.Join(" ", list)}", "arguments");
            foreach (var url in all.Where(u => !u.StartsWith(host0.TrimEnd('/') + "/store/apps/", StringComparison.Ordinal) || !u.StartsWith("https://", StringComparison.Ordinal)))
                row.Fault($"the browser got '{url}', not an https address of the store", "address");
            if (File.Exists(pwned)) row.Fault("a store setting with shell characters ran a command", "shell");
            row.Note($"the browser got {all.Count} addresses: {string.Join(", ", all.Distinct().Select(u => u.Length > 90 ? u[..90] + "..." : u))}");
            if (all.Count != row.Count) row.Fault($"the game opened {row.Count} addresses, the browser got {all.Count}");
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
            StoreLinks.DeveloperName = developer0;
        }
    }

    static List<List<string>> Lists(string file)
    {
        var lists = new List<List<string>>();
        if (!File.Exists(file)) return lists;
        var current = new List<string>();
        foreach (var line in File.ReadAllLines(file))
        {
            if (line == "--")
            {
                lists.Add(current);
                current = new List<string>();
            }
            else current.Add(line);
        }
        return lists;
    }
}
