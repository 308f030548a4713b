using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rondivex.Engine;

/// <summary>
/// One recorded frame: the real time it took, what the devices said, and the screen's size in it (pointer
/// positions and the cameras' views depend on it). A plain value: a recorder keeps them in one array.
/// </summary>
public record struct RecordedFrame(float Delta, FrameInput Input, int Width, int Height);

/// <summary>An outside result ("outcome") or a choice ("decision") that took effect in frame <see cref="Frame"/>.</summary>
public readonly record struct RecordedEvent(int Frame, string Kind, string Name, string Value);

/// <summary>
/// Everything needed to play one attempt again exactly: where it started (scene, level, random seed, clock,
/// the class-level state and saved values it found, the state of the services that outlive scenes) and, frame
/// by frame, its input and the outside results it met; and how it ended (what, on which frame, and a hash of
/// every body's position on its last frame). Stored as gzip-compressed JSON.
/// </summary>
public sealed class Recording
{
    public const int FormatVersion = 1;

    public string Version = "";
    public string Scene = "";
    public int Level;
    /// <summary>The random numbers' seed and the draws made since it, when the attempt began.</summary>
    public int Seed;
    public long Draws;
    public ClockState Clock;

    /// <summary>The screen's size when the scene was built.</summary>
    public int ScreenWidth, ScreenHeight;
    public DateTime StartedUtc;
    public Dictionary<string, JsonNode?> Statics = new();
    public Dictionary<string, int> PrefInts = new();
    public Dictionary<string, string> PrefStrings = new();
    public Dictionary<string, string> Services = new();
    public List<RecordedFrame> Frames = new();

    /// <summary>The outside results and choices of all frames, in the order they took effect (so by frame).</summary>
    public List<RecordedEvent> Events = new();

    /// <summary>The last "death" or "finish" of the attempt, or "" (it was left otherwise), and the frame index it happened on (-1 for none).</summary>
    public string End = "";
    public int EndFrame = -1;

    /// <summary>How the recording stopped: "scene" (a scene load ended it) or "stop" (the app ended).</summary>
    public string StoppedBy = "";
    public string Hash = "";

