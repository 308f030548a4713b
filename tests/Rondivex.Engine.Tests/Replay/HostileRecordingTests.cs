/*
 * Damages one valid recording in many ways and checks that reading each result ends in a
 * RecordingFormatException with the expected reason. Cases pairs a name with a function that
 * builds the bytes and a piece of the expected message; the theory builds the bytes, reads them
 * and measures what the read allocated. Most inputs are the shared valid text with one piece
 * exchanged by Change and compressed by Gz, while Bomb and TooManyFrames build the oversized ones.
 * A separate fact goes through Recording.Load, where a refusal becomes null and a log line instead
 * of an exception.
 */
using System.IO.Compression;
using System.Text;

namespace Rondivex.Engine.Tests.Replay;

/// <summary>Recordings from anywhere: every malformed one is refused with its reason, quickly and in bounded memory.</summary>
public class HostileRecordingTests
{
    static readonly string Written = RecordingFormatTests.Written;

    static string Change(string from, string to)
    {
        // Without this check, a piece of text that no longer occurs in Written would leave the
        // recording valid, and the case would fail later with a misleading message.
        Assert.Contains(from, Written);
        return Written.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Bytes come as functions, so the big inputs are built only when their case runs. Frame
    /// numbers in the reasons count from 0: the line replaced by "nospaces" belongs to the fifth
    /// frame, hence "frame 4", and it held 10 parts separated by spaces.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new (string what, Func<byte[]> bytes, string reason)[]
    {
        ("an input of one word", () => Gz(Change("1 2 - - - - 0 0 720 1280", "nospaces")), "input of its frame 4 has 1 parts, not 10"),
        ("a key name that does not exist", () => Gz(Change("kg Up,Down", "kg Up,Warp")), "names a key 'Warp' that does not exist"),
        ("a key given by number", () => Gz(Change("kg Up,Down", "kg Up,7")), "names a key '7'"),
        ("a screen side above int", () => Gz(Change("0 0 720 1280", "0 0 720 99999999999")), "screen side of '99999999999'"),
        ("9e18 random draws", () => Gz(Change("\"draws\":13", "\"draws\":9000000000000000000")), "'draws' is not a whole number from 0 to 100000000"),
        ("draws as a real number", () => Gz(Change("\"draws\":13", "\"draws\":9e18")), "'draws' is not a whole number"),
        ("a frame time that is not a number", () => Gz(Change("[\"0.02\",null", "[\"NaN\",null")), "frame 3's time is not a number"),
        ("a negative frame time", () => Gz(Change("[\"0.02\",null", "[\"-1\",null")), "frame 3's time"),
        ("unknown input flags", () => Gz(Change("hdk Down", "hdkz Down")), "unknown flags 'hdkz'"),
        ("a first frame without input", () => Gz(Change("[[\"0.016666668\",\"85.20282 559.5648 kg Up,Down - - -0.5685473 0.6226195 540 960\"]", "[[\"0.016666668\"]")), "first frame has no input"),
        ("a result that is not three texts", () => Gz(Change("[\"outcome\",\"probe\",\"online\"]", "[\"outcome\",7]")), "is not three texts"),
        ("a missing field", () => Gz(Change("\"hash\":\"1443d260c269a1e3/34\",", "")), "has no 'hash'"),
        ("a field given twice", () => Gz(Change("\"level\":7,", "\"level\":7,\"level\":8,")), "has 'level' twice"),
        ("a later format", () => Gz(Change("\"format\":1", "\"format\":2")), "format 2, this build reads 1"),
        ("a clock of infinite time", () => Gz(Change("[258,\"4.300000224262476\"", "[258,\"Infinity\"")), "game time is not a number"),
        ("JSON that is not an object", () => Gz("[1, 2, 3]"), "not a JSON object"),
        ("JSON cut short", () => Gz(Written[..(Written.Length / 2)]), "not well-formed"),
        ("JSON nested without end", () => Gz(Change("\"statics\":{\"A.b\":[20,32]}", "\"statics\":{\"A.b\":" + new string('[', 100_000) + "}")), "not well-formed"),
        ("text that is not compressed", () => Encoding.UTF8.GetBytes(Written), "not gzip-compressed"),
        ("an empty file", () => Array.Empty<byte>(), "not well-formed"),
        ("compressed data cut short", () => Gz(Written)[..40], "not well-formed"),
        ("a gzip bomb: 20 MB that decompress to 2 GB", Bomb, "decompresses to more than the 67108864 bytes"),
        ("an hour of frames and one more, in a small file", TooManyFrames, "more than 216000 frames"),
    }.Select(c => new object[] { c.what, c.bytes, c.reason });

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_recording_is_refused_with_its_reason(string what, Func<byte[]> bytes, string reason)
    {
        var data = bytes();
        // Taken after the input is built, so only the reading counts. The counter adds up every
        // allocation on this thread, including memory already collected, and does not see work
        // done on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Record.Exception(() => RecordingReader.Read(data));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // IsType wants this exact type, so a read that succeeds (a null exception) fails here, as
        // does an exception from the JSON or gzip library that gets through unwrapped.
        var refused = Assert.IsType<RecordingFormatException>(e);
        Assert.True(refused.Message.Contains(reason, StringComparison.Ordinal), $"{what}: '{refused.Message}' does not say '{reason}'");
        // The worst of these once took 2 GB; reading stays within a few times the decompressed limit.
        Assert.True(allocated < 3 * RecordingReader.MaxJsonBytes, $"{what}: reading took {allocated >> 20} MB");
    }

    /// <summary>
    /// Load must turn a refusal into null and one error line that names both the path and the
    /// cause. The log is cleared once only; each later file has its own path, so a line found for
    /// it cannot stem from an earlier one.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_a_recording_is_one_log_line_and_no_recording()
    {
        using var folder = new Storage.TempFolder();
        string path = folder.File("a.rdxr");
        File.WriteAllBytes(path, Gz(Change("kg Up,Down", "kg Up,Warp")));
        Log.ClearMemory();
        Assert.Null(Recording.Load(path));
        Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains(path, StringComparison.Ordinal) && l.Text.Contains("Warp", StringComparison.Ordinal));

        foreach (var kind in HostileFiles.Kinds)
        {
            string hostile = folder.File(kind + ".rdxr");
            // One byte above the file limit, so a kind that is refused for its size is tested
            // right at the boundary.
            HostileFiles.Make(kind, hostile, RecordingReader.MaxFileBytes + 1);
            Assert.Null(HostileFiles.Within(() => Recording.Load(hostile), "reading a recording from a " + kind, hostile));
            Assert.True(Log.Contains(hostile), kind);
        }
    }

