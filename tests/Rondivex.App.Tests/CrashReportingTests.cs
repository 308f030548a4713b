using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Rondivex.Engine;
using Rondivex.Game.Tests;

namespace Rondivex.App.Tests;

/// <summary>
/// Crash reports from end to end: the real program stops on an error in its main loop and the crash service's
/// SDK sends the report to a local HTTP listener standing for the service; offline, the report waits on disk
/// and goes at the next start.
/// </summary>
public class CrashReportingTests
{
    /// <summary>A loopback HTTP endpoint that takes the SDK's envelopes, as the crash service would.</summary>
    sealed class CrashEndpoint : IDisposable
    {
        readonly HttpListener listener = new();
        readonly List<string> envelopes = new();
        readonly List<byte[]> bodies = new();

        public CrashEndpoint(int port)
        {
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            // Serve runs on this thread up to its first await and then continues by itself. The
            // listener is already started here, so a program launched after the constructor can
            // connect at once.
            _ = Serve();
        }

        public List<string> Envelopes
        {
            // Hands out a copy, so a test can go through it while further requests are being
            // added.
            get { lock (envelopes) return envelopes.ToList(); }
        }

        /// <summary>The envelopes as they came, un-gzipped.</summary>
        public List<byte[]> Bodies
        {
            get { lock (envelopes) return bodies.ToList(); }
        }