    internal static readonly JsonSerializerOptions ValueOptions = new() { IncludeFields = true };

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize))
        {
            var json = Encoding.UTF8.GetBytes(ToJson().ToJsonString());
            gz.Write(json);
        }
        return ms.ToArray();
    }

    public void Save(string path)
    {
        var tmp = path + ".tmp";
        PrivateFiles.WriteAllBytes(tmp, ToBytes());
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads a recording; null with one log line naming the file and the reason when it cannot be read.</summary>
    public static Recording? Load(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            return Read(fs, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"recording '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    public static Recording? FromBytes(byte[] bytes, string what = "recording") => Read(new MemoryStream(bytes), what);

    static Recording? Read(Stream stream, string what)
    {
        try
        {
            using var gz = new GZipStream(stream, CompressionMode.Decompress);
            var node = JsonNode.Parse(gz) as JsonObject ?? throw new InvalidDataException("not a JSON object");
            return FromJson(node);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException or NullReferenceException)
        {
            Log.Error($"recording '{what}' cannot be read: {e.Message}");
            return null;
        }
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string D(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["format"] = FormatVersion, ["version"] = Version, ["scene"] = Scene, ["level"] = Level, ["seed"] = Seed, ["draws"] = Draws,
            ["started"] = StartedUtc.ToString("O", CultureInfo.InvariantCulture),
            ["clock"] = new JsonArray(Clock.Frame, D(Clock.GameTime), D(Clock.RealTime), D(Clock.PhysicsBacklog), F(Clock.TimeScale)),
            ["screen"] = new JsonArray(ScreenWidth, ScreenHeight),
            ["end"] = End, ["endFrame"] = EndFrame, ["stoppedBy"] = StoppedBy, ["hash"] = Hash, ["frameCount"] = Frames.Count,
        };
        var statics = new JsonObject();
        foreach (var (k, v) in Statics) statics[k] = v?.DeepClone();
        o["statics"] = statics;
        var ints = new JsonObject();
        foreach (var (k, v) in PrefInts) ints[k] = v;
        o["prefInts"] = ints;
        var strings = new JsonObject();
        foreach (var (k, v) in PrefStrings) strings[k] = v;
        o["prefStrings"] = strings;
        var services = new JsonObject();
        foreach (var (k, v) in Services) services[k] = v;
        o["services"] = services;
        // Frames: [delta] while the input stays as it was, [delta, input] when it changed, a third entry for events.
        var frames = new JsonArray();
        int nextEvent = 0;
        for (int i = 0; i < Frames.Count; i++)
        {
            var f = Frames[i];
            var a = new JsonArray(F(f.Delta));
            bool changed = i == 0 || !f.Input.Equals(Frames[i - 1].Input) || f.Width != Frames[i - 1].Width || f.Height != Frames[i - 1].Height;
            while (nextEvent < Events.Count && Events[nextEvent].Frame < i) nextEvent++;
            bool events = nextEvent < Events.Count && Events[nextEvent].Frame == i;
            if (changed || events) a.Add(changed ? EncodeInput(f.Input) + " " + f.Width + " " + f.Height : null);
            if (events)
            {
                var ev = new JsonArray();
                for (; nextEvent < Events.Count && Events[nextEvent].Frame == i; nextEvent++)
                    ev.Add(new JsonArray(Events[nextEvent].Kind, Events[nextEvent].Name, Events[nextEvent].Value));
                a.Add(ev);
            }
            frames.Add(a);
        }
        o["frames"] = frames;
        return o;
    }

    static Recording FromJson(JsonObject o)
    {
        int format = o["format"]!.GetValue<int>();
        if (format != FormatVersion) throw new InvalidDataException($"format {format}, this build reads {FormatVersion}");
        var r = new Recording
        {
            Version = o["version"]!.GetValue<string>(), Scene = o["scene"]!.GetValue<string>(), Level = o["level"]!.GetValue<int>(),
            Seed = o["seed"]!.GetValue<int>(), Draws = o["draws"]!.GetValue<long>(), End = o["end"]!.GetValue<string>(), EndFrame = o["endFrame"]!.GetValue<int>(),
            StoppedBy = o["stoppedBy"]!.GetValue<string>(), Hash = o["hash"]!.GetValue<string>(),
            StartedUtc = DateTime.Parse(o["started"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
        };
        var screen = o["screen"]!.AsArray();
        r.ScreenWidth = screen[0]!.GetValue<int>();
        r.ScreenHeight = screen[1]!.GetValue<int>();
        var c = o["clock"]!.AsArray();
        r.Clock = new ClockState(c[0]!.GetValue<long>(), PD(c[1]), PD(c[2]), PD(c[3]), PF(c[4]));
        foreach (var (k, v) in o["statics"]!.AsObject()) r.Statics[k] = v?.DeepClone();
        foreach (var (k, v) in o["prefInts"]!.AsObject()) r.PrefInts[k] = v!.GetValue<int>();
        foreach (var (k, v) in o["prefStrings"]!.AsObject()) r.PrefStrings[k] = v!.GetValue<string>();
        foreach (var (k, v) in o["services"]!.AsObject()) r.Services[k] = v!.GetValue<string>();
        foreach (var node in o["frames"]!.AsArray())
        {
            var a = node!.AsArray();
            var f = new RecordedFrame { Delta = PF(a[0]) };
            if (a.Count > 1 && a[1] != null)
            {
                var text = a[1]!.GetValue<string>();
                int cut = text.LastIndexOf(' ', text.LastIndexOf(' ') - 1);
                f.Input = DecodeInput(text[..cut]);
                var size = text[(cut + 1)..].Split(' ');
                f.Width = int.Parse(size[0], CultureInfo.InvariantCulture);
                f.Height = int.Parse(size[1], CultureInfo.InvariantCulture);
            }
            else if (r.Frames.Count > 0) (f.Input, f.Width, f.Height) = (r.Frames[^1].Input, r.Frames[^1].Width, r.Frames[^1].Height);
            else throw new InvalidDataException("first frame has no input");
            if (a.Count > 2)
                foreach (var e in a[2]!.AsArray())
                {
                    var t = e!.AsArray();
                    r.Events.Add(new RecordedEvent(r.Frames.Count, t[0]!.GetValue<string>(), t[1]!.GetValue<string>(), t[2]!.GetValue<string>()));
                }
            r.Frames.Add(f);
        }
        return r;
    }

    static float PF(JsonNode? n) => float.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);
    static double PD(JsonNode? n) => double.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>"x y flags held down up sx sy": flags h(eld) d(own) u(p) k(eyboard used) g(amepad used); keys comma-separated.</summary>
    static string EncodeInput(FrameInput i)
    {
        var flags = new StringBuilder();
        if (i.Held) flags.Append('h');
        if (i.Down) flags.Append('d');
        if (i.Up) flags.Append('u');
        if (i.KeyboardUsed) flags.Append('k');
        if (i.GamepadUsed) flags.Append('g');
        if (flags.Length == 0) flags.Append('-');
        static string Keys(Key[]? k) => k == null || k.Length == 0 ? "-" : string.Join(",", k);
        return string.Join(" ", F(i.Pointer.X), F(i.Pointer.Y), flags, Keys(i.KeysHeld), Keys(i.KeysDown), Keys(i.KeysUp), F(i.Stick.X), F(i.Stick.Y));
    }

    static FrameInput DecodeInput(string s)
    {
        var w = s.Split(' ');
        if (w.Length != 8) throw new InvalidDataException($"input '{s}' has {w.Length} parts, not 8");
        static float P(string t) => float.Parse(t, CultureInfo.InvariantCulture);
        static Key[] Keys(string t) => t == "-" ? Array.Empty<Key>() : t.Split(',').Select(Enum.Parse<Key>).ToArray();
        string flags = w[2];
        return new FrameInput(new Vector2(P(w[0]), P(w[1])), flags.Contains('h'), flags.Contains('d'), flags.Contains('u'),
            Keys(w[3]), Keys(w[4]), Keys(w[5]), new Vector2(P(w[6]), P(w[7])), flags.Contains('k'), flags.Contains('g'));
    }
}