    static byte[] Gz(string text) => RecordingFormatTests.Gzip(text);

    /// <summary>A valid start, then megabytes of spaces: small compressed, far beyond any recording once decompressed.</summary>
    static byte[] Bomb()
    {
        using var ms = new MemoryStream();
        // The gzip stream must be closed before ToArray, since closing writes the last compressed
        // block and the trailer.
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize))
        {
            gz.Write(Encoding.UTF8.GetBytes("{\"format\":1,\"statics\":{\"x\":\""));
            var spaces = new byte[1 << 20];
            spaces.AsSpan().Fill((byte)' ');
            // 100 blocks of 1 MiB make 104,857,600 spaces, above the 67,108,864 bytes named in the
            // expected reason. They lie inside a string that is never closed, so the size has to
            // be noticed before the JSON is found to be incomplete.
            for (int i = 0; i < 100; i++) gz.Write(spaces);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Adds MaxFrames frames to the 6 already in Written, so the limit is passed by 6. At 16
    /// characters a frame the text stays near 3.5 MB, far below the decompression limit, so the
    /// number of frames is what gets it refused.
    /// </summary>
    static byte[] TooManyFrames()
    {
        var text = new StringBuilder(Written.Length + 16 * RecordingReader.MaxFrames);
        // Drops the final "]}", which closes the list and the object; both are put back after the
        // added frames.
        text.Append(Written, 0, Written.Length - 2); // up to the end of the list of frames
        for (int i = 0; i < RecordingReader.MaxFrames; i++) text.Append(",[\"0.016666668\"]");
        text.Append("]}");
        return Gz(text.ToString());
    }
}
