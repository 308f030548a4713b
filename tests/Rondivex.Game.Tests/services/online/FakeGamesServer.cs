using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rondivex.Game.Tests.services.online;

/// <summary>How the stand-in server answers.</summary>
public enum ServerMood { Normal, Error500, Garbage, Hang }

/// <summary>
/// A games server on a loopback port of its own, speaking the server's JSON interface from memory, that can be
/// told to misbehave: answer 500, answer nonsense (after doing the work, as a server whose answer is lost
/// would), hang until released, go away (the port refuses) and come back, or start afresh having forgotten
/// everything. It counts what it was sent, so a test sees whether a report arrived once.
/// </summary>
public sealed class FakeGamesServer : IDisposable
{
    readonly HttpListener listener = new();
    // Held for the server's whole life: while it is away the port refuses, and nobody else can take it meanwhile.
    readonly LoopbackPort port = new();
    readonly object gate = new();
    readonly SemaphoreSlim release = new(0);
    int playerCount, scoreCount;

    public FakeGamesServer()
    {
        Port = port.Number;
        Address = port.Address();
        listener.Prefixes.Add(Address);
        listener.Start();
        _ = Serve();
    }

    public int Port { get; }
    public string Address { get; }
    public Uri Uri => new(Address);

    public volatile ServerMood Mood = ServerMood.Normal;

    /// <summary>Requests answered in each mood, and the ones waiting in a hang now.</summary>
    public int Requests, Hanging;

    public sealed record Player(string Id, string Name, string Tag, string Token);
    public sealed record Score(string Id, string SubmissionId, string PlayerId, string Board, long Value, byte[] Recording)
    {
        public string Status { get; set; } = "pending";
        public string? Reason { get; set; }
    }

    public readonly List<Player> Players = new();
    public readonly List<Score> Scores = new();
    public readonly ConcurrentDictionary<(string player, string id), double> Achievements = new();
    public readonly List<string> Log = new();
    public readonly Dictionary<string, string> LinkCodes = new();

    /// <summary>Lets every request held by <see cref="ServerMood.Hang"/> go on (as Normal).</summary>
    public void Release(int n = 1000) => release.Release(n);

    /// <summary>The port refuses connections until <see cref="ComeBack"/>.</summary>
    public void GoAway() => listener.Stop();

    public void ComeBack()
    {
        listener.Start();
        _ = Serve();
    }

    /// <summary>Forgets every score and code (its players stay), as a server whose scores were reset would.</summary>
    public void Forget()
    {
        lock (gate)
        {
            Scores.Clear();
            LinkCodes.Clear();
            Achievements.Clear();
        }
    }

    public void SetStatus(string scoreId, string status, string? reason = null)
    {
        lock (gate)
        {
            var s = Scores.Single(x => x.Id == scoreId);
            s.Status = status;
            s.Reason = reason;
        }
    }

    /// <summary>Makes a player directly (as another computer would have), returning it with its token.</summary>
    public Player AddPlayer(string name)
    {
        lock (gate)
        {
            var p = new Player("pl" + (++playerCount), name, (1000 + playerCount).ToString(System.Globalization.CultureInfo.InvariantCulture), "tok-" + Guid.NewGuid().ToString("N"));
            Players.Add(p);
            return p;
        }
    }