        async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                var body = new MemoryStream();
                Stream input = ctx.Request.InputStream;
                if (ctx.Request.Headers["Content-Encoding"] == "gzip") input = new GZipStream(input, CompressionMode.Decompress);
                await input.CopyToAsync(body);
                lock (envelopes)
                {
                    envelopes.Add(ctx.Request.Url!.AbsolutePath + "\n" + Encoding.UTF8.GetString(body.ToArray()));
                    bodies.Add(body.ToArray());
                }
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync("{}"u8.ToArray());
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            listener.Stop();
            listener.Close();
        }
    }

    static (int code, string output) RunGame(string? dsn, params string[] args) => RunGame(dsn, new Dictionary<string, string>(), args);

    /// <summary>A run that meets the local service: its crash waits until the service has the report, as a second may not be enough on a loaded machine.</summary>
    static Dictionary<string, string> Online(Dictionary<string, string>? more = null)
    {
        var env = new Dictionary<string, string>(more ?? new()) { ["RONDIVEX_CRASH_SEND_WAIT"] = "120" };
        return env;
    }

    /// <param name="environment">Settings of this run (a home folder of its own, the crash's wait for the service).</param>
    static (int code, string output) RunGame(string? dsn, Dictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Offline, a crash gives the service a moment only; online runs wait for it (Online).
        psi.Environment["RONDIVEX_CRASH_SEND_WAIT"] = "0.2";
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"));
        psi.ArgumentList.Add("--verbose");   // the crash service's information lines too
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["RONDIVEX_CRASH_DSN"] = dsn ?? "";
        psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    // The ball scene, so that the log carries its lines (the app would start in the launcher).
    static string[] Crash(string dataDir) => new[] { "--headless", "--scene", "TumblarScene", "--frames", "60", "--crash-after", "20", "--data-dir", dataDir };

    static string[] CrashFiles(string dataDir) => Directory.GetFiles(Path.Combine(dataDir, "crash-reports"));

    /// <summary>
    /// Counts reports still waiting to be sent. The search covers subfolders because the SDK
    /// arranges its own folders below the cache, and a cache that was never created counts as 0.
    /// </summary>
    static int KeptEnvelopes(string dataDir)
    {
        var cache = Path.Combine(dataDir, "crash-cache");
        return Directory.Exists(cache) ? Directory.GetFiles(cache, "*.envelope", SearchOption.AllDirectories).Length : 0;
    }

    [Fact]
    public void An_error_in_the_main_loop_reaches_the_crash_service_and_leaves_a_report_file()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-crash-");
        using var port = new LoopbackPort();
        try
        {
            using var endpoint = new CrashEndpoint(port.Number);
            var (code, output) = RunGame($"http://publickey@127.0.0.1:{port.Number}/7", Online(), Crash(data.FullName));
            Assert.True(code == 70, output);
            Assert.Contains("Crash reporting: the service has started", output);
            var sent = Assert.Single(endpoint.Envelopes);
            Assert.StartsWith("/api/7/envelope/", sent);
            Assert.Contains("DeliberateCrashException", sent);
            Assert.Contains("last-log-lines.txt", sent);
            Assert.Contains("LevelGenerator: level", sent);     // the log's last lines go with it
            // The release is the build's version ("+" arrives escaped in the JSON).
            Assert.Contains($"\"release\":\"rondivex@{Rondivex.Game.AppIdentity.Version}\"", sent.Replace("\\u002B", "+", StringComparison.Ordinal));
            var file = File.ReadAllText(Assert.Single(CrashFiles(data.FullName)));
            Assert.Contains("version: " + Rondivex.Game.AppIdentity.Version, file);
            Assert.Contains("DeliberateCrashException: stopped on purpose after 20 frames", file);
            Assert.Equal(0, KeptEnvelopes(data.FullName));
        }
        finally { data.Delete(recursive: true); }
    }

    [Fact]
    public void Offline_the_report_is_kept_on_disk_private_to_the_player_and_sent_at_a_later_start()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-crash-");
        // Held from here: the port refuses until the service listens on it, and no other program takes it meanwhile.
        using var port = new LoopbackPort();
        string dsn = $"http://publickey@127.0.0.1:{port.Number}/7";
        try
        {
            var (code, output) = RunGame(dsn, Crash(data.FullName));   // nothing listens: the service is out of reach
            Assert.True(code == 70, output);
            Assert.Equal(1, KeptEnvelopes(data.FullName));
            var cache = Path.Combine(data.FullName, "crash-cache");
            if (!OperatingSystem.IsWindows())
                foreach (var entry in Directory.GetFileSystemEntries(cache, "*", SearchOption.AllDirectories).Append(cache))
                    Assert.True(File.GetUnixFileMode(entry) == (Directory.Exists(entry) ? PrivateFiles.FolderMode : PrivateFiles.FileMode), $"{entry} is {File.GetUnixFileMode(entry)}");

            // The next start that meets the service sends it; this one crashes too, which gives the SDK its moment to send.
            using var endpoint = new CrashEndpoint(port.Number);
            (code, output) = RunGame(dsn, Online(), Crash(data.FullName));
            Assert.True(code == 70, output);
            Assert.Contains("the game ended with an error last time; its crash report is", output);
            Assert.Equal(2, endpoint.Envelopes.Count(e => e.Contains("DeliberateCrashException", StringComparison.Ordinal)));
            Assert.Equal(0, KeptEnvelopes(data.FullName));
        }
        finally { data.Delete(recursive: true); }
    }

    /// <summary>A loopback port that takes connections and never answers: a crash service out of reach that does not refuse either.</summary>
    sealed class SilentService : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly List<TcpClient> held = new();

        public SilentService()
        {
            listener.Start();
            _ = Hold();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        async Task Hold()
        {
            try
            {
                while (true)
                {
                    var c = await listener.AcceptTcpClientAsync();
                    lock (held) held.Add(c);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            listener.Stop();
            lock (held) foreach (var c in held) c.Dispose();
        }
    }

    [Fact]
    public void A_silent_crash_service_holds_neither_the_start_nor_the_end_and_the_kept_report_stays_for_later()
    {
        // The SDK waits for the service only where it is told to: never at the start, never at the end.
        var options = new Sentry.SentryOptions();
        Services.SentryCrashReporting.Configure(options, "http://publickey@127.0.0.1:9/7", Path.GetTempPath(), new Services.ReportScrubber("/d", "/i", null));
        Assert.Equal((TimeSpan.Zero, TimeSpan.Zero), (options.InitCacheFlushTimeout, options.ShutdownTimeout));

        var data = Directory.CreateTempSubdirectory("rondivex-crash-");
        using var silent = new SilentService();
        using var refusing = new LoopbackPort();
        string dsn = $"http://publickey@127.0.0.1:{silent.Port}/7";
        try
        {
            var (code, output) = RunGame($"http://publickey@127.0.0.1:{refusing.Number}/7", Crash(data.FullName));   // kept offline
            Assert.True(code == 70, output);
            Assert.Equal(1, KeptEnvelopes(data.FullName));
            // The next start meets a service that never answers: it starts, plays and ends as without one.
            (code, output) = RunGame(dsn, "--headless", "--frames", "5", "--data-dir", data.FullName);
            Assert.True(code == 0, output);
            // And so does a crash, after its own short wait: both reports wait on disk for a service that answers.
            (code, output) = RunGame(dsn, Crash(data.FullName));
            Assert.True(code == 70, output);
            Assert.Equal(2, KeptEnvelopes(data.FullName));
        }
        finally { data.Delete(recursive: true); }
    }

    /// <summary>Reads envelopes with the crash service's own Python SDK (Debian's python3-sentry-sdk) and prints what matters of each as JSON.</summary>
    const string ParserScript = """
        import json, sys
        from sentry_sdk.envelope import Envelope
        out = []
        for path in sys.argv[1:]:
            env = Envelope.deserialize(open(path, 'rb').read())
            seen = {'handled': [], 'level': None, 'code_files': [], 'attachments': {}}
            for item in env.items:
                if item.headers.get('type') == 'event':
                    ev = item.payload.json
                    seen['level'] = ev.get('level')
                    seen['handled'] = [v.get('mechanism', {}).get('handled') for v in ev['exception']['values']]
                    seen['code_files'] = [i.get('code_file') for i in ev.get('debug_meta', {}).get('images', [])]
                elif item.headers.get('type') == 'attachment':
                    seen['attachments'][item.headers.get('filename')] = item.payload.get_bytes().decode('utf-8', 'replace') if item.headers.get('content_type') == 'text/plain' else len(item.payload.get_bytes())
            out.append(seen)
        print(json.dumps(out))
        """;

    /// <summary>A Python that can import the crash service's SDK, or null.</summary>
    static readonly string? EnvelopePython = new[] { "/usr/bin/python3", "python3" }.FirstOrDefault(python =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(python, "-c \"import sentry_sdk.envelope\"") { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    public sealed class EnvelopeParserFactAttribute : FactAttribute
    {
        public EnvelopeParserFactAttribute()
        {
            if (EnvelopePython == null) Skip = "no Python with the crash service's SDK (python3-sentry-sdk) is installed";
        }
    }

    [EnvelopeParserFact]
    public void An_independent_envelope_parser_reads_a_crash_marked_unhandled_without_the_player_s_paths()
    {
        var home = Directory.CreateTempSubdirectory("rondivex-home-");
        using var port = new LoopbackPort();
        string dsn = $"http://publickey@127.0.0.1:{port.Number}/7";
        // The game's own data folder under this home: ~/.local/share/rondivex.
        var env = new Dictionary<string, string> { ["HOME"] = home.FullName, ["XDG_DATA_HOME"] = "", ["RONDIVEX_DATA_DIR"] = "" };
        string dataDir = Path.Combine(home.FullName, ".local", "share", "rondivex");
        string[] crash = { "--headless", "--scene", "TumblarScene", "--frames", "60", "--crash-after", "20" };
        try
        {
            var (code, output) = RunGame(dsn, env, crash);            // offline: the report waits in the cache
            Assert.True(code == 70, output);
            using var endpoint = new CrashEndpoint(port.Number);
            (code, output) = RunGame(dsn, Online(env), crash);                // its start names the last report's file in the log
            Assert.True(code == 70, output);
            Assert.Contains(dataDir, output);

            var files = endpoint.Bodies.Select((b, i) =>
            {
                var f = Path.Combine(home.FullName, i + ".envelope");
                File.WriteAllBytes(f, b);
                return f;
            }).ToList();
            var script = Path.Combine(home.FullName, "read.py");
            File.WriteAllText(script, ParserScript);
            var psi = new ProcessStartInfo(EnvelopePython!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(script);
            foreach (var f in files) psi.ArgumentList.Add(f);
            using var parser = Process.Start(psi)!;
            var read = parser.StandardOutput.ReadToEndAsync();
            var errors = parser.StandardError.ReadToEnd();
            parser.WaitForExit();
            Assert.True(parser.ExitCode == 0, errors);

            var reports = System.Text.Json.JsonDocument.Parse(read.Result).RootElement.EnumerateArray().ToList();
            Assert.Equal(2, reports.Count);
            string install = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
            foreach (var r in reports)
            {
                Assert.Equal("fatal", r.GetProperty("level").GetString());
                Assert.All(r.GetProperty("handled").EnumerateArray(), h => Assert.False(h.GetBoolean()));
                var codeFiles = r.GetProperty("code_files").EnumerateArray().Select(c => c.GetString()!).ToList();
                Assert.NotEmpty(codeFiles);
                Assert.All(codeFiles, c => Assert.StartsWith("[install folder]/Rondivex", c));
                var lines = r.GetProperty("attachments").GetProperty("last-log-lines.txt").GetString()!;
                Assert.DoesNotContain(home.FullName, lines);
                Assert.DoesNotContain(install, lines);
            }
            // The line that named the data folder's report still says where, without the player's path.
            Assert.Contains(reports, r => r.GetProperty("attachments").GetProperty("last-log-lines.txt").GetString()!.Contains("its crash report is [data folder]/crash-reports/crash-", StringComparison.Ordinal));
        }
        finally { home.Delete(recursive: true); }
    }

    [Fact]
    public void Without_a_DSN_the_crash_still_writes_its_file_and_the_next_start_says_so_once()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-crash-");
        try
        {
            var (code, output) = RunGame(null, Crash(data.FullName));
            Assert.True(code == 70, output);
            Assert.Contains("Crash reporting: could not resolve all dependencies: MissingDsn", output);
            Assert.Single(CrashFiles(data.FullName));
            // A missing DSN ends the start-up check before the cache folder is created.
            Assert.False(Directory.Exists(Path.Combine(data.FullName, "crash-cache")));

            (code, output) = RunGame("not a dsn", "--headless", "--frames", "5", "--data-dir", data.FullName);
            // "not a dsn" is no absolute address, so it is refused before the SDK starts; the game
            // itself still runs and exits with 0.
            Assert.Equal(0, code);
            Assert.Contains("its crash report is", output);
            Assert.Contains("Crash reporting: could not resolve all dependencies: InvalidDsn", output);
            (_, output) = RunGame(null, "--headless", "--frames", "5", "--data-dir", data.FullName);
            // The run before has already announced the crash, so a third start on the same folder
            // must stay silent about it.
            Assert.DoesNotContain("its crash report is", output);
        }
        finally { data.Delete(recursive: true); }
    }
}
