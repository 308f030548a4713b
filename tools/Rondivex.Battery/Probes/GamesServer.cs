using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Rondivex.Battery;

/// <summary>
/// The online games service attacked from both sides. The game against a server that is absent, hangs, answers
/// nonsense, errors, an endless body or a byte a second: signing in, a score, an achievement and the leaderboard
/// must fail gently, the run must end without waiting for it, in bounded memory. The server's own program against
/// hostile recordings submitted as scores and hostile requests: each refused or rejected, never verified, none
/// left pending, and the server healthy throughout.
/// </summary>
public static partial class GamesServer
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    const string Flow = """
        ads fill 0
        load Splash
        frames 3
        send Leaderboard OpenLEaderboard
        frames 2
        games type PILOT
        send SignInDialog Confirm
        seconds 3
        wait 2
        seconds 1
        games score 5
        games unlock achievement_complete_5_levels
        load Splash
        frames 3
        send Leaderboard OpenLEaderboard
        seconds 3
        wait 1
        load TumblarScene
        frames 120
        """;

    public static void BadServers(Battery b, Row row)
    {
        row.Unit = "runs against a bad server";
        double baseline = -1;
        foreach (var kind in new[] { "absent", "hanging", "garbage", "error 500", "nonsense JSON", "an endless body", "a byte a second", "a redirect loop" })
        {
            using var server = kind == "absent" ? null : new BadServer(kind);
            int port = server?.Port ?? Battery.RefusedPort();
            for (int round = 0; round < b.Scaled(2); round++)
            {
                var env = b.GameEnvironment(b.Folder("home"));
                env["RONDIVEX_GAMES_URL"] = $"http://127.0.0.1:{port}/";
                string data = Path.Combine(b.Folder("data"), "data");
                var run = b.Scenario(data, Flow, Limit, env);
                row.Counted();
                if (baseline < 0) baseline = run.Seconds;
                string what = $"a server {(kind == "absent" ? "that is absent" : "answering with " + kind)} (round {round})";
                string log = File.Exists(Path.Combine(data, "rondivex.log")) ? File.ReadAllText(Path.Combine(data, "rondivex.log")) : "";
                if (run.TimedOut) row.Fault($"{what}: the game hung: {run.Tail()}", "hung " + kind);
                else if (run.Code != 0) row.Fault($"{what}: {run.Describe()}: {run.Tail()}", "failed " + kind);
                else if (run.PeakKilobytes > 1500 * 1024) row.Fault($"{what}: took {run.PeakKilobytes / 1024} MB", "memory " + kind);
                else if (run.Seconds > baseline + 15) row.Fault($"{what}: the run took {run.Seconds:0} s, {baseline:0} s against an absent one", "slow " + kind);
                if (log.Split('\n').FirstOrDefault(l => l.Contains("Exception", StringComparison.Ordinal)) is { } thrown) row.Fault($"{what}: {thrown.Trim()}", "exception " + kind);
                Console.Error.WriteLine($"  {what}: {run.Describe()}");
            }
        }
    }

    /// <summary>A loopback listener that answers every connection in one bad way.</summary>
    sealed class BadServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly string kind;

        public BadServer(string kind)
        {
            this.kind = kind;
            listener.Start();
            _ = Task.Run(Accept);
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        async Task Accept()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                _ = Task.Run(() => Answer(client));
            }
        }

        async Task Answer(TcpClient client)
        {
            using var connection = client;
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                // The request itself does not matter: whatever came is the request.
                _ = await stream.ReadAsync(buffer, stop.Token);
                byte[] Text(string s) => Encoding.ASCII.GetBytes(s);
                switch (kind)
                {
                    case "hanging": await Task.Delay(Timeout.Infinite, stop.Token); break;
                    case "garbage":
                        var noise = new byte[4096];
                        new Random(1).NextBytes(noise);
                        await stream.WriteAsync(noise, stop.Token);
                        break;
                    case "error 500": await stream.WriteAsync(Text("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 5\r\nConnection: close\r\n\r\nerror"), stop.Token); break;
                    case "nonsense JSON":
                        string body = "{\"playerId\": [[[[" + new string('[', 5000) + ", \"token\": 12, \"entries\": \"no\"";
                        await stream.WriteAsync(Text($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}"), stop.Token);
                        break;
                    case "an endless body":
                        await stream.WriteAsync(Text("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"x\":\""), stop.Token);
                        var chunk = Encoding.ASCII.GetBytes(new string('a', 65536));
                        while (!stop.IsCancellationRequested) await stream.WriteAsync(chunk, stop.Token);
                        break;
                    case "a byte a second":
                        foreach (byte c in Text("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n{\"a\":1}"))
                        {
                            await stream.WriteAsync(new[] { c }, stop.Token);
                            await Task.Delay(1000, stop.Token);
                        }
                        break;
                    case "a redirect loop": await stream.WriteAsync(Text($"HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:{Port}/again\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token); break;
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }

    // ---------------------------------------------------------------------------------------------------
    // The server's own program against hostile recordings and requests

    public static void HostileSubmissions(Battery b, Row row)
    {
        row.Unit = "hostile submissions";
        string data = b.Folder("server");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Battery.ServerDll, "--urls", "http://127.0.0.1:0", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        using var server = Process.Start(psi)!;
        var output = new StringBuilder();
        var listening = new TaskCompletionSource<Uri>();
        void Line(string? l)
        {
            if (l == null) return;
            lock (output) output.AppendLine(l);
            if (Listening().Match(l) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        }
        server.OutputDataReceived += (_, e) => Line(e.Data);
        server.ErrorDataReceived += (_, e) => Line(e.Data);
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            if (!listening.Task.Wait(TimeSpan.FromMinutes(2)))
            {
                row.Fault("the server did not start: " + output);
                return;
            }
            using var http = new HttpClient { BaseAddress = listening.Task.Result, Timeout = TimeSpan.FromMinutes(2) };
            var player = http.PostAsJsonAsync("v1/players", new { name = "BATTERY" }).Result.Content.ReadFromJsonAsync<JsonElement>().Result;
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.GetProperty("token").GetString());
            var random = new Random(b.Seed);
            byte[] recording = Recorded(b);
            var all = HostileRecordings.Malformed(recording, random).Concat(HostileRecordings.WellFormed(recording)).Append(("an unfinished attempt of level 1", recording)).ToList();
            var pending = new List<(string kind, string id)>();
            foreach (var (kind, bytes) in all)
            {
                var sent = http.PostAsJsonAsync("v1/scores", new { submissionId = Guid.NewGuid(), leaderboardId = "leaderboard_rondivex", score = 1, recording = Convert.ToBase64String(bytes) }).Result;
                row.Counted();
                int code = (int)sent.StatusCode;
                if (code is 202 or 200) pending.Add((kind, sent.Content.ReadFromJsonAsync<JsonElement>().Result.GetProperty("scoreId").GetString()!));
                else if (code is < 400 or >= 500) row.Fault($"a recording with {kind}: answered {code}");
                Healthy(http, row, $"after a recording with {kind}");
            }
            // Requests no game sends.
            foreach (var (kind, body) in new[]
            {
                ("a body of 300 MB", new string('a', 300 << 20)),
                ("JSON nested 100,000 deep", new string('[', 100_000) + new string(']', 100_000)),
                ("a score of JSON nonsense", "{\"submissionId\": 5, \"score\": \"x\", \"recording\": [1, 2]}"),
                ("a recording of 50 MB of base 64", "{\"submissionId\": \"" + Guid.NewGuid() + "\", \"leaderboardId\": \"leaderboard_rondivex\", \"score\": 1, \"recording\": \"" + new string('A', 50 << 20) + "\"}"),
            })
            {
                try
                {
                    var sent = http.PostAsync("v1/scores", new StringContent(body, Encoding.UTF8, "application/json")).Result;
                    if ((int)sent.StatusCode is < 400 or >= 500) row.Fault($"{kind}: answered {(int)sent.StatusCode}");
                }
                catch (AggregateException e) when (e.InnerException is HttpRequestException or TaskCanceledException) { }
                row.Counted();
                Healthy(http, row, "after " + kind);
            }
            // Every accepted one decided, none verified.
            var until = DateTime.UtcNow + TimeSpan.FromMinutes(10);
            foreach (var (kind, id) in pending)
            {
                string status = "pending";
                while (status == "pending" && DateTime.UtcNow < until)
                {
                    status = http.GetFromJsonAsync<JsonElement>($"v1/scores/{id}").Result.GetProperty("status").GetString()!;
                    if (status == "pending") Thread.Sleep(500);
                }
                if (status == "verified") row.Fault($"a recording with {kind} was verified");
                else if (status == "pending") row.Fault($"a recording with {kind} is still pending after 10 minutes");
                Console.Error.WriteLine($"  {kind}: {status}");
            }
            Healthy(http, row, "at the end");
            if (server.HasExited) row.Fault($"the server ended (exit {server.ExitCode})");
            TokenFiles(b, row, listening.Task.Result, random);
        }
        finally
        {
            try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
    }

    /// <summary>
    /// The file that keeps the players' tokens where no keyring answers, replaced by every hostile kind after a
    /// player signed in with the real server: the next run that needs the token must go on, with a line naming it.
    /// </summary>
    static void TokenFiles(Battery b, Row row, Uri server, Random random)
    {
        var env = b.GameEnvironment(b.Folder("home"));
        env["RONDIVEX_GAMES_URL"] = server.ToString();
        string signedIn = Path.Combine(b.Folder("signed-in"), "data");
        var first = b.Scenario(signedIn, Flow.Replace("PILOT", "TOKENS", StringComparison.Ordinal), Limit, env);
        string tokens = Path.Combine(signedIn, "games-tokens.json");
        if (first.Code != 0 || !File.Exists(tokens))
        {
            row.Fault($"no player signed in with the real server to try its token file on: {first.Tail()}");
            return;
        }
        byte[] good = File.ReadAllBytes(tokens);
        foreach (var kind in Hostile.CommonKinds.Append("empty"))
        {
            string data = Path.Combine(b.Folder("tokens"), "data");
            ChildProcess.Shell($"cp -a '{signedIn}' '{data}'");
            Hostile.Make(Path.Combine(data, "games-tokens.json"), kind, good, random, b.Scratch);
            var run = b.Scenario(data, "ads fill 0\nload Splash\nframes 3\ngames score 7\nsend Leaderboard OpenLEaderboard\nseconds 3\nwait 2\nframes 3\n", Limit, env);
            row.Counted();
            string log = File.Exists(Path.Combine(data, "rondivex.log")) ? File.ReadAllText(Path.Combine(data, "rondivex.log")) : "";
            string what = $"games-tokens.json as {kind}";
            if (run.TimedOut || run.Crashed || run.Code != 0) row.Fault($"{what}: {run.Describe()}: {run.Tail()}");
            else if (run.PeakKilobytes > 1500 * 1024) row.Fault($"{what}: took {run.PeakKilobytes / 1024} MB");
            else if (!log.Contains("games-tokens.json", StringComparison.Ordinal)) row.Fault($"{what}: no line names the file");
            Console.Error.WriteLine($"  {what}: {run.Describe()}");
        }
    }

    static void Healthy(HttpClient http, Row row, string when)
    {
        try
        {
            var answer = http.GetAsync("health").Result;
            if (answer.StatusCode != HttpStatusCode.OK) row.Fault($"the server is unhealthy {when}: {(int)answer.StatusCode}", "health");
        }
        catch (AggregateException e)
        {
            row.Fault($"the server does not answer {when}: {e.InnerException?.Message}", "health");
        }
    }

    /// <summary>A recording of this build: a short attempt of level 1, headless.</summary>
    static byte[] Recorded(Battery b)
    {
        string data = Path.Combine(b.Folder("recorded"), "data");
        b.Game(["--headless", "--scene", "TumblarScene", "--frames", "200", "--data-dir", data], Limit);
        return File.ReadAllBytes(Directory.GetFiles(Path.Combine(data, "replays"), "*.rdxr").First());
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
