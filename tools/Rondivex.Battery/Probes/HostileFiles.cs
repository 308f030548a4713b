using System.Text;
using System.Text.Json.Nodes;

namespace Rondivex.Battery;

/// <summary>
/// Every kind of file the game reads, each replaced in a played data folder by every hostile kind (a named pipe, a
/// link to /dev/zero, 4 GB of nothing, a gzip bomb, half of it, a folder, random bytes, and what is wrong for that
/// file alone), then the game started on it. A fault: a hang, a crash, more than <see cref="MemoryLimitMb"/> of
/// memory, a first frame that never comes, or a file the game read and refused without a line that names it.
/// </summary>
public static class HostileFiles
{
    const int MemoryLimitMb = 1500;
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    sealed record Case(string File, string Kind, Action<string> Plant, Func<string, Ended> Start, string? MustName, Func<string, Ended, string?>? Check = null);

    public static void Run(Battery b, Row row)
    {
        row.Unit = "starts on a hostile file";
        var random = new Random(b.Seed);
        string played = Played(b, row);
        if (played == "") return;
        foreach (var c in Cases(b, played, random))
        {
            string data = Path.Combine(b.Folder(Safe($"{c.File}-{c.Kind}")), "data");
            ChildProcess.Shell($"cp -a '{played}' '{data}'");
            c.Plant(data);
            var ended = c.Start(data);
            row.Counted();
            string what = $"{c.File} as {c.Kind}";
            string log = LogOf(data) + ended.Output;
            if (ended.TimedOut) row.Fault($"{what}: the game hung ({ended.Describe()}): {ended.Tail()}");
            else if (ended.Crashed) row.Fault($"{what}: the game crashed ({ended.Describe()}): {ended.Tail()}");
            else if (ended.PeakKilobytes > MemoryLimitMb * 1024L) row.Fault($"{what}: the game took {ended.PeakKilobytes / 1024} MB");
            else if (c.MustName != null && !log.Contains(c.MustName, StringComparison.Ordinal)) row.Fault($"{what}: no line names {c.MustName} ({ended.Describe()})");
            else if (log.Split('\n').FirstOrDefault(l => l.Contains("Exception", StringComparison.Ordinal)) is { } thrown) row.Fault($"{what}: an exception in the log: {thrown.Trim()}");
            else if (c.Check?.Invoke(data, ended) is { } wrong) row.Fault($"{what}: {wrong}");
            Console.Error.WriteLine($"  {what}: {ended.Describe()}");
        }
    }

    static HashSet<string> BallSounds = new();

    static string Safe(string name) => new(name.Select(ch => char.IsLetterOrDigit(ch) || ch is '.' or '-' ? ch : '_').ToArray());

