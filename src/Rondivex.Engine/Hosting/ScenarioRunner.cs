using System.Globalization;
using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Runs a plain-text scenario against a headless app: one command per line (see docs/scenarios.md).
/// Stops at the first failed expectation or bad line with a message naming the file and line.
/// </summary>
public sealed class ScenarioRunner
{
    readonly Func<HeadlessHost> startApp;
    readonly TextWriter output;
    readonly Dictionary<string, string> remembered = new(StringComparer.Ordinal);
    int soundsSeen;
    readonly Dictionary<string, Action<IReadOnlyList<string>>> extraCommands = new(StringComparer.OrdinalIgnoreCase);
    HeadlessHost host;
    List<bool> quoted = new(); // which words of the current line were written in quotes

    /// <param name="startApp">Starts a fresh run of the app (class-level state at its start values) and returns its host; called once now and again for each "restart".</param>
    public ScenarioRunner(Func<HeadlessHost> startApp, TextWriter? output = null)
    {
        this.startApp = startApp;
        this.output = output ?? Console.Out;
        host = startApp();
    }

    public HeadlessHost Host => host;

    /// <summary>Adds a command of the app's own (its words, the command first, reach <paramref name="run"/>).</summary>
    public void AddCommand(string name, Action<IReadOnlyList<string>> run) => extraCommands[name] = run;

    /// <summary>The names of the app's own commands.</summary>
    public IEnumerable<string> CommandNames => extraCommands.Keys;

    /// <summary>A value that "$NAME" stands for in any word of the scenario, as if it had been remembered.</summary>
    public void Define(string name, string value) => remembered[name] = value;

    /// <summary>A scenario is a few hundred lines; a file of megabytes is not one.</summary>
    public const long MaxScriptBytes = 4L << 20;

