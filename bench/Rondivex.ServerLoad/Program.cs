/*
 * Command-line load generator for the score server. Main picks a command from the first argument:
 * seeding goes to Seeder, while the others measure reads, submissions or verification over HTTP,
 * or save a recording. Submit and Verify first register players through Tokens and get one
 * finished recording from Finish, which they send again and again under new submission ids. Reads
 * and Submit gather their times in Latencies, whereas Verify times the batch as a whole.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Rondivex.Playtester;

namespace Rondivex.ServerLoad;

/// <summary>
/// dotnet run -c Release --project bench/Rondivex.ServerLoad -- COMMAND ...
///   seed sqlite FILE N | seed postgres CONNECTION N      fill a migrated, empty database with N scores
///   reads URL PLAYERS REQUESTS ROUNDS [CONNECTIONS]       top, around and (the baseline) health, in turn (8 connections)
///   submit URL RATE SECONDS PLAYERS                       score submissions at a fixed rate (open loop)
///   verify URL COUNT [URL2]                               COUNT real finishes, timed until all are decided
///   recording FILE                                        write a finish of ball level 1 made by this build
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        Rondivex.Engine.Log.EchoToConsole = false;
        string I(int i) => args[i];
        int N(int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
        // The machine's load average is printed first, so that figures taken on a busy host can be
        // recognised. Systems without that file print "?".
        Console.WriteLine("load: " + (File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?"));
        switch (args.FirstOrDefault())
        {
            case "seed" when args[1] == "sqlite": Seeder.Sqlite(I(2), N(3)); return 0;
            case "seed" when args[1] == "postgres": Seeder.Postgres(I(2), N(3)); return 0;
            case "reads": await Reads(new Uri(I(1)), N(2), N(3), N(4), args.Length > 5 ? N(5) : 8); return 0;
            case "submit": await Submit(new Uri(I(1)), N(2), N(3), N(4)); return 0;
            // The first URL is put back in front of whatever follows COUNT, and the filter keeps
            // only arguments starting with "http".
            case "verify": await Verify(args.Skip(2).Prepend(I(1)).Where(a => a.StartsWith("http", StringComparison.Ordinal)).Select(a => new Uri(a)).ToArray(), N(2)); return 0;
            case "recording": await File.WriteAllBytesAsync(I(1), Finish()); return 0;
            default: Console.Error.WriteLine("see the comment at the top of Program.cs"); return 2;
        }
    }

    static byte[] Finish()
    {
        // Not every seed need reach the finish, so up to 20 are tried and the first finished play
        // that has a recording is used.
        for (int seed = 0; seed < 20; seed++)
            if (LevelPlay.Play(1, seed) is { Finished: true, Recording: { } r }) return r.ToBytes();
        throw new InvalidOperationException("no finish");
    }

    /// <summary>
    /// Up to 512 requests can be in flight to one server, and further ones wait inside the client.
    /// A request that takes over 30 seconds throws instead of returning a status.
    /// </summary>
    static HttpClient Client(Uri url) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 512, PooledConnectionLifetime = TimeSpan.FromMinutes(10) }) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Each round: the baseline (GET /health), top 10 and around (5 each side) of random players, one after the other on <paramref name="connections"/> connections.</summary>
    static async Task Reads(Uri url, int players, int requests, int rounds, int connections)
    {
        using var http = Client(url);
        // The fixed seed makes runs with the same arguments ask for the same players in the same
        // order.
        var random = new Random(7);
        var all = new Dictionary<string, Latencies>();
        // Health, top and around run one after the other within each round, so that drift in the
        // machine's speed touches all three alike. Next excludes its upper bound, hence players +
        // 1, and player 42 becomes S0000000000042.
        for (int round = 1; round <= rounds; round++)
            foreach (var (name, path) in new (string, Func<string>)[]
            {
                ("health", () => "/health"),
                ("top", () => "/v1/leaderboards/leaderboard_rondivex/top?count=10"),
                ("around", () => "/v1/leaderboards/leaderboard_rondivex/around/S" + random.Next(1, players + 1).ToString("D13", CultureInfo.InvariantCulture)),
            })
            {
                var l = new Latencies();
                // Paths are built before the clock matters and on one thread, because the shared
                // Random is not thread-safe.
                var paths = Enumerable.Range(0, requests).Select(_ => path()).ToArray();
                // The workers share this counter. It starts at -1 so that the first increment
                // yields 0, and each path is taken by exactly one worker. A worker sends its next
                // request only after the last was answered, so at most the given number of
                // connections is busy.
                int next = -1;
                await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
                {
                    int i;
                    while ((i = Interlocked.Increment(ref next)) < paths.Length)
                    {
                        var t = Stopwatch.GetTimestamp();
                        using var r = await http.GetAsync(paths[i]);
                        await r.Content.ReadAsByteArrayAsync();
                        // One failed answer ends the whole run, as the exception comes out of
                        // WhenAll.
                        if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"{paths[i]}: {r.StatusCode}");
                        l.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                })));
                Console.WriteLine($"round {round} {name,-7} {l.Describe()}");
                all[$"{round} {name}"] = l;
            }
        for (int round = 1; round <= rounds; round++)
        {
            // Dividing by the same round's health time takes out the cost of a bare request: a top
            // median of 1.2 ms over 0.4 ms prints 3.00.
            var h = all[$"{round} health"];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: top/health median {all[$"{round} top"].Median / h.Median:0.00}, p99 {all[$"{round} top"].P99 / h.P99:0.00}; around/health median {all[$"{round} around"].Median / h.Median:0.00}, p99 {all[$"{round} around"].P99 / h.P99:0.00}"));
        }
    }

    /// <summary>
    /// Registers players one at a time and returns their tokens in that order. Any refusal throws.
    /// </summary>
    static async Task<List<string>> Tokens(HttpClient http, int players)
    {
        var tokens = new List<string>();
        for (int i = 0; i < players; i++)
        {
            var r = await http.PostAsJsonAsync("/v1/players", new { name = "LOAD " + i.ToString(CultureInfo.InvariantCulture) });
            r.EnsureSuccessStatusCode();
            tokens.Add((await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!);
        }
        return tokens;
    }

    /// <summary>Submissions started at a fixed rate whatever the answers do (so a slow server shows as latency, not as a lower rate), spread over many players' tokens.</summary>
    static async Task Submit(Uri url, int rate, int seconds, int players)
    {
        using var http = Client(url);
        var tokens = await Tokens(http, players);
        var recording = Convert.ToBase64String(Finish());
        // The first phase warms the server up (its code compiled, its connections open) and is not counted.
        foreach (var phase in new[] { "warm-up", "health", "submit", "health", "submit" })
        {
            // The warm-up takes the submit branch below, since only "health" is told apart, and
            // lasts 3 seconds whatever was asked for.
            int phaseSeconds = phase == "warm-up" ? 3 : seconds;
            var l = new Latencies();
            int failed = 0;
            var running = new List<Task>();
            var clock = Stopwatch.StartNew();
            long total = (long)rate * phaseSeconds;
            for (long i = 0; i < total; i++)
            {
                // Due times count from the start of the phase, so late wake-ups do not add up: at
                // 50 a second, request 125 is due at 2.5 s. When the loop is behind, it starts
                // requests without waiting until it has caught up.
                var due = TimeSpan.FromSeconds((double)i / rate);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
                // Tokens are used in turn, so at least one player is needed.
                string token = tokens[(int)(i % tokens.Count)];
                running.Add(Task.Run(async () =>
                {
                    var t = Stopwatch.GetTimestamp();
                    HttpResponseMessage r;
                    if (phase == "health") r = await http.GetAsync("/health");
                    else
                    {
                        using var m = new HttpRequestMessage(HttpMethod.Post, "/v1/scores")
                        {
                            Content = JsonContent.Create(new { submissionId = Guid.NewGuid(), leaderboardId = "leaderboard_rondivex", score = 1, recording }),
                        };
                        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                        r = await http.SendAsync(m);
                    }
                    await r.Content.ReadAsByteArrayAsync();
                    // Failed answers are counted and still timed. A timeout is not counted here:
                    // it throws, and surfaces at WhenAll.
                    if (!r.IsSuccessStatusCode) Interlocked.Increment(ref failed);
                    l.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    r.Dispose();
                }));
            }
            await Task.WhenAll(running);
            // Taken after the last answer, so a backlog lowers the sustained figure: 500 requests
            // answered in 12.5 s print 40 a second.
            double took = clock.Elapsed.TotalSeconds;
            if (phase == "warm-up") continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase,-6} at {rate}/s for {seconds} s: {l.Count / took:0} a second sustained, {failed} failed; {l.Describe()}"));
        }
    }

    /// <summary>Submits COUNT real finishes (spread over the servers given) and times until every one is decided; says which process decided how many.</summary>
    static async Task Verify(Uri[] urls, int count)
    {
        var clients = urls.Select(Client).ToArray();
        // One player for every 20 finishes, plus one: 100 finishes use 6. The tokens come from the
        // first server but are sent to all of them, so the servers must share their players.
        var tokens = await Tokens(clients[0], Math.Max(1, count / 20 + 1));
        var recording = Convert.ToBase64String(Finish());
        // Started before the first submission, so the figure covers sending as well as deciding.
        var clock = Stopwatch.StartNew();
        var ids = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var http = clients[i % clients.Length];
            using var m = new HttpRequestMessage(HttpMethod.Post, "/v1/scores")
            {
                Content = JsonContent.Create(new { submissionId = Guid.NewGuid(), leaderboardId = "leaderboard_rondivex", score = 1, recording }),
            };
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i % tokens.Count]);
            using var r = await http.SendAsync(m);
            r.EnsureSuccessStatusCode();
            ids.Add((await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("scoreId").GetString()!);
        }
        var pending = new HashSet<string>(ids);
        int verified = 0;
        // Every score is asked for through the first server, whichever one took the submission.
        // There is no deadline: the loop lasts as long as anything is pending, and the 200 ms
        // pause limits how finely the end is timed.
        while (pending.Count > 0)
        {
            await Task.Delay(200);
            // Walks a copy, because decided ids leave the set inside the loop.
            foreach (var id in pending.ToList())
            {
                var s = await clients[0].GetFromJsonAsync<JsonElement>($"/v1/scores/{id}");
                var status = s.GetProperty("status").GetString();
                // Any status other than "pending" counts as decided, but only "verified" adds to
                // the verified count.
                if (status == "pending") continue;
                if (status == "verified") verified++;
                pending.Remove(id);
            }
        }
        double took = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} finishes decided in {took:0.0} s ({verified} verified): {count / took:0.00} verifications a second over {urls.Length} server(s)"));
        foreach (var c in clients) c.Dispose();
    }
}