    /// <summary>A data folder as a player's looks after a little play in both games and in the window.</summary>
    static string Played(Battery b, Row row)
    {
        string data = Path.Combine(b.Folder("played"), "data");
        var env = b.GameEnvironment(b.Folder("home"));
        var runs = new List<Ended> { b.Game(["--headless", "--scene", "TumblarScene", "--frames", "300", "--data-dir", data], Limit, env) };
        // The sounds the ball scene reads back headless are those its first run made.
        BallSounds = Directory.Exists(Path.Combine(data, "cache")) ? Directory.GetFiles(Path.Combine(data, "cache")).Select(Path.GetFileName).OfType<string>().ToHashSet() : new();
        runs.Add(b.Game(["--headless", "--scene", "GulporaScene", "--frames", "300", "--data-dir", data], Limit, env));
        runs.Add(b.Window(data, Limit, env));
        foreach (var r in runs)
            if (r.TimedOut || r.Crashed || (r.Code != 0 && !r.Stopped))
            {
                row.Fault($"the game does not run on a fresh data folder: {r.Describe()}: {r.Tail()}");
                return "";
            }
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"x\": 40, \"y\": 30, \"width\": 540, \"height\": 960, \"fullscreen\": false}\n");
        return data;
    }

    static string LogOf(string data)
    {
        var text = new StringBuilder();
        foreach (var name in new[] { "rondivex.log.1", "rondivex.log" })
        {
            var path = Path.Combine(data, name);
            // The log may be one of the hostile things itself: read it as the game reads its files.
            try { text.Append(Rondivex.Engine.BoundedFile.ReadAllText(path, 64 << 20)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return text.ToString();
    }

    static IEnumerable<Case> Cases(Battery b, string played, Random random)
    {
        var env = b.GameEnvironment(b.Folder("home"));
        Ended Headless(string data, string scene = "TumblarScene", int frames = 240) =>
            b.Game(["--headless", "--scene", scene, "--frames", frames.ToString(), "--data-dir", data], Limit, env);
        Func<string, Ended> window = data => b.Window(data, Limit, env);
        string? FirstFrame(string data, Ended e) => e.Stopped ? null : $"the window's first frame never came ({e.Describe()}): {e.Tail()}";

        // window.json: the window's place, read before the window opens.
        byte[] placement = Encoding.UTF8.GetBytes("{\"x\": 40, \"y\": 30, \"width\": 540, \"height\": 960, \"fullscreen\": false}\n");
        foreach (var kind in Hostile.CommonKinds)
            yield return new Case("window.json", kind, d => Hostile.Make(Path.Combine(d, "window.json"), kind, placement, random, b.Scratch), window, "window.json", FirstFrame);
        foreach (var (kind, text) in new[]
        {
            ("width 32768", "{\"x\": 0, \"y\": 0, \"width\": 32768, \"height\": 960, \"fullscreen\": false}"),
            ("height 2147483647", "{\"x\": 0, \"y\": 0, \"width\": 540, \"height\": 2147483647, \"fullscreen\": false}"),
            ("texts for numbers", "{\"x\": \"a\", \"y\": null, \"width\": [], \"height\": {}, \"fullscreen\": 3}"),
            ("1e400", "{\"x\": 1e400, \"y\": 0, \"width\": 540, \"height\": 960, \"fullscreen\": false}"),
        })
            yield return new Case("window.json", kind, d => File.WriteAllText(Path.Combine(d, "window.json"), text), window, "window.json", FirstFrame);
        // A place no monitor shows (one unplugged) is no fault of the file: the window comes back onto a monitor.
        yield return new Case("window.json", "a place at the ends of int", d => File.WriteAllText(Path.Combine(d, "window.json"),
            "{\"x\": -2147483648, \"y\": 2147483647, \"width\": 540, \"height\": 960, \"fullscreen\": true}"), window, null, FirstFrame);

        // The art cache: a sound the headless game reads back, and a picture the window reads back.
        string cache = Path.Combine(played, "cache");
        var sounds = Directory.GetFiles(cache, "*.pcm").Where(f => BallSounds.Contains(Path.GetFileName(f))).Order().ToList();
        var pictures = Directory.GetFiles(cache).Where(f => !f.EndsWith(".pcm", StringComparison.Ordinal)).Order().ToList();
        foreach (var (files, start, what) in new[] { (sounds, (Func<string, Ended>)(d => Headless(d)), "a sound"), (pictures, window, "a picture") })
        {
            if (files.Count < 2) continue;
            // A picture the launcher's first frame shows (its logo), a sound the ball scene plays.
            string target = Path.GetFileName(files.FirstOrDefault(f => Path.GetFileName(f).StartsWith("logo.", StringComparison.Ordinal)) ?? files[random.Next(files.Count)]);
            byte[] good = File.ReadAllBytes(Path.Combine(cache, target));
            string other = Path.GetFileName(files.First(f => Path.GetFileName(f) != target));
            foreach (var kind in Hostile.CommonKinds)
                yield return new Case($"cache/{target} ({what})", kind, d => Hostile.Make(Path.Combine(d, "cache", target), kind, good, random, b.Scratch), start, target,
                    start == window ? FirstFrame : null);
            // Another entry's bytes, cut or padded to this one's size: only its checksum can tell.
            yield return new Case($"cache/{target} ({what})", "another entry of the same size", d =>
            {
                var bytes = File.ReadAllBytes(Path.Combine(d, "cache", other));
                Array.Resize(ref bytes, good.Length);
                File.WriteAllBytes(Path.Combine(d, "cache", target), bytes);
            }, start, target, start == window ? FirstFrame : null);
        }

        // Recordings given to --replay.
        string recordingFile = Directory.GetFiles(Path.Combine(played, "replays"), "*.rdxr").Order().First();
        byte[] recording = File.ReadAllBytes(recordingFile);
        string? Refused(string d, Ended e) => e.Code is 65 or 66 ? null : $"exit {e.Code}, not 65 or 66: {e.Tail()}";
        Ended Replay(string d) => b.Game(["--replay", Path.Combine(d, "hostile.rdxr"), "--headless"], Limit, env);
        foreach (var kind in Hostile.CommonKinds)
            yield return new Case("--replay FILE", kind, d => Hostile.Make(Path.Combine(d, "hostile.rdxr"), kind, recording, random, b.Scratch), Replay, "hostile.rdxr", Refused);
        foreach (var (kind, bytes) in HostileRecordings.Malformed(recording, random))
            yield return new Case("--replay FILE", kind, d => File.WriteAllBytes(Path.Combine(d, "hostile.rdxr"), bytes), Replay, "hostile.rdxr", Refused);
        // Well-formed but made to hurt: played (or refused) within bounds, ending as recorded or not.
        foreach (var (kind, bytes) in HostileRecordings.WellFormed(recording))
            yield return new Case("--replay FILE", kind, d => File.WriteAllBytes(Path.Combine(d, "hostile.rdxr"), bytes), Replay, null,
                (d, e) => e.Code is 0 or 1 or 65 or 66 ? null : $"exit {e.Code}: {e.Tail()}");

        // What the recorder finds in its folder: a killed write's leftover, and things that are not recordings.
        yield return new Case("replays/", "leftover .rdxr.tmp of a killed write", d =>
        {
            string tmp = Path.Combine(d, "replays", "20260101-000000-000-000-TumblarScene-1.rdxr.tmp");
            File.WriteAllBytes(tmp, recording.AsSpan(0, recording.Length / 3).ToArray());
            File.SetLastWriteTimeUtc(tmp, DateTime.UtcNow.AddHours(-1));
        }, d => Headless(d), null, (d, e) => Directory.GetFiles(Path.Combine(d, "replays"), "*.tmp").Length == 0 ? null : "the leftover .rdxr.tmp is still there");
        foreach (var kind in new[] { "fifo", "folder", "dev-zero-link" })
            yield return new Case("replays/", $"{kind} among 30 recordings", d =>
            {
                for (int i = 0; i < 30; i++) File.Copy(recordingFile, Path.Combine(d, "replays", $"20260101-0000{i:D2}-000-000-TumblarScene-1.rdxr"));
                Hostile.Make(Path.Combine(d, "replays", "20250101-000000-000-000-TumblarScene-1.rdxr"), kind, recording, random, b.Scratch);
                Hostile.Make(Path.Combine(d, "replays", "20250101-000000-000-000-TumblarScene-1.rdxr.tmp"), kind, recording, random, b.Scratch);
            }, d => Headless(d), null);

        // Crash reports kept from an earlier run, and the crash service's own cache, read at the next start.
        foreach (var kind in Hostile.CommonKinds)
            yield return new Case("crash-reports/", kind, d => Hostile.Make(Path.Combine(d, "crash-reports", "crash-20260101-000000-000.txt"), kind, Encoding.UTF8.GetBytes("a crash\n"), random, b.Scratch), d => Headless(d), null);
        int refused = Battery.RefusedPort();
        var crashEnv = new Dictionary<string, string?>(env) { ["RONDIVEX_CRASH_DSN"] = $"http://key@127.0.0.1:{refused}/1" };
        foreach (var kind in Hostile.CommonKinds)
            yield return new Case("crash-cache/ envelope", kind, d =>
            {
                var made = b.Game(["--headless", "--frames", "5", "--crash-after", "2", "--data-dir", d], Limit, crashEnv);
                var envelope = Directory.GetFiles(Path.Combine(d, "crash-cache"), "*.envelope", SearchOption.AllDirectories).FirstOrDefault()
                    ?? throw new InvalidOperationException("no envelope was cached: " + made.Tail());
                byte[] bytes = File.ReadAllBytes(envelope);
                string folder = Path.GetDirectoryName(envelope)!;
                if (Path.GetFileName(folder) == "__processing") folder = Path.GetDirectoryName(folder)!;
                Hostile.Make(Path.Combine(folder, "1798774916_6481_00000000000000000000000000000000_1.envelope"), kind, bytes, random, b.Scratch);
                // The crash made on purpose is in the log; only what the start on the hostile cache logs is judged.
                foreach (var log in new[] { "rondivex.log", "rondivex.log.1" }) File.Delete(Path.Combine(d, log));
            }, d => b.Game(["--headless", "--scene", "TumblarScene", "--frames", "120", "--data-dir", d], Limit, crashEnv), null,
                (d, e) => e.Seconds > 60 ? $"the start and end waited {e.Seconds:0} s" : null);

        // The games service's settings file.
        byte[] settings = Encoding.UTF8.GetBytes("RONDIVEX_GAMES_URL=https://games.example.org/\n");
        foreach (var kind in Hostile.CommonKinds)
            yield return new Case("settings.conf", kind, d => Hostile.Make(Path.Combine(d, "settings.conf"), kind, settings, random, b.Scratch), d => Headless(d, "Splash"), "settings.conf");
        yield return new Case("settings.conf", "one line of 1 MB", d => File.WriteAllText(Path.Combine(d, "settings.conf"), "RONDIVEX_GAMES_URL=https://" + new string('a', 1 << 20)), d => Headless(d, "Splash"), "settings.conf");

        // The saved values' file and its companions.
        foreach (var name in new[] { "prefs.db", "prefs.db-wal", "prefs.db-shm" })
            foreach (var kind in new[] { "fifo", "dev-zero-link", "folder" })
                yield return new Case(name, kind, d => Hostile.Make(Path.Combine(d, name), kind, [], random, b.Scratch), d => Headless(d), name);

        // The log file and the one kept from the run before.
        foreach (var name in new[] { "rondivex.log", "rondivex.log.1" })
            foreach (var kind in new[] { "fifo", "dev-zero-link", "folder", "huge" })
                yield return new Case(name, kind, d => Hostile.Make(Path.Combine(d, name), kind, [], random, b.Scratch), d => Headless(d), null);

        // Scenario scripts given to --script.
        foreach (var kind in Hostile.CommonKinds)
            yield return new Case("--script FILE", kind, d => Hostile.Make(Path.Combine(d, "hostile.scenario"), kind, Encoding.UTF8.GetBytes("load Splash\nframes 10\n"), random, b.Scratch),
                d => b.Game(["--script", Path.Combine(d, "hostile.scenario"), "--data-dir", d], Limit, env), "hostile.scenario",
                (d, e) => e.Code == 1 || kind == "truncated" && e.Code == 0 ? null : $"exit {e.Code}, not 1");

        // Values in the saved-values file that the game keeps as JSON text: the reminders' schedule and the games records.
        // Each flow on the unbroken folder first: a broken value may not make it many times slower.
        var usual = new Dictionary<string, double>();
        foreach (var (kind, key, value, unreadable) in HostileValues(random))
            yield return new Case($"saved value {key}", kind, d => SqliteTool.SetText(Path.Combine(d, "prefs.db"), key, value),
                d =>
                {
                    if (!usual.ContainsKey(key))
                    {
                        string plain = Path.Combine(b.Folder("usual"), "data");
                        ChildProcess.Shell($"cp -a '{played}' '{plain}'");
                        usual[key] = b.Scenario(plain, Flows.ForKey(key), Limit, env).Seconds;
                    }
                    return b.Scenario(d, Flows.ForKey(key), Limit, env);
                }, unreadable ? key : null,
                (d, e) => e.Code != 0 ? $"the scenario failed (exit {e.Code}): {e.Tail()}"
                    : e.Seconds > usual[key] * 5 + 5 ? $"the flow took {e.Seconds:0.0} s, {usual[key]:0.0} s on the unbroken folder" : null);
    }

    /// <summary>Hostile values of the JSON keys; "unreadable" ones must be named in a line, the others only handled.</summary>
    static IEnumerable<(string kind, string key, string value, bool unreadable)> HostileValues(Random random)
    {
        foreach (var key in new[] { "ReminderSchedule", "GamesScores", "GamesProfiles", "GamesAchievements" })
        {
            yield return ("not JSON", key, "{{{ not json", true);
            yield return ("a JSON number", key, "12", true);
            yield return ("nested 100,000 deep", key, new string('[', 100_000) + new string(']', 100_000), true);
            yield return ("a list of nulls", key, "[null, null, 3, \"x\", {}]", true);
            yield return ("7 MB of one text", key, "[\"" + new string('a', 7 << 20) + "\"]", true);
            yield return ("100,000 empty records", key, "[" + string.Join(",", Enumerable.Repeat("{}", 100_000)) + "]", false);
        }
        yield return ("fire times out of range", "ReminderSchedule", """[{"Id":1,"Fire":"9999-12-31 23:59:59"},{"Id":2,"Fire":"0001-01-01 00:00:00","Channel":null,"Title":null,"Text":null,"Icon":null},{"Id":3,"Fire":"not a time","Shown":true,"DesktopId":4294967295,"DesktopService":null}]""", false);
        yield return ("a null reminder", "ReminderSchedule", "[null]", true);
        yield return ("a score of a null profile", "GamesScores", """[{"Profile":null,"Board":"leaderboard_rondivex","Score":5,"Time":"2026-01-01 00:00:00"}]""", true);
        yield return ("a score beyond long", "GamesScores", """[{"Profile":"A","Board":"leaderboard_rondivex","Score":1e300,"Time":"2026-01-01 00:00:00"}]""", true);
        yield return ("scores of impossible values", "GamesScores", """[{"Profile":"A","Board":"","Score":-9223372036854775808,"Time":"year nine"},{"Profile":"","Board":null,"Score":9223372036854775807,"Time":null}]""", false);
        yield return ("a profile of null fields", "GamesProfiles", """[{"Id":null,"Name":null,"Created":null,"Server":null,"PlayerId":null,"Tag":null}]""", true);
        yield return ("achievements of impossible values", "GamesAchievements", """[{"Profile":"A","Id":"nope","Percent":1e308,"Steps":-2147483648,"Unlocked":"x"},{"Profile":null,"Id":null,"Percent":-1,"Steps":2147483647,"Unlocked":null}]""", false);
    }
}

/// <summary>Scenarios that make the game read a saved value kept as JSON.</summary>
public static class Flows
{
    public static string ForKey(string key) => key switch
    {
        // The reminders' schedule is read at the start, on a pause and on the return.
        "ReminderSchedule" => "load Splash\nseconds 2.5\napp pause\nclock advance 4d\nframes 30\napp resume\nframes 30\n",
        // The games records are read when the leaderboard and the achievements open.
        _ => "games signin succeed\nload Splash\nseconds 2.5\nclick Canvas/ChooseGamePanel/LeaderboardButton\nsettle 20\nseconds 2\nload Splash\nseconds 2.5\nclick Canvas/ChooseGamePanel/AchievementsButton\nsettle 20\nseconds 2\n",
    };
}

/// <summary>Recordings that are wrong in every way a file from anywhere can be.</summary>
public static class HostileRecordings
{
    static byte[] With(byte[] good, Action<JsonObject> change)
    {
        var copy = JsonNode.Parse(Hostile.Gunzip(good))!.AsObject();
        change(copy);
        return Hostile.Gzip(Encoding.UTF8.GetBytes(copy.ToJsonString()));
    }

    /// <summary>Recordings this build cannot play: each must be refused with its reason (exit 65 or 66).</summary>
    public static IEnumerable<(string kind, byte[] bytes)> Malformed(byte[] good, Random random)
    {
        var json = JsonNode.Parse(Hostile.Gunzip(good))!.AsObject();
        byte[] With(Action<JsonObject> change) => HostileRecordings.With(good, change);
        yield return ("text with no spaces, not gzip", Encoding.UTF8.GetBytes(new string('x', 1 << 20)));
        yield return ("text with no spaces, gzip", Hostile.Gzip(Encoding.UTF8.GetBytes(new string('x', 32 << 20))));
        yield return ("gzip of 1.5 GB under the file limit", BombOf(1536));
        yield return ("gzip cut short", good.AsSpan(0, good.Length * 2 / 3).ToArray());
        yield return ("JSON cut short", Hostile.Gzip(Hostile.Gunzip(good).AsSpan(0, Hostile.Gunzip(good).Length / 2).ToArray()));
        yield return ("an unknown key name", With(j => j["frames"]![0]![1] = "0 0 h Bogus - - 0 0 540 960"));
        yield return ("a key given as a number", With(j => j["frames"]![0]![1] = "0 0 h 7 - - 0 0 540 960"));
        yield return ("a size above int", With(j => j["screen"] = JsonNode.Parse("[99999999999, 960]")));
        yield return ("level above int", With(j => j["level"] = JsonNode.Parse("1e20")));
        yield return ("draws 9e18", With(j => j["draws"] = JsonNode.Parse("9000000000000000000")));
        yield return ("a frame time of 1e308", With(j => j["frames"]![0]![0] = "1e308"));
        yield return ("NaN coordinates", With(j => j["frames"]![0]![1] = "NaN NaN - - - - 0 0 540 960"));
        yield return ("2 million frames", With(j => j["frames"] = new JsonArray(Enumerable.Range(0, 2_000_000).Select(i => (JsonNode)new JsonArray(i == 0 ? ["0.016", "0 0 - - - - 0 0 540 960"] : (JsonNode[])["0.016"])).ToArray())));
        yield return ("statics nested 100,000 deep", Hostile.Gzip(Encoding.UTF8.GetBytes(json.ToJsonString().Replace("\"Rondivex.Game.LevelGenerator.GenerateTrackPlateform\":[]",
            "\"Rondivex.Game.LevelGenerator.GenerateTrackPlateform\":" + new string('[', 100_000) + new string(']', 100_000), StringComparison.Ordinal))));
        yield return ("every field null", With(j =>
        {
            foreach (var k in j.Select(p => p.Key).ToList()) j[k] = null;
        }));
        var noise = new byte[4096];
        random.NextBytes(noise);
        yield return ("random bytes after a gzip header", [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, .. noise]);
    }

    /// <summary>Recordings that can be read but hold what no attempt of ours holds.</summary>
    public static IEnumerable<(string kind, byte[] bytes)> WellFormed(byte[] good)
    {
        byte[] With(Action<JsonObject> change) => HostileRecordings.With(good, change);
        yield return ("a track layout of a million pieces", With(j => j["statics"]!["Rondivex.Game.LevelGenerator.GenerateTrackPlateform"] = new JsonArray(Enumerable.Range(0, 1_000_000).Select(i => (JsonNode)(i % 155)).ToArray())));
        yield return ("level int.MaxValue", With(j =>
        {
            j["level"] = int.MaxValue;
            j["prefInts"]!["LevelNo"] = int.MaxValue;
        }));
        yield return ("a saved value of 8 MB", With(j => j["prefStrings"]!["ReminderSchedule"] = new string('a', 8 << 20)));
        yield return ("a service state that is not one", With(j => j["services"]!["Rondivex.Game.AdsManager"] = "{{{"));
        yield return ("every level object's class-level state at its extreme", With(j =>
        {
            var statics = j["statics"]!.AsObject();
            foreach (var k in statics.Select(p => p.Key).ToList())
                statics[k] = statics[k] switch
                {
                    JsonValue v when v.TryGetValue<double>(out _) => k.EndsWith("TOTAL_LEVEL", StringComparison.Ordinal) ? int.MaxValue : 3.0e38,
                    JsonValue v when v.TryGetValue<bool>(out _) => true,
                    JsonArray => new JsonArray(Enumerable.Range(0, 10_000).Select(i => (JsonNode)int.MaxValue).ToArray()),
                    var other => other?.DeepClone(),
                };
        }));
    }

    /// <summary>A gzip stream of <paramref name="megabytes"/> MB of zeros.</summary>
    public static byte[] BombOf(int megabytes)
    {
        var zeros = new byte[1 << 20];
        using var ms = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            for (int i = 0; i < megabytes; i++) gz.Write(zeros);
        return ms.ToArray();
    }
}
