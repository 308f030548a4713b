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

    /// <summary>How the recording stopped: "scene" (a scene load ended it), "stop" (the app ended) or "length" (it reached the most frames a recording may hold).</summary>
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

    /// <summary>What a recording is written under before it takes its name, so that a stopped write leaves no half file under it.</summary>
    public const string TempSuffix = ".tmp";

    public void Save(string path)
    {
        var tmp = path + TempSuffix;
        try
        {
            PrivateFiles.WriteAllBytes(tmp, ToBytes());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk stops the write half-way: the half file is of no use to anyone.
            try { File.Delete(tmp); }
            catch (Exception) { }
            throw;
        }
    }

    /// <summary>Reads a recording; null with one log line naming the file and the reason when it cannot be read or is not a recording (see <see cref="RecordingReader"/>).</summary>
    public static Recording? Load(string path)
    {
        try
        {
            return RecordingReader.ReadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordingFormatException)
        {
            Log.Error($"recording '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    public static Recording? FromBytes(byte[] bytes, string what = "recording")
    {
        try
        {
            return RecordingReader.Read(bytes);
        }
        catch (RecordingFormatException e)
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
}
