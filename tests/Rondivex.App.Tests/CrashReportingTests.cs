using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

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

        public CrashEndpoint(int port)
        {
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            _ = Serve();
        }

        public List<string> Envelopes
        {
            get { lock (envelopes) return envelopes.ToList(); }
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
                lock (envelopes) envelopes.Add(ctx.Request.Url!.AbsolutePath + "\n" + Encoding.UTF8.GetString(body.ToArray()));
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

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static (int code, string output) RunGame(string? dsn, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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

    static int KeptEnvelopes(string dataDir)
    {
        var cache = Path.Combine(dataDir, "crash-cache");
        return Directory.Exists(cache) ? Directory.GetFiles(cache, "*.envelope", SearchOption.AllDirectories).Length : 0;
    }

    [Fact]
    public void An_error_in_the_main_loop_reaches_the_crash_service_and_leaves_a_report_file()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-crash-");
        int port = FreePort();
        try
        {
            using var endpoint = new CrashEndpoint(port);
            var (code, output) = RunGame($"http://publickey@127.0.0.1:{port}/7", Crash(data.FullName));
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
    public void Offline_the_report_is_kept_on_disk_and_sent_at_the_next_start()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-crash-");
        int port = FreePort();
        string dsn = $"http://publickey@127.0.0.1:{port}/7";
        try
        {
            var (code, output) = RunGame(dsn, Crash(data.FullName));   // nothing listens: the service is out of reach
            Assert.True(code == 70, output);
            Assert.Equal(1, KeptEnvelopes(data.FullName));

            using var endpoint = new CrashEndpoint(port);
            (code, output) = RunGame(dsn, "--headless", "--frames", "5", "--data-dir", data.FullName);
            Assert.True(code == 0, output);
            Assert.Contains("the game ended with an error last time; its crash report is", output);
            var sent = Assert.Single(endpoint.Envelopes);
            Assert.Contains("DeliberateCrashException", sent);
            Assert.Equal(0, KeptEnvelopes(data.FullName));
        }
        finally { data.Delete(recursive: true); }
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
            Assert.False(Directory.Exists(Path.Combine(data.FullName, "crash-cache")));

            (code, output) = RunGame("not a dsn", "--headless", "--frames", "5", "--data-dir", data.FullName);
            Assert.Equal(0, code);
            Assert.Contains("its crash report is", output);
            Assert.Contains("Crash reporting: could not resolve all dependencies: InvalidDsn", output);
            (_, output) = RunGame(null, "--headless", "--frames", "5", "--data-dir", data.FullName);
            Assert.DoesNotContain("its crash report is", output);
        }
        finally { data.Delete(recursive: true); }
    }
}
