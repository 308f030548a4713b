/*
 * Starts the game through GameProcess.Run and judges it by exit code, captured output and the
 * files left in its data folder. Tests that need files make a temporary folder, point --data-dir
 * at it or below it, and delete it in a finally block, so after a failure only the assertion
 * message still shows what the game printed. Damaged replays are mostly the recording Good with
 * one piece of text replaced or frames appended, packed by Gzip; Bomb builds the oversized ones
 * from nothing.
 */
namespace Rondivex.App.Tests;

/// <summary>The game's own command line, run as a real process: a scenario passes, fails with its line, and bad options are refused.</summary>
public class CommandLineTests
{
    static (int code, string output) RunGame(params string[] args) => GameProcess.Run(args);

    [Fact]
    public void A_scenario_runs_headless_and_a_failed_expectation_exits_with_its_line()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-cli-");
        try
        {
            var passing = Path.Combine(data.FullName, "ok.scenario");
            File.WriteAllText(passing, "set int LevelNo 7\nexpect pref int LevelNo == 7\n");
            var failing = Path.Combine(data.FullName, "bad.scenario");
            File.WriteAllText(failing, "set int LevelNo 7\n\nexpect pref int LevelNo == 8\n");

            var ok = RunGame("--script", passing, "--data-dir", data.FullName);
            Assert.True(ok.code == 0, ok.output);

            var bad = RunGame("--script", failing, "--data-dir", data.FullName);
            Assert.Equal(1, bad.code);
            Assert.Contains("bad.scenario:3: expected pref int LevelNo == 8, but it is 7", bad.output);
            // Checked after both runs on the same folder, so this shows that --data-dir is obeyed,
            // not which run wrote the files.
            Assert.True(File.Exists(Path.Combine(data.FullName, "prefs.db")));
            Assert.True(File.Exists(Path.Combine(data.FullName, "rondivex.log")));
        }
        finally { data.Delete(recursive: true); }
    }

    [Fact]
    public void Unknown_options_are_refused_with_the_usage()
    {
        var (code, output) = RunGame("--frobnicate");
        // Code 2 keeps a refused command line apart from the 1 of a failed expectation.
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--frobnicate'", output);
        Assert.Contains("usage:", output);
    }

    // A recording as the game writes it (a few frames of the ball game), to be spoilt in the ways below.
    const string Good = """{"format":1,"version":"","scene":"TumblarScene","level":1,"seed":3,"draws":13,"started":"2026-12-24T00:45:46.2398525Z","clock":[258,"4.3","4.3","0","1"],"screen":[540,960],"end":"","endFrame":-1,"stoppedBy":"stop","hash":"","frameCount":2,"statics":{},"prefInts":{},"prefStrings":{},"services":{},"frames":[["0.016666668","85.2 559.5 kg Up,Down - - 0 0 540 960"],["0.016666668"]]}""";

    static byte[] Gzip(Action<Stream> write)
    {
        using var ms = new MemoryStream();
        // The compressor must be disposed before ToArray, because it writes its last block and
        // trailer only then. That also closes the memory stream, whose ToArray still works
        // afterwards.
        using (var gz = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Fastest)) write(gz);
        return ms.ToArray();
    }

    static byte[] Gzip(string text) => Gzip(s => s.Write(System.Text.Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Writes the given number of mebibytes of '0' into a version string that is never closed. One
    /// 1,048,576-byte buffer is written again and again, so only the compressed result grows in
    /// memory: Bomb(256) expands to 268,435,456 digits.
    /// </summary>
    static byte[] Bomb(int megabytes) => Gzip(s =>
    {
        s.Write("{\"format\":1,\"version\":\""u8);
        var digits = new byte[1 << 20];
        digits.AsSpan().Fill((byte)'0');
        for (int i = 0; i < megabytes; i++) s.Write(digits);
    });

    /// <summary>Each of these once crashed the program, hung it or took gigabytes; now each ends at once with one line and its exit code.</summary>
    [Fact]
    public void A_hostile_recording_ends_the_replay_with_a_clear_line_and_exit_code()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-replay-");
        try
        {
            // Code 65 goes with bad content, 66 with a file that is missing or too large as it
            // lies on disk. Bomb(2048) is over 16,777,216 bytes even compressed; Bomb(256) is
            // about an eighth of that size, so it passes this check and fails on decompression.
            // Replace returns the text unchanged when nothing matches, so an edit to Good must
            // keep the replaced pieces, or a case would replay an undamaged recording.
            var files = new (string name, Action<string> make, int code, string says)[]
            {
                ("no-spaces.rdxr", p => File.WriteAllBytes(p, Gzip(Good.Replace("85.2 559.5 kg Up,Down - - 0 0 540 960", "nospaces"))), 65, "has 1 parts, not 10"),
                ("unknown-key.rdxr", p => File.WriteAllBytes(p, Gzip(Good.Replace("Up,Down", "Up,Warp"))), 65, "names a key 'Warp'"),
                ("size-above-int.rdxr", p => File.WriteAllBytes(p, Gzip(Good.Replace("0 0 540 960", "0 0 540 4294967296"))), 65, "screen side"),
                ("draws.rdxr", p => File.WriteAllBytes(p, Gzip(Good.Replace("\"draws\":13", "\"draws\":9000000000000000000"))), 65, "'draws' is not a whole number"),
                ("bomb.rdxr", p => File.WriteAllBytes(p, Bomb(2048)), 66, "more than the 16777216 it may hold"), // 20 MB that expand to 2 GB
                ("small-bomb.rdxr", p => File.WriteAllBytes(p, Bomb(256)), 65, "decompresses to more than"),
                ("frames.rdxr", p => File.WriteAllBytes(p, Gzip(s =>
                {
                    // Cuts the final "]}", which closes the frame list and the object, so that
                    // frames can be appended before both are closed again. The result is
                    // well-formed JSON with 2,000,002 frames, while its frameCount still says 2.
                    s.Write(System.Text.Encoding.UTF8.GetBytes(Good[..^2]));
                    for (int i = 0; i < 2_000_000; i++) s.Write(",[\"0.016666668\"]"u8);
                    s.Write("]}"u8);
                })), 65, "more than 216000 frames"),
                ("missing.rdxr", _ => { }, 66, "does not exist"),
            };
            // The games run side by side and may finish in any order, so each result carries its
            // own case. ToList waits for them all before the first assertion.
            var runs = files.AsParallel().Select(f =>
            {
                var path = Path.Combine(data.FullName, f.name);
                f.make(path);
                // A data folder per case keeps simultaneous games from sharing preferences and
                // logs.
                return (f, RunGame("--replay", path, "--headless", "--data-dir", Path.Combine(data.FullName, "data-" + f.name)));
            }).ToList();
            foreach (var (f, (code, output)) in runs)
            {
                Assert.True(code == f.code, $"{f.name}: exit code {code}, not {f.code}: {output}");
                Assert.Contains(f.says, output);
                Assert.DoesNotContain("Unhandled exception", output);
            }
        }
        finally { data.Delete(recursive: true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_warnings_and_errors_unless_verbose_and_the_log_file_keeps_every_line(bool verbose)
    {
        var data = Directory.CreateTempSubdirectory("rondivex-cli-");
        try
        {
            var args = new List<string> { "--headless", "--scene", "TumblarScene", "--frames", "10", "--data-dir", data.FullName };
            if (verbose) args.Add("--verbose");
            var (code, output) = RunGame(args.ToArray());
            Assert.True(code == 0, output);
            var file = File.ReadAllText(Path.Combine(data.FullName, "rondivex.log"));
            // A diagnostic line, and the crash service's error line (no DSN is set here).
            Assert.Contains("LevelGenerator: level 1 layout", file);
            Assert.Contains("[error] Crash reporting: could not resolve all dependencies: MissingDsn", file);
            Assert.Contains("[error] Crash reporting: could not resolve all dependencies: MissingDsn", output);
            // Checks both directions: the diagnostic line must appear on the terminal with
            // --verbose and must be absent without it.
            Assert.Equal(verbose, output.Contains("LevelGenerator: level 1 layout", StringComparison.Ordinal));
        }
        finally { data.Delete(recursive: true); }
    }
}