    /// <summary>Runs the scenario file; 0 when every line held, 1 with a message on the first failure.</summary>
    public int RunFile(string path)
    {
        string[] lines;
        try { lines = BoundedFile.ReadAllLines(path, MaxScriptBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{path}: cannot read the scenario: {e.Message}");
            return 1;
        }
        return Run(lines, path);
    }

    public int Run(IReadOnlyList<string> lines, string source)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            try
            {
                var words = ScenarioTokens.Split(lines[i], out quoted);
                if (words.Count > 0) Execute(words);
            }
            catch (ScenarioException e)
            {
                output.WriteLine($"{source}:{i + 1}: {e.Message}");
                output.WriteLine($"  line: {lines[i].Trim()}");
                return 1;
            }
        }
        output.WriteLine($"{source}: all {lines.Count} lines passed");
        return 0;
    }

    void Execute(List<string> w)
    {
        for (int i = 1; i < w.Count; i++)
            if (w[i].Length > 1 && w[i][0] == '$' && remembered.TryGetValue(w[i][1..], out var value)) w[i] = value;
        string cmd = w[0].ToLowerInvariant();
        if (extraCommands.TryGetValue(cmd, out var extra))
        {
            extra(w);
            return;
        }
        switch (cmd)
        {
            case "screen": host.SetScreen(Int(w, 1), Int(w, 2)); break;
            case "set": SetPreference(w); break;
            case "restart": host = startApp(); soundsSeen = 0; break;
            case "load":
                if (!host.LoadScene(Arg(w, 1))) throw new ScenarioException($"scene '{w[1]}' did not load (see the log)");
                break;
            case "frames": host.Frames(Int(w, 1)); break;
            case "seconds": host.Seconds(Float(w, 1)); break;
            case "until": Until(w); break;
            case "pointer": Pointer(w); break;
            case "tap":
                {
                    var p = Point(w, 1);
                    host.Tap(p.X, p.Y);
                    break;
                }
            case "drag":
                {
                    var from = Point(w, 1);
                    var to = Point(w, 3);
                    int frames = w.Count > 6 && w[5] == "frames" ? Int(w, 6) : 20;
                    host.Drag(from, to, frames);
                    break;
                }
            case "click": Click(Arg(w, 1)); break;
            case "key": KeyCommand(w, InputDevice.Keyboard); break;
            case "pad": KeyCommand(w, InputDevice.Gamepad); break;
            case "stick": host.Stick(Float(w, 1), Float(w, 2)); break;
            case "wheel": host.Wheel(Float(w, 1)); break;
            case "send":
                {
                    var obj = ExpressionReader.FindObject(Arg(w, 1)) ?? throw new ScenarioException($"no active object '{w[1]}'");
                    int n = obj.SendMessage(Arg(w, 2), w.Count > 3 ? w[3] : null);
                    if (n == 0) throw new ScenarioException($"no component of '{w[1]}' has a method '{w[2]}'");
                    break;
                }
            case "print":
                {
                    var (value, used) = ReadValue(w, 1);
                    output.WriteLine($"{string.Join(' ', w.Skip(1).Take(used))} = {ExpressionReader.Show(value)}");
                    break;
                }
            case "expect": Expect(w); break;
            case "remember":
                {
                    var (value, used) = ReadValue(w, 2);
                    string text = ExpressionReader.Show(value);
                    // "remember T frame + 60": arithmetic on what was read.
                    if (w.Count > 2 + used) text = ScenarioArithmetic.Evaluate(new[] { text }.Concat(w.Skip(2 + used)).ToList());
                    remembered[Arg(w, 1)] = text;
                    break;
                }
            case "seed": Rng.Seed(Int(w, 1)); break;
            case "call": ExpressionReader.Read("call", Arg(w, 1)); break;
            case "await": Await(w); break;
            case "wait": Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(Float(w, 1), 0f, 30f))); break;
            case "settle":
                if (!BackgroundWork.WaitIdle(TimeSpan.FromSeconds(w.Count > 1 ? Float(w, 1) : 60f)))
                    throw new ScenarioException("work off the main thread (ads, web requests) did not finish in time");
                // What it handed back runs now, between frames, as if the next frame had begun.
                host.Runtime.RunPosted();
                break;
            case "sounds":
                if (w.Count > 1 && w[1] == "clear") soundsSeen = PlayedSounds().Count;
                else throw new ScenarioException("expected 'sounds clear'");
                break;
            case "spawn":
                {
                    var template = Templates.Load(Arg(w, 1)) ?? throw new ScenarioException($"template '{w[1]}' cannot be loaded (see the log)");
                    var at = new Vector3(Float(w, 2), Float(w, 3), Float(w, 4));
                    SceneObject.Instantiate(template, at, Quaternion.Identity);
                    break;
                }
            case "log":
                if (w.Count > 1 && w[1] == "clear") Log.ClearMemory();
                else throw new ScenarioException("expected 'log clear'");
                break;
            default: throw new ScenarioException($"unknown command '{w[0]}'");
        }
    }

    void SetPreference(List<string> w)
    {
        string type = Arg(w, 1), key = Arg(w, 2), value = Arg(w, 3);
        if (type == "component") ExpressionWriter.WriteComponent(key, w.Skip(3).ToList());
        else if (type == "object") ExpressionWriter.WriteObject(key, value, w.Skip(4).ToList());
        else if (type == "static") ExpressionReader.WriteStatic(key, value);
        else if (type == "int") Preferences.SetInt(key, ParseInt(value));
        else if (type == "string") Preferences.SetString(key, value);
        else throw new ScenarioException("use 'set int KEY VALUE', 'set string KEY VALUE', 'set static Class.field VALUE', 'set component [Object:]Class.field VALUE' or 'set object NAME position|rotation|velocity|... VALUE'");
    }

    void Until(List<string> w)
    {
        var (_, used) = ReadValue(w, 1);
        int opAt = 1 + used;
        string op = Arg(w, opAt);
        var (expected, within) = ExpectedWithin(w, opAt + 1, 30f);
        // A value that cannot be read yet (its object not made yet) counts as "not yet".
        bool Check()
        {
            try { return ScenarioComparison.Holds(ReadValue(w, 1).value, op, expected); }
            catch (ScenarioException) { return false; }
        }
        if (!host.Until(Check, within))
        {
            string now;
            try { now = ExpressionReader.Show(ReadValue(w, 1).value); }
            catch (ScenarioException e) { now = e.Message; }
            throw new ScenarioException($"{string.Join(' ', w.Skip(1).Take(used))} did not become {op} {expected} within {within} s (now: {now})");
        }
    }

    /// <summary>Polls, in real time and without stepping frames, until work off the main thread has made the comparison hold.</summary>
    void Await(List<string> w)
    {
        var (_, used) = ReadValue(w, 1);
        int opAt = 1 + used;
        string op = Arg(w, opAt);
        var (expected, within) = ExpectedWithin(w, opAt + 1, 60f);
        var until = DateTime.UtcNow.AddSeconds(within);
        var queue = host.Runtime.MainThread;
        // Results of work off the main thread arrive through the queue: run them between frames as they come.
        host.Runtime.RunPosted();
        while (!ScenarioComparison.Holds(ReadValue(w, 1).value, op, expected))
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                throw new ScenarioException($"{string.Join(' ', w.Skip(1).Take(used))} did not become {op} {expected} within {within} s of real time");
            var slice = left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100);
            // Under an overlay what was handed back waits for frames; only work still running off the main thread can change things.
            if (host.Runtime.Overlay != null && queue.Count > 0) BackgroundWork.WaitIdle(slice);
            else if (queue.WaitForWork(slice)) host.Runtime.RunPosted();
        }
    }

    void Expect(List<string> w)
    {
        if (w.Count > 1 && (w[1] == "log" || w[1] == "no-log"))
        {
            ExpectLog(w);
            return;
        }
        var (value, used) = ReadValue(w, 1);
        int opAt = 1 + used;
        string op = Arg(w, opAt);
        var (expected, _) = ExpectedWithin(w, opAt + 1, 0f);
        if (!ScenarioComparison.Holds(value, op, expected))
            throw new ScenarioException($"expected {string.Join(' ', w.Skip(1).Take(used))} {op} {expected}, but it is {ExpressionReader.Show(value)}");
    }

    /// <summary>"expect log [LEVEL] TEXT", "expect no-log [LEVEL] [TEXT]": LEVEL is info, warn or error; a level alone means any line of it.</summary>
    void ExpectLog(List<string> w)
    {
        bool wanted = w[1] == "log";
        // A quoted word is text to look for: 'expect no-log "error"' looks for the word, 'expect no-log error' for the level.
        LogLevel? level = w.Count > 2 && !(quoted.Count > 2 && quoted[2]) ? LevelNamed(w[2]) : null;
        int textAt = level == null ? 2 : 3;
        string? text = w.Count > textAt ? w[textAt] : null;
        if (text == null && (level == null || wanted)) throw new ScenarioException($"'expect {w[1]}' needs the text to look for");
        var hits = Log.Snapshot().Where(l => (level == null || l.Level == level) && (text == null || l.Text.Contains(text, StringComparison.Ordinal))).ToList();
        string what = (level == null ? "" : LevelWord(level.Value) + " ") + (text == null ? "line" : $"line containing \"{text}\"");
        if (wanted && hits.Count == 0) throw new ScenarioException($"no {what} was logged");
        if (!wanted && hits.Count > 0) throw new ScenarioException($"a {what} was logged: {hits[0].Text}");
    }

    static LogLevel? LevelNamed(string word) => word.ToLowerInvariant() switch
    {
        "info" => LogLevel.Info,
        "warn" or "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    static string LevelWord(LogLevel level) => level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };

    /// <summary>
    /// The expected side from word <paramref name="at"/>: one word, or arithmetic on numbers and remembered
    /// values ("$T + 690"), up to an optional "within S".
    /// </summary>
    (string expected, float within) ExpectedWithin(List<string> w, int at, float defaultWithin)
    {
        int end = w.FindIndex(at, x => x == "within");
        if (end < 0) end = w.Count;
        float within = end < w.Count ? Float(w, end + 1) : defaultWithin;
        if (end - at <= 1) return (Expected(w, at), within);
        var words = w.Skip(at).Take(end - at).Select((x, i) => i % 2 == 0 ? Expected(w, at + i) : x).ToList();
        return (ScenarioArithmetic.Evaluate(words), within);
    }

    /// <summary>The expected text; "$NAME" stands for a value kept with "remember".</summary>
    string Expected(List<string> w, int at)
    {
        string e = Arg(w, at);
        if (e.Length > 1 && e[0] == '$')
            return remembered.TryGetValue(e[1..], out var v) ? v : throw new ScenarioException($"nothing was remembered as '{e[1..]}'");
        return e;
    }

    /// <summary>Reads the value named from word <paramref name="at"/> on; returns it and how many words it took.</summary>
    (object? value, int used) ReadValue(List<string> w, int at)
    {
        string kind = Arg(w, at).ToLowerInvariant();
        switch (kind)
        {
            case "scene" or "frame" or "time" or "timescale":
                return (ExpressionReader.Read(kind, ""), 1);
            case "min" or "max" or "count":
                {
                    var (inner, used) = ReadValue(w, at + 1);
                    if (inner is not System.Collections.IList list) throw new ScenarioException($"'{kind}' needs a list, but the value is {ExpressionReader.Show(inner)}");
                    if (kind == "count") return (list.Count, used + 1);
                    if (list.Count == 0) throw new ScenarioException($"'{kind}' of an empty list");
                    var numbers = list.Cast<object?>().Select(x => Convert.ToDouble(x, CultureInfo.InvariantCulture)).ToList();
                    return (kind == "min" ? numbers.Min() : numbers.Max(), used + 1);
                }
            case "materials":
                {
                    var obj = ExpressionReader.FindObject(Arg(w, at + 1)) ?? throw new ScenarioException($"no active object '{w[at + 1]}'");
                    var names = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Material?.Name ?? "none").Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
                    return (names, 2);
                }
            case "played": return (PlayedSounds().Skip(soundsSeen).ToList(), 1);
            case "pref":
                {
                    string type = Arg(w, at + 1), key = Arg(w, at + 2);
                    if (type == "int") return (Preferences.GetInt(key), 3);
                    if (type == "string") return (Preferences.GetString(key, ""), 3);
                    throw new ScenarioException("use 'pref int KEY' or 'pref string KEY'");
                }
            default:
                return (ExpressionReader.Read(kind, Arg(w, at + 1)), 2);
        }
    }

    /// <summary>Names of the clips played so far on the headless (silent) sound output.</summary>
    List<string> PlayedSounds()
    {
        if (AudioSystem.Of(host.Runtime).Backend is not SilentAudioBackend silent)
            throw new ScenarioException("'played' needs the headless sound output");
        return silent.History.Select(p => p.Clip).ToList();
    }

    void Pointer(List<string> w)
    {
        switch (Arg(w, 1))
        {
            case "down": { var p = Point(w, 2); host.PointerDown(p.X, p.Y); break; }
            case "move": { var p = Point(w, 2); host.PointerMove(p.X, p.Y); break; }
            case "up":
                if (w.Count > 3) { var p = Point(w, 2); host.PointerUp(p.X, p.Y); }
                else host.PointerUp();
                break;
            default: throw new ScenarioException("use 'pointer down X Y', 'pointer move X Y' or 'pointer up'");
        }
    }

    void KeyCommand(List<string> w, InputDevice from)
    {
        if (!Enum.TryParse<Key>(Arg(w, 2), ignoreCase: true, out var key))
            throw new ScenarioException($"unknown key '{w[2]}'; known keys: {string.Join(", ", Enum.GetNames<Key>())}");
        switch (Arg(w, 1))
        {
            case "press": host.KeyPress(key, from); break;
            case "down": host.KeyDown(key, from); break;
            case "up": host.KeyUp(key); break;
            default: throw new ScenarioException($"use '{w[0]} press K', '{w[0]} down K' or '{w[0]} up K'");
        }
    }

    /// <summary>Taps the centre of the named interface element, as a player would.</summary>
    void Click(string name)
    {
        var obj = ExpressionReader.FindObject(name) ?? throw new ScenarioException($"no active object '{name}' to click");
        var rect = obj.GetComponent<RectTransform>() ?? throw new ScenarioException($"'{name}' is not an interface element");
        var c = rect.ScreenRect.Center;
        host.Tap(c.X, c.Y);
    }

    /// <summary>A screen point from two words; "50%" means half the screen's width or height.</summary>
    Vector2 Point(List<string> w, int at) =>
        new(Coordinate(Arg(w, at), host.Runtime.ScreenWidth), Coordinate(Arg(w, at + 1), host.Runtime.ScreenHeight));

    static float Coordinate(string s, int size)
    {
        if (s.EndsWith('%')) return ParseFloat(s[..^1]) / 100f * size;
        return ParseFloat(s);
    }

    static string Arg(List<string> w, int i) =>
        i < w.Count ? w[i] : throw new ScenarioException($"'{w[0]}' needs more words");

    static int Int(List<string> w, int i) => ParseInt(Arg(w, i));
    static float Float(List<string> w, int i) => ParseFloat(Arg(w, i));

    static int ParseInt(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScenarioException($"'{s}' is not a whole number");

    static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ScenarioException($"'{s}' is not a number");
}