    public Score AddScore(Player p, long value, byte[] recording, string status = "verified")
    {
        lock (gate)
        {
            var s = new Score("sc" + (++scoreCount), Guid.NewGuid().ToString(), p.Id, GPGSIds.leaderboard_rondivex, value, recording) { Status = status };
            Scores.Add(s);
            return s;
        }
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            var mood = Mood;
            if (mood == ServerMood.Hang)
            {
                Interlocked.Increment(ref Hanging);
                await release.WaitAsync();
                Interlocked.Decrement(ref Hanging);
                mood = Mood == ServerMood.Hang ? ServerMood.Normal : Mood;
            }
            Interlocked.Increment(ref Requests);
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            lock (gate) Log.Add($"{ctx.Request.HttpMethod} {ctx.Request.Url!.AbsolutePath} {mood}");
            if (mood == ServerMood.Error500)
            {
                await Reply(ctx, 500, """{"type":"about:blank","title":"Internal Server Error","status":500}""");
                return;
            }
            var (status, json, bytes) = Handle(ctx.Request, body);
            if (mood == ServerMood.Garbage && status < 300) { await Reply(ctx, status, "<html>not what you asked for\u0001"); return; }
            if (bytes != null)
            {
                ctx.Response.StatusCode = status;
                ctx.Response.ContentType = "application/octet-stream";
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
                return;
            }
            await Reply(ctx, status, json);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException) { }
    }

    static async Task Reply(HttpListenerContext ctx, int status, string json)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = status >= 400 ? "application/problem+json" : "application/json";
        var b = Encoding.UTF8.GetBytes(json);
        await ctx.Response.OutputStream.WriteAsync(b);
        ctx.Response.Close();
    }

    static string Problem(int status, string detail) => new JsonObject { ["title"] = "Problem", ["status"] = status, ["detail"] = detail }.ToJsonString();

    Player? Caller(HttpListenerRequest r)
    {
        var h = r.Headers["Authorization"];
        if (h == null || !h.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var token = h["Bearer ".Length..];
        return Players.FirstOrDefault(p => p.Token == token);
    }

    (int, string, byte[]?) Handle(HttpListenerRequest r, string body)
    {
        lock (gate)
        {
            var path = r.Url!.AbsolutePath.TrimEnd('/');
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            JsonObject? o = null;
            if (body.Length > 0) try { o = JsonNode.Parse(body) as JsonObject; } catch (JsonException) { return (400, Problem(400, "not JSON"), null); }
            switch (r.HttpMethod, parts)
            {
                case ("POST", ["v1", "players"]):
                    {
                        var name = o?["name"]?.GetValue<string>() ?? "";
                        if (name.Length == 0 || name.Length > 14) return (400, Problem(400, "bad name"), null);
                        var p = AddPlayerLocked(name);
                        return (201, PlayerJson(p), null);
                    }
                case ("POST", ["v1", "players", "link-codes"]):
                    {
                        var p = Caller(r);
                        if (p == null) return (401, Problem(401, "no token"), null);
                        var code = "K7QF-" + (LinkCodes.Count + 2000).ToString(System.Globalization.CultureInfo.InvariantCulture);
                        LinkCodes[code] = p.Id;
                        return (201, new JsonObject { ["code"] = code, ["expiresAt"] = DateTime.UtcNow.AddMinutes(10).ToString("O") }.ToJsonString(), null);
                    }
                case ("POST", ["v1", "players", "link"]):
                    {
                        var code = o?["code"]?.GetValue<string>() ?? "";
                        if (!LinkCodes.Remove(code, out var id)) return (404, Problem(404, "no such code"), null);
                        var p = Players.Single(x => x.Id == id);
                        var second = new Player(p.Id, p.Name, p.Tag, "tok-" + Guid.NewGuid().ToString("N"));
                        Players.Add(second);
                        return (200, PlayerJson(second), null);
                    }
                case ("POST", ["v1", "scores"]):
                    {
                        var p = Caller(r);
                        if (p == null) return (401, Problem(401, "no token"), null);
                        var sub = o?["submissionId"]?.GetValue<string>() ?? "";
                        var existing = Scores.FirstOrDefault(s => s.SubmissionId == sub);
                        if (existing != null) return (200, ScoreJson(existing), null);
                        var rec = Convert.FromBase64String(o?["recording"]?.GetValue<string>() ?? "");
                        var s = new Score("sc" + (++scoreCount), sub, p.Id, o?["leaderboardId"]?.GetValue<string>() ?? "", o?["score"]?.GetValue<long>() ?? 0, rec);
                        Scores.Add(s);
                        return (202, ScoreJson(s), null);
                    }
                case ("GET", ["v1", "scores", var id]):
                    {
                        var s = Scores.FirstOrDefault(x => x.Id == id);
                        return s == null ? (404, Problem(404, "unknown score"), null) : (200, ScoreJson(s), null);
                    }
                case ("GET", ["v1", "leaderboards", var board, "top"]):
                    return (200, BoardJson(board, Ranked(board), null), null);
                case ("GET", ["v1", "leaderboards", var board, "around", var pid]):
                    {
                        var ranked = Ranked(board);
                        int i = ranked.FindIndex(e => e["playerId"]!.GetValue<string>() == pid);
                        var slice = i < 0 ? new List<JsonObject>() : ranked.Skip(Math.Max(0, i - 1)).Take(3).ToList();
                        return (200, BoardJson(board, slice, i < 0 ? null : ranked[i], ranked.Count), null);
                    }
                case ("PUT", ["v1", "players", var pid, "achievements", var aid]):
                    {
                        var p = Caller(r);
                        if (p == null || p.Id != pid) return (401, Problem(401, "not yours"), null);
                        double percent = o?["percent"]?.GetValue<double>() ?? 0;
                        Achievements.AddOrUpdate((pid, aid), percent, (_, old) => Math.Max(old, percent));
                        return (200, new JsonObject { ["achievementId"] = aid, ["percent"] = Achievements[(pid, aid)], ["unlocked"] = Achievements[(pid, aid)] >= 100 }.ToJsonString(), null);
                    }
                case ("GET", ["v1", "achievements"]):
                    {
                        int players = Math.Max(1, Players.Select(p => p.Id).Distinct().Count());
                        var list = new JsonArray();
                        foreach (var info in AchievementCatalog.All)
                        {
                            int n = Achievements.Count(a => a.Key.id == info.Id && a.Value >= 100);
                            list.Add(new JsonObject { ["achievementId"] = info.Id, ["unlockedCount"] = n, ["share"] = (double)n / players });
                        }
                        return (200, new JsonObject { ["players"] = players, ["achievements"] = list }.ToJsonString(), null);
                    }
                case ("GET", ["v1", "replays", var id]):
                    {
                        var s = Scores.FirstOrDefault(x => x.Id == id && x.Status == "verified");
                        return s == null ? (404, Problem(404, "no replay"), null) : (200, "", s.Recording);
                    }
            }
            return (404, Problem(404, "no such path"), null);
        }
    }

    Player AddPlayerLocked(string name)
    {
        var p = new Player("pl" + (++playerCount), name, (1000 + playerCount).ToString(System.Globalization.CultureInfo.InvariantCulture), "tok-" + Guid.NewGuid().ToString("N"));
        Players.Add(p);
        return p;
    }

    List<JsonObject> Ranked(string board)
    {
        var best = Scores.Where(s => s.Board == board && s.Status == "verified").GroupBy(s => s.PlayerId)
            .Select(g => g.OrderByDescending(s => s.Value).First()).OrderByDescending(s => s.Value).ToList();
        return best.Select((s, i) =>
        {
            var p = Players.First(x => x.Id == s.PlayerId);
            return new JsonObject { ["rank"] = i + 1, ["playerId"] = p.Id, ["name"] = p.Name, ["tag"] = p.Tag, ["score"] = s.Value, ["scoreId"] = s.Id };
        }).ToList();
    }

    static string BoardJson(string board, List<JsonObject> entries, JsonObject? player, int? total = null)
    {
        var list = new JsonArray();
        foreach (var e in entries) list.Add(e.DeepClone());
        return new JsonObject { ["leaderboardId"] = board, ["total"] = total ?? entries.Count, ["entries"] = list, ["player"] = player?.DeepClone() }.ToJsonString();
    }

    static string PlayerJson(Player p) => new JsonObject { ["playerId"] = p.Id, ["name"] = p.Name, ["tag"] = p.Tag, ["token"] = p.Token }.ToJsonString();

    static string ScoreJson(Score s) => new JsonObject { ["scoreId"] = s.Id, ["playerId"] = s.PlayerId, ["status"] = s.Status, ["reason"] = s.Reason, ["score"] = s.Value }.ToJsonString();

    public void Dispose()
    {
        Release();
        try { listener.Close(); }
        catch (ObjectDisposedException) { }
        port.Dispose();
    }
}
