using System.Text;
using System.Text.RegularExpressions;

namespace Rondivex.Battery;

/// <summary>
/// The game's content (scenes, templates, materials) broken one file at a time in every way a bad edit, a bad
/// disk or a bad tool breaks a JSON file, then the program started on it, playing the scene that reads the file
/// (a template copied into the ball game's scene). A fault: a crash, a hang, more than 1.5 GB of memory. What the
/// game logs as a failing component is counted beside it.
/// </summary>
public static partial class BrokenContent
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static void Run(Battery b, Row row)
    {
        row.Unit = "broken content files";
        var random = new Random(b.Seed);
        string original = Battery.ContentFolder;
        var files = Directory.GetFiles(original, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(original, f)).Order().ToList();
        int mutations = b.Scaled(300), componentFailures = 0;
        var kinds = new Dictionary<string, int>();
        var env = b.GameEnvironment(b.Folder("home"));
        for (int m = 0; m < mutations; m++)
        {
            // Scenes and the track pieces are played most; every file has its turn over the run.
            string file = m < files.Count / 4 ? files[random.Next(files.Count)] : files[(m * 7919) % files.Count];
            string content = Path.Combine(b.Folder("content"), "Content");
            ChildProcess.Shell($"cp -a '{original}' '{content}'");
            string path = Path.Combine(content, file);
            string kind = Mutate(path, random);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            string data = Path.Combine(b.Folder("data"), "data");
            string script = Path.Combine(Path.GetDirectoryName(data)!, "play.scenario");
            File.WriteAllText(script, ScenarioFor(file));
            var run = b.Game(["--script", script, "--content", content, "--data-dir", data], Limit, env);
            row.Counted();
            string what = $"{file} ({kind}, mutation {m} of seed {b.Seed})";
            if (run.TimedOut) row.Fault($"{what}: hung: {run.Tail()}", "hang " + kind);
            else if (run.Crashed || run.Code is not (0 or 1)) row.Fault($"{what}: {run.Describe()}: {run.Tail()}", "crash " + run.Code + kind);
            else if (run.PeakKilobytes > 1500 * 1024) row.Fault($"{what}: took {run.PeakKilobytes / 1024} MB", "memory " + kind);
            string log = File.Exists(Path.Combine(data, "rondivex.log")) ? File.ReadAllText(Path.Combine(data, "rondivex.log")) : "";
            if (log.Contains("Exception", StringComparison.Ordinal)) componentFailures++;
            Console.Error.WriteLine($"  {what}: {run.Describe()}");
            try { Directory.Delete(Path.GetDirectoryName(content)!, recursive: true); }
            catch (IOException) { }
        }
        row.Note($"mutations: {string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}");
        row.Note($"{componentFailures} runs logged a failing component (an exception caught and logged by the runtime)");
    }

    /// <summary>A scenario that makes the game read <paramref name="file"/>: its scene, or a scene with the template copied in.</summary>
    static string ScenarioFor(string file)
    {
        string name = file.Replace('\\', '/');
        var script = new StringBuilder();
        if (name.StartsWith("Scenes/", StringComparison.Ordinal))
        {
            script.Append($"load {Path.GetFileNameWithoutExtension(name)}\nframes 180\ntap 50% 30%\nframes 120\n");
            return script.ToString();
        }
        if (name.StartsWith("Templates/Gulpora/Level", StringComparison.Ordinal) && int.TryParse(Path.GetFileNameWithoutExtension(name)["Level".Length..], out int hole))
            return $"set int LevelNoHole {hole}\nload GulporaScene\nframes 180\ntap 50% 30%\nframes 120\n";
        if (name.StartsWith("Templates/", StringComparison.Ordinal))
        {
            string template = name["Templates/".Length..^".json".Length];
            return $"load TumblarScene\nframes 30\nspawn {template} 0 0 12\nframes 30\ntap 50% 30%\nframes 150\n";
        }
        return "load TumblarScene\nframes 120\nload GulporaScene\nframes 120\nload Splash\nframes 120\n";
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex Number();

    [GeneratedRegex("\"([^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Text();

    /// <summary>Breaks the file one way, chosen by <paramref name="random"/>; says which.</summary>
    static string Mutate(string path, Random random)
    {
        string text = File.ReadAllText(path);
        string Pick(Regex r, Func<Match, string> by, string kind)
        {
            var all = r.Matches(text);
            if (all.Count == 0) return "none";
            var m = all[random.Next(all.Count)];
            text = text[..m.Index] + by(m) + text[(m.Index + m.Length)..];
            return kind;
        }
        string[] numbers = ["1e38", "-1e38", "1e400", "NaN", "2147483648", "-1", "0", "1e-45", "-0", "99999999999999999999"];
        string[] texts = ["\"\"", "\"" + new string('x', 100_000) + "\"", "\"../../../../etc/passwd\"", "\"NoSuchThing\"", "123", "null", "true", "[]", "{}"];
        string kind = random.Next(10) switch
        {
            0 => Cut(),
            1 => Flip(),
            2 or 3 => Pick(Number(), _ => numbers[random.Next(numbers.Length)], "a number replaced"),
            4 or 5 => Pick(Text(), _ => texts[random.Next(texts.Length)], "a text replaced"),
            6 => Pick(Text(), m => m.Value + ": null, \"x" + random.Next() + "\"", "a key added"),
            7 => Pick(Number(), m => new string('[', 5000) + m.Value + new string(']', 5000), "nested 5,000 deep"),
            8 => Empty(),
            _ => Pick(Text(), _ => "\"x\": \"", "quotes unbalanced"),
        };
        File.WriteAllText(path, text);
        return kind;

        string Cut()
        {
            text = text[..random.Next(text.Length)];
            return "cut short";
        }
        string Flip()
        {
            var chars = text.ToCharArray();
            for (int i = 0; i < 8; i++) chars[random.Next(chars.Length)] = (char)random.Next(32, 127);
            text = new string(chars);
            return "characters changed";
        }
        string Empty()
        {
            text = random.Next(2) == 0 ? "" : new string(' ', 9 << 20);
            return text.Length == 0 ? "empty" : "9 MB of spaces";
        }
    }
}
