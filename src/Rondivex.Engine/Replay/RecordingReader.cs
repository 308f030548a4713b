using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rondivex.Engine;

/// <summary>
/// Reads a recording as the hostile input it may be (a file from anywhere, a submission to the games server):
/// within limits of file size, decompressed size and frame count, every number checked for range, so that
/// whatever the bytes hold, reading either gives a recording that can be played or a
/// <see cref="RecordingFormatException"/> saying what is wrong, soon and in bounded memory.
/// </summary>
public static class RecordingReader
{
    /// <summary>A recorded file of an hour's play is about 2 MB; a larger one is not a recording of ours.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>What a recording may decompress to: several times what an hour of play writes.</summary>
    public const long MaxJsonBytes = 64L << 20;

    /// <summary>No recording holds more frames than an hour of play at 60 frames a second (the recorder stops there).</summary>
    public const int MaxFrames = 60 * 60 * 60;

    /// <summary>Random draws a replay may have to make before its start: a run makes a few thousand an hour; these take about a second.</summary>
    public const long MaxDraws = 100_000_000;

    /// <summary>A frame's real time above this is not a frame (the longest pause counts as one ordinary frame).</summary>
    const float MaxFrameSeconds = 3600f;

    const int MaxScreenSide = 16384;

    /// <summary>The recording in the file at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file cannot be read, is not a regular file or is too large.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="RecordingFormatException">The file is not a recording this build can play.</exception>
    public static Recording ReadFile(string path) => Read(BoundedFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>The recording in <paramref name="bytes"/> (gzip-compressed JSON).</summary>
    /// <exception cref="RecordingFormatException">They are not a recording this build can play.</exception>
    public static Recording Read(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new RecordingFormatException($"it is {bytes.Length} bytes long, more than the {MaxFileBytes} a recording may be");
        var json = Decompress(bytes);
        try
        {
            return Parse(json);
        }
        catch (JsonException e)
        {
            throw new RecordingFormatException("it is not well-formed: " + e.Message);
        }
    }

    /// <summary>The decompressed text, never more than <see cref="MaxJsonBytes"/> of it (a small file may expand a thousandfold).</summary>
    static ReadOnlySpan<byte> Decompress(byte[] bytes)
    {
        var json = new byte[(int)Math.Min(MaxJsonBytes, Math.Max(4096L, bytes.Length * 8L))];
        int length = 0;
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            while (true)
            {
                if (length == json.Length)
                {
                    // One byte past the limit is enough to know it is too much.
                    if (length > MaxJsonBytes) throw new RecordingFormatException($"it decompresses to more than the {MaxJsonBytes} bytes a recording may hold");
                    Array.Resize(ref json, (int)Math.Min(MaxJsonBytes + 1, 2L * json.Length));
                }
                int n = gz.Read(json, length, json.Length - length);
                if (n == 0) break;
                length += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new RecordingFormatException("it is not gzip-compressed data: " + e.Message);
        }
        if (length > MaxJsonBytes) throw new RecordingFormatException($"it decompresses to more than the {MaxJsonBytes} bytes a recording may hold");
        return json.AsSpan(0, length);
    }

    static readonly string[] Required =
        { "format", "version", "scene", "level", "seed", "draws", "started", "clock", "screen", "end", "endFrame", "stoppedBy", "hash", "frames" };

    static Recording Parse(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new RecordingFormatException("it is not a JSON object");
        var r = new Recording();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int format = -1;
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            if (!seen.Add(name)) throw new RecordingFormatException($"it has '{name}' twice");
            Next(ref reader);
            switch (name)
            {
                case "format": format = Int(ref reader, name, 0, int.MaxValue); break;
                case "version": r.Version = Text(ref reader, name); break;
                case "scene": r.Scene = Text(ref reader, name); break;
                case "level": r.Level = Int(ref reader, name, int.MinValue, int.MaxValue); break;
                case "seed": r.Seed = Int(ref reader, name, int.MinValue, int.MaxValue); break;
                case "draws": r.Draws = Long(ref reader, name, 0, MaxDraws); break;
                case "started":
                    if (!DateTime.TryParse(Text(ref reader, name), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out r.StartedUtc))
                        throw new RecordingFormatException("its 'started' is not a time");
                    break;
                case "clock": r.Clock = Clock(ref reader); break;
                case "screen":
                    Expect(ref reader, JsonTokenType.StartArray, name);
                    Next(ref reader);
                    r.ScreenWidth = Int(ref reader, "screen width", 0, MaxScreenSide);
                    Next(ref reader);
                    r.ScreenHeight = Int(ref reader, "screen height", 0, MaxScreenSide);
                    if (Next(ref reader) != JsonTokenType.EndArray) throw new RecordingFormatException("its 'screen' is not a width and a height");
                    break;
                case "end": r.End = Text(ref reader, name); break;
                case "endFrame": r.EndFrame = Int(ref reader, name, -1, MaxFrames); break;
                case "stoppedBy": r.StoppedBy = Text(ref reader, name); break;
                case "hash": r.Hash = Text(ref reader, name); break;
                case "statics":
                    Expect(ref reader, JsonTokenType.StartObject, name);
                    foreach (var (k, v) in JsonNode.Parse(ref reader)!.AsObject()) r.Statics[k] = v?.DeepClone();
                    break;
                case "prefInts": ReadMap(ref reader, name, r.PrefInts, (ref Utf8JsonReader x, string key) => Int(ref x, $"saved value '{key}'", int.MinValue, int.MaxValue)); break;
                case "prefStrings": ReadMap(ref reader, name, r.PrefStrings, (ref Utf8JsonReader x, string key) => Text(ref x, $"saved value '{key}'")); break;
                case "services": ReadMap(ref reader, name, r.Services, (ref Utf8JsonReader x, string key) => Text(ref x, $"service state '{key}'")); break;
                case "frames": Frames(ref reader, r); break;
                default: reader.Skip(); break; // written by a later build; nothing this one plays depends on it
            }
        }
        if (format != Recording.FormatVersion && seen.Contains("format"))
            throw new RecordingFormatException($"it is of format {format}, this build reads {Recording.FormatVersion}");
        foreach (string key in Required)
            if (!seen.Contains(key)) throw new RecordingFormatException($"it has no '{key}'");
        if (r.Scene.Length == 0) throw new RecordingFormatException("it names no scene");
        return r;
    }

