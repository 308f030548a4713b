/*
 * Carries the game's calls to the games server and turns the JSON that comes back into checked
 * values. A public call builds its path and body and hands Call a reader; Call sends through Send,
 * parses the bytes and treats a null from the reader as a failed call. Replay goes straight to
 * Send, because its answer is raw bytes. One HttpClient is shared by the calls of an instance, and
 * tokens are passed in per call, not kept. Failures come back as outcomes, but a cancel by the
 * caller surfaces as OperationCanceledException.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Rondivex.Game;

/// <summary>
/// The games server's HTTP interface (JSON under /v1) as the game calls it. Every answer is outside input: read
/// within a size limit, checked field by field, and anything that does not make sense is a failed call (tried
/// again later), never an exception into the game. Calls are made off the main thread. The token goes only in
/// the Authorization header and is never part of a log line or a reason.
/// </summary>
public sealed class GamesApi : IDisposable
{
    /// <summary>How long one call may take; a server that does not answer by then counts as away.</summary>
    public static TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a score with its recording may take to go up.</summary>
    public static TimeSpan UploadTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Bounds the answers read through Call, error bodies included; Replay passes the larger limit
    /// below instead.
    /// </summary>
    public const int MaxAnswerBytes = 1024 * 1024;
    public const int MaxRecordingBytes = 8 * 1024 * 1024;

    readonly HttpClient http;

    /// <summary>
    /// A handler passed in replaces the default one whole, so the connect timeout, redirect rule
    /// and connection lifetime set here do not apply to it. HttpClient owns the handler and
    /// disposes it.
    /// </summary>
    public GamesApi(Uri server, HttpMessageHandler? handler = null)
    {
        Server = server;
        // The client's own timeout is off because Send sets one per call; a shared limit could not
        // fit both 10 s and 30 s. Paths start without a slash and resolve against the base
        // address, so a base path of /games/ is kept while /games would lose its last segment.
        http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            // A redirect would be a server set up wrongly; the token is not sent anywhere it was not asked for.
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        { Timeout = System.Threading.Timeout.InfiniteTimeSpan, BaseAddress = server };
        // A product version in this header cannot hold spaces, so "1.2 beta" goes out as
        // "1.2-beta", and a version that is empty after cleaning as "unknown".
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Rondivex", Sanitise(CrashReportFile.Version, 40).Replace(' ', '-') is { Length: > 0 } v ? v : "unknown"));
    }

    public Uri Server { get; }

    /// <summary>
    /// Sent without a token, since the answer is what supplies one; ReadPlayer rejects an answer
    /// lacking it.
    /// </summary>
    public Task<ApiResult<OnlinePlayer>> CreatePlayer(string name, CancellationToken cancel = default) =>
        Call(HttpMethod.Post, "v1/players", null, Json(w => w.WriteString("name", name)), Timeout, ReadPlayer, cancel);

    /// <summary>
    /// The body is an empty JSON object, not an absent body.
    /// </summary>
    public Task<ApiResult<OnlineLinkCode>> CreateLinkCode(string token, CancellationToken cancel = default) =>
        Call(HttpMethod.Post, "v1/players/link-codes", token, Json(_ => { }), Timeout, ReadLinkCode, cancel);

    /// <summary>
    /// The code is sent as given; the sign-in dialog supplies it with its dash, as in ABCD-2345.
    /// The answer has the same form as for a new player, token included.
    /// </summary>
    public Task<ApiResult<OnlinePlayer>> Link(string code, CancellationToken cancel = default) =>
        Call(HttpMethod.Post, "v1/players/link", null, Json(w => w.WriteString("code", code)), Timeout, ReadPlayer, cancel);

    /// <summary>
    /// The submission id comes from the caller, so a repeat of the same score carries the same id
    /// only if the caller passes it again. Base64 makes four characters of three bytes, so a 3 MB
    /// recording needs a body of at least 4 MB, hence the longer timeout.
    /// </summary>
    public Task<ApiResult<OnlineScoreState>> SubmitScore(string token, string submissionId, string leaderboardId, long score, byte[] recording, CancellationToken cancel = default) =>
        Call(HttpMethod.Post, "v1/scores", token, Json(w =>
        {
            w.WriteString("submissionId", submissionId);
            w.WriteString("leaderboardId", leaderboardId);
            w.WriteNumber("score", score);
            w.WriteBase64String("recording", recording);
        }), UploadTimeout, ReadScoreState, cancel);

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    public Task<ApiResult<OnlineScoreState>> GetScore(string scoreId, CancellationToken cancel = default) =>
        Call(HttpMethod.Get, "v1/scores/" + Uri.EscapeDataString(scoreId), null, null, Timeout, ReadScoreState, cancel);

    /// <summary>
    /// The count is formatted with the invariant culture, so the player's regional settings cannot
    /// alter the address. It is not range-checked here, but ReadBoard keeps at most 200 entries.
    /// </summary>
    public Task<ApiResult<WorldSlice>> Top(string leaderboardId, int count, CancellationToken cancel = default) =>
        Call(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/top?count={count.ToString(CultureInfo.InvariantCulture)}", null, null, Timeout, ReadBoard, cancel);

    public Task<ApiResult<WorldSlice>> Around(string leaderboardId, string playerId, int count, CancellationToken cancel = default) =>
        Call(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/around/{Uri.EscapeDataString(playerId)}?count={count.ToString(CultureInfo.InvariantCulture)}",
            null, null, Timeout, ReadBoard, cancel);

    /// <summary>
    /// The answer's fields are ignored, yet Call still parses the body, so a 2xx answer with an
    /// empty body ends as Failed.
    /// </summary>
    public Task<ApiResult<bool>> ReportProgress(string token, string playerId, string achievementId, double percent, CancellationToken cancel = default) =>
        Call(HttpMethod.Put, $"v1/players/{Uri.EscapeDataString(playerId)}/achievements/{Uri.EscapeDataString(achievementId)}", token,
            Json(w => w.WriteNumber("percent", percent)), Timeout, _ => true, cancel);

    /// <summary>
    /// Uses the same method and path as ReportProgress; the body's fields tell the two apart,
    /// "increment" with a request id here and "percent" there.
    /// </summary>
    public Task<ApiResult<bool>> Increment(string token, string playerId, string achievementId, int steps, string requestId, CancellationToken cancel = default) =>
        Call(HttpMethod.Put, $"v1/players/{Uri.EscapeDataString(playerId)}/achievements/{Uri.EscapeDataString(achievementId)}", token,
            Json(w =>
            {
                w.WriteNumber("increment", steps);
                w.WriteString("requestId", requestId);
            }), Timeout, _ => true, cancel);

    public Task<ApiResult<OnlineAchievementShares>> Shares(CancellationToken cancel = default) =>
        Call(HttpMethod.Get, "v1/achievements", null, null, Timeout, ReadShares, cancel);

    /// <summary>The recording of a score, as stored bytes (gzip-compressed), within <see cref="MaxRecordingBytes"/>.</summary>
    public async Task<ApiResult<byte[]>> Replay(string scoreId, string? token, CancellationToken cancel = default)
    {
        // The bytes are returned without unpacking or checking their content. They are non-null
        // whenever the result is Ok, because Send pairs success with a body.
        var (result, bytes) = await Send(HttpMethod.Get, "v1/replays/" + Uri.EscapeDataString(scoreId), token, null, Timeout, MaxRecordingBytes, cancel).ConfigureAwait(false);
        return result.Ok ? ApiResult.Success(bytes!) : result.As<byte[]>();
    }

    async Task<ApiResult<T>> Call<T>(HttpMethod method, string path, string? token, byte[]? body, TimeSpan timeout, Func<JsonElement, T?> read, CancellationToken cancel)
    {
        var (result, bytes) = await Send(method, path, token, body, timeout, MaxAnswerBytes, cancel).ConfigureAwait(false);
        if (!result.Ok) return result.As<T>();
        try
        {
            // Nesting deeper than 16 throws a JsonException, which is caught below like malformed
            // text. The document is disposed on leaving this block, so a reader must return copied
            // strings and numbers, not a JsonElement.
            using var doc = JsonDocument.Parse(bytes!, new JsonDocumentOptions { MaxDepth = 16 });
            var value = doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : default;
            if (value != null) return ApiResult.Success(value);
        }
        catch (JsonException) { }
        return new ApiResult<T>(ApiOutcome.Failed, default, "the server's answer could not be read");
    }

    /// <summary>One request; the answer's bytes when it succeeded (2xx), else the outcome and reason.</summary>
    async Task<(ApiResult<bool> result, byte[]? bytes)> Send(HttpMethod method, string path, string? token, byte[]? body, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        // Fires on the caller's cancel or on the timeout, and covers both waiting for the headers
        // and reading the body.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" } } };
        try
        {
            // Returning at the headers lets ReadLimited stop an oversized body early; by default
            // HttpClient would buffer it first.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            var bytes = await ReadLimited(response.Content, maxBytes, timer.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 200 and < 300)
                return bytes == null ? (Fail("the server's answer is too large"), null) : (ApiResult.Success(true), bytes);
            // An oversized, empty or unreadable error body gives no reason, so the status stands
            // in, such as "HTTP 503".
            string reason = ProblemReason(bytes) ?? $"HTTP {status}";
            // Set when the header gives a number of seconds; the form with a date leaves this
            // null.
            var retry = response.Headers.RetryAfter?.Delta;
            // 408 and 429 must come before the general 4xx case, or they would count as Refused
            // instead of Failed. So 400 is Refused, 429 Failed, and 503 or an unfollowed 302 also
            // Failed.
            var outcome = response.StatusCode switch
            {
                HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => ApiOutcome.Unauthorized,
                HttpStatusCode.NotFound or HttpStatusCode.Gone => ApiOutcome.NotFound,
                HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests => ApiOutcome.Failed,
                _ when status is >= 400 and < 500 => ApiOutcome.Refused,
                _ => ApiOutcome.Failed,
            };
            return (new ApiResult<bool>(outcome, false, reason, retry), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Reached for the timeout; when the caller's own token was cancelled the filter lets
            // the exception through.
            return (Fail($"no answer within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s"), null);
        }
        catch (HttpRequestException e)
        {
            return (Fail(e.HttpRequestError == HttpRequestError.ConnectionError ? "the server cannot be reached" : Sanitise(e.Message, 160)), null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return (Fail(Sanitise(e.Message, 160)), null);
        }
    }

    static ApiResult<bool> Fail(string reason) => new(ApiOutcome.Failed, false, reason);

    /// <summary>The body, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        // A missing length compares as false, so such a body goes on to the counting loop.
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        for (int n; (n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0;)
        {
            // Checked before writing, so the buffer stays within the limit; a body of exactly
            // maxBytes is accepted.
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The "detail" (else "title") of a problem answer, fit to show: printable and short.</summary>
    static string? ProblemReason(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            string? text = Text(doc.RootElement, "detail") ?? Text(doc.RootElement, "title");
            return text == null ? null : Sanitise(text, 160) is { Length: > 0 } s ? s : null;
        }
        catch (JsonException) { return null; }
    }

    static byte[] Json(Action<Utf8JsonWriter> fields)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ToArray, since that flushes its last bytes into the
        // stream. The callback runs inside an open object, so it must write named properties.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            fields(w);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // ---- Reading answers: every field checked, anything odd makes the whole answer unreadable ----

    static OnlinePlayer? ReadPlayer(JsonElement o)
    {
        var id = Id(o, "playerId");
        var token = Text(o, "token");
        // Server names follow the rule for typed ones: "José" becomes "JOS". Here a name with
        // nothing left rejects the answer, while ReadEntry substitutes one.
        var name = SignInDialog.Clean(Text(o, "name") ?? "");
        if (id == null || token == null || !IsToken(token) || name.Length == 0) return null;
        return new OnlinePlayer(id, name, Tag(o), token);
    }

    static OnlineLinkCode? ReadLinkCode(JsonElement o)
    {
        var code = Text(o, "code");
        if (code == null || code.Length is 0 or > 32 || !code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return null;
        // A missing or unreadable expiry does not fail the answer; ten minutes from now is
        // assumed. A time without an offset is taken as UTC, and 12:00+02:00 becomes 10:00 UTC.
        var expires = Text(o, "expiresAt") is { } t && DateTime.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var e)
            ? e : DateTime.UtcNow.AddMinutes(10);
        return new OnlineLinkCode(code.ToUpperInvariant(), expires);
    }

    static OnlineScoreState? ReadScoreState(JsonElement o)
    {
        var id = Id(o, "scoreId");
        var status = Text(o, "status");
        // The match is exact and case-sensitive, so "Verified" makes the answer unreadable.
        if (id == null || status is not ("pending" or "verified" or "rejected")) return null;
        var reason = Text(o, "reason") is { } r ? Sanitise(r, 160) : null;
        return new OnlineScoreState(id, status, string.IsNullOrEmpty(reason) ? null : reason);
    }

    static WorldSlice? ReadBoard(JsonElement o)
    {
        if (!o.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var entries = new List<WorldEntry>();
        foreach (var e in list.EnumerateArray())
        {
            // Entries past the 200th are dropped unread, whereas one bad entry before that rejects
            // the whole board.
            if (entries.Count == 200) break;
            var entry = e.ValueKind == JsonValueKind.Object ? ReadEntry(e) : null;
            if (entry == null) return null;
            entries.Add(entry);
        }
        WorldEntry? player = null;
        // A missing or null player is accepted and leaves null; a player object that fails
        // ReadEntry rejects the board.
        if (o.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object && (player = ReadEntry(p)) == null) return null;
        long total = Number(o, "total") ?? entries.Count;
        return new WorldSlice(Math.Max(0, total), entries, player);
    }

    static WorldEntry? ReadEntry(JsonElement e)
    {
        var id = Id(e, "playerId");
        var scoreId = Id(e, "scoreId");
        var name = SignInDialog.Clean(Text(e, "name") ?? "");
        // Ranks start at 1, but a score may be zero or negative.
        if (id == null || scoreId == null || Number(e, "rank") is not { } rank || Number(e, "score") is not { } score || rank < 1) return null;
        return new WorldEntry(rank, id, name.Length > 0 ? name : "PLAYER", Tag(e), score, scoreId);
    }

    static OnlineAchievementShares? ReadShares(JsonElement o)
    {
        if (!o.TryGetProperty("achievements", out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var shares = new List<OnlineAchievementShare>();
        foreach (var a in list.EnumerateArray())
        {
            if (shares.Count == 100) break;
            if (a.ValueKind != JsonValueKind.Object || Id(a, "achievementId") is not { } id) return null;
            // NaN stands for a missing share, so the finite check below handles it together with
            // numbers too large for a double.
            double share = a.TryGetProperty("share", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetDouble() : double.NaN;
            if (!double.IsFinite(share)) return null;
            shares.Add(new OnlineAchievementShare(id, Math.Max(0, Number(a, "unlockedCount") ?? 0), Math.Clamp(share, 0, 1)));
        }
        return new OnlineAchievementShares(Math.Max(0, Number(o, "players") ?? 0), shares);
    }

    /// <summary>
    /// A value of the wrong type reads as missing. The element must be an object, since
    /// TryGetProperty throws on other kinds; callers check that first.
    /// </summary>
    static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Fractions such as 2.5 and numbers beyond the range of long give null, as a missing field
    /// does.
    /// </summary>
    static long? Number(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    /// <summary>An identifier the server gave: short, and only characters that are safe in a path and a log line.</summary>
    static string? Id(JsonElement o, string name)
    {
        // A numeric id is accepted as its raw text, so 42 becomes "42".
        var v = Text(o, name) ?? (o.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number ? n.GetRawText() : null);
        return v is { Length: > 0 and <= 100 } && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':') ? v : null;
    }

    static string Tag(JsonElement o)
    {
        // An odd tag does not reject the answer: a missing one becomes empty, and "#ab-12" becomes
        // "AB12".
        var t = Text(o, "tag") ?? (o.TryGetProperty("tag", out var n) && n.ValueKind == JsonValueKind.Number ? n.GetRawText() : "");
        return new string(t.Where(char.IsAsciiLetterOrDigit).Take(8).ToArray()).ToUpperInvariant();
    }

    /// <summary>A token fit for a header: printable ASCII without spaces, of a sane length.</summary>
    public static bool IsToken(string token) => token.Length is >= 16 and <= 512 && token.All(c => c > ' ' && c < (char)127);

    /// <summary>Text from the server made fit for a label or a log line: printable, one line, at most <paramref name="max"/> characters.</summary>
    public static string Sanitise(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max));
        foreach (char c in text)
        {
            if (sb.Length >= max) break;
            // Characters are replaced one for one, so a line break becomes a space and a surrogate
            // pair two. Trimming comes last, so the result can be shorter than the limit or empty.
            sb.Append(c < ' ' || c == (char)127 || char.IsSurrogate(c) ? ' ' : c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>
    /// Calls made afterwards end as Failed, because ObjectDisposedException is an
    /// InvalidOperationException, which Send catches.
    /// </summary>
    public void Dispose() => http.Dispose();
}