    static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new RecordingFormatException("it ends too early");
        return reader.TokenType;
    }

    static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string what)
    {
        if (reader.TokenType != type) throw new RecordingFormatException($"its '{what}' is not {Describe(type)}");
    }

    static string Describe(JsonTokenType type) => type switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.String => "a text",
        _ => "a number",
    };

    static string Text(ref Utf8JsonReader reader, string what)
    {
        Expect(ref reader, JsonTokenType.String, what);
        return reader.GetString()!;
    }

    static int Int(ref Utf8JsonReader reader, string what, int least, int most) => (int)Long(ref reader, what, least, most);

    static long Long(ref Utf8JsonReader reader, string what, long least, long most)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long value) || value < least || value > most)
            throw new RecordingFormatException($"its {Quote(what)} is not a whole number from {least} to {most}");
        return value;
    }

    static string Quote(string what) => what.Contains(' ', StringComparison.Ordinal) ? what : "'" + what + "'";

    delegate T ValueReader<T>(ref Utf8JsonReader reader, string key);

    static void ReadMap<T>(ref Utf8JsonReader reader, string what, Dictionary<string, T> into, ValueReader<T> value)
    {
        Expect(ref reader, JsonTokenType.StartObject, what);
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            Next(ref reader);
            into[key] = value(ref reader, key);
        }
    }

    static ClockState Clock(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "clock");
        Next(ref reader);
        long frame = Long(ref reader, "clock's frame", 0, long.MaxValue);
        double game = Real(ref reader, "clock's game time"), real = Real(ref reader, "clock's real time"), backlog = Real(ref reader, "clock's physics time");
        double scale = Real(ref reader, "clock's time scale");
        if (scale > 100) throw new RecordingFormatException("its clock's time scale is above 100");
        if (Next(ref reader) != JsonTokenType.EndArray) throw new RecordingFormatException("its 'clock' has more than five parts");
        return new ClockState(frame, game, real, backlog, (float)scale);
    }

    // Times are written as texts ("R" format), so that they come back to the last bit.
    static double Real(ref Utf8JsonReader reader, string what)
    {
        Next(ref reader);
        if (reader.TokenType != JsonTokenType.String || !double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
            || !double.IsFinite(v) || v < 0)
            throw new RecordingFormatException($"its {what} is not a number of 0 or more");
        return v;
    }

    // Frames: [delta] while the input stays as it was, [delta, input] when it changed, a third entry for events.
    static void Frames(ref Utf8JsonReader reader, Recording r)
    {
        Expect(ref reader, JsonTokenType.StartArray, "frames");
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            int index = r.Frames.Count;
            if (index >= MaxFrames) throw new RecordingFormatException($"it holds more than {MaxFrames} frames");
            if (reader.TokenType != JsonTokenType.StartArray) throw new RecordingFormatException($"its frame {index} is not a list");
            Next(ref reader);
            var f = new RecordedFrame { Delta = FrameSeconds(ref reader, index) };
            bool inputGiven = false;
            if (Next(ref reader) != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.String)
                {
                    (f.Input, f.Width, f.Height) = DecodeInput(reader.GetString()!, index);
                    inputGiven = true;
                }
                else if (reader.TokenType != JsonTokenType.Null) throw new RecordingFormatException($"its frame {index}'s input is not a text");
                if (Next(ref reader) != JsonTokenType.EndArray)
                {
                    Events(ref reader, r, index);
                    if (Next(ref reader) != JsonTokenType.EndArray) throw new RecordingFormatException($"its frame {index} has more than three parts");
                }
            }
            if (!inputGiven)
            {
                if (index == 0) throw new RecordingFormatException("its first frame has no input");
                (f.Input, f.Width, f.Height) = (r.Frames[^1].Input, r.Frames[^1].Width, r.Frames[^1].Height);
            }
            r.Frames.Add(f);
        }
    }

    static float FrameSeconds(ref Utf8JsonReader reader, int index)
    {
        if (reader.TokenType != JsonTokenType.String || !float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float d)
            || !float.IsFinite(d) || d < 0 || d > MaxFrameSeconds)
            throw new RecordingFormatException($"its frame {index}'s time is not a number of seconds from 0 to {MaxFrameSeconds}");
        return d;
    }

    static void Events(ref Utf8JsonReader reader, Recording r, int index)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new RecordingFormatException($"its frame {index}'s results are not a list");
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new RecordingFormatException($"a result of its frame {index} is not a list");
            var parts = new string[3];
            for (int i = 0; i < 3; i++)
            {
                if (Next(ref reader) != JsonTokenType.String) throw new RecordingFormatException($"a result of its frame {index} is not three texts");
                parts[i] = reader.GetString()!;
            }
            if (Next(ref reader) != JsonTokenType.EndArray) throw new RecordingFormatException($"a result of its frame {index} is not three texts");
            r.Events.Add(new RecordedEvent(index, parts[0], parts[1], parts[2]));
        }
    }

    /// <summary>"x y flags held down up sx sy width height": see <see cref="Recording"/>'s writer.</summary>
    static (FrameInput input, int width, int height) DecodeInput(string text, int index)
    {
        var w = text.Split(' ');
        if (w.Length != 10) throw Bad(index, $"has {w.Length} parts, not 10");
        string flags = w[2];
        if (flags != "-" && flags.Any(c => c is not ('h' or 'd' or 'u' or 'k' or 'g'))) throw Bad(index, $"has unknown flags '{Shorten(flags)}'");
        var input = new FrameInput(new Vector2(Coordinate(w[0], index), Coordinate(w[1], index)), flags.Contains('h'), flags.Contains('d'), flags.Contains('u'),
            Keys(w[3], index), Keys(w[4], index), Keys(w[5], index), new Vector2(Coordinate(w[6], index), Coordinate(w[7], index)), flags.Contains('k'), flags.Contains('g'));
        return (input, Side(w[8], index), Side(w[9], index));
    }

    static float Coordinate(string text, int index)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || MathF.Abs(v) > 1e7f)
            throw Bad(index, $"has '{Shorten(text)}' where a coordinate belongs");
        return v;
    }

    static int Side(string text, int index)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v > MaxScreenSide)
            throw Bad(index, $"has a screen side of '{Shorten(text)}', not from 0 to {MaxScreenSide}");
        return v;
    }

    static Key[] Keys(string text, int index)
    {
        if (text == "-") return Array.Empty<Key>();
        var names = text.Split(',');
        var keys = new Key[names.Length];
        for (int i = 0; i < names.Length; i++)
            // Names only: the enumeration also parses numbers, which would name keys that do not exist.
            if (names[i].Length == 0 || !char.IsAsciiLetter(names[i][0]) || !Enum.TryParse(names[i], ignoreCase: false, out keys[i]) || !Enum.IsDefined(keys[i]))
                throw Bad(index, $"names a key '{Shorten(names[i])}' that does not exist");
        return keys;
    }

    static string Shorten(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text.Take(40)) sb.Append(c is >= ' ' and <= '~' ? c : '?');
        if (text.Length > 40) sb.Append('…');
        return sb.ToString();
    }

    static RecordingFormatException Bad(int index, string what) => new($"the input of its frame {index} {what}");
}

/// <summary>Bytes that are not a recording this build can play; the message says what is wrong.</summary>
public sealed class RecordingFormatException(string reason) : Exception(reason);
