/*
 * Sends malformed, oversized, unauthorised and conflicting requests to a running test server and
 * checks the status and, for most, the problem body. Tables of cases feed the theories for posts,
 * score submissions and reads, and AssertProblem holds the rules the error bodies share. All tests
 * use one server from the class fixture, so players and scores add up between them and no test may
 * rely on an empty server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Rondivex.Server.Tests;

/// <summary>Input is checked where it arrives: every bad request gets a 4xx problem body that repeats nothing the client sent.</summary>
public class EdgeTests : IClassFixture<EdgeTests.Server>
{
    /// <summary>
    /// Created once for the class by xUnit and disposed after its last test. The recording limit is
    /// set to 4096 bytes, so that a small upload is enough to exceed it.
    /// </summary>
    public sealed class Server : IDisposable
    {
        public readonly TestServer Host = new(new() { ["Games:MaxRecordingBytes"] = "4096" });

        public void Dispose() => Host.Dispose();
    }

    readonly TestServer server;

    /// <summary>
    /// xUnit makes a new instance of this class for each test case; only the fixture's server is
    /// shared.
    /// </summary>
    public EdgeTests(Server fixture) => server = fixture.Host;

    /// <summary>
    /// Sent in names, codes, ids and counts. AssertProblem looks for the word script in the answer,
    /// so an echo is found even if the angle brackets come back escaped.
    /// </summary>
    const string Evil = "<script>alert(1)</script>";

    /// <summary>
    /// The last two rows differ in kind: markup is no possible code and gets 400, while ZZZZ-ZZZZ
    /// has the right form but belongs to nobody and gets 404.
    /// </summary>
    public static TheoryData<string, string, string, HttpStatusCode> BadRequests => new()
    {
        // path, body (JSON unless it says otherwise), what is wrong, the answer
        { "/v1/players", "{\"name\":\"alex\"}", "lower case", HttpStatusCode.BadRequest },
        { "/v1/players", "{\"name\":\"A  B\"}", "two spaces", HttpStatusCode.BadRequest },
        { "/v1/players", "{\"name\":\" AB\"}", "leading space", HttpStatusCode.BadRequest },
        { "/v1/players", "{\"name\":\"ABCDEFGHIJKLMNO\"}", "15 characters", HttpStatusCode.BadRequest },
        { "/v1/players", "{\"name\":\"\"}", "empty", HttpStatusCode.BadRequest },
        { "/v1/players", "{\"name\":\"" + Evil + "\"}", "markup", HttpStatusCode.BadRequest },
        { "/v1/players", "{\"name\":", "broken JSON", HttpStatusCode.BadRequest },
        { "/v1/players", "[1,2]", "not an object", HttpStatusCode.BadRequest },
        { "/v1/players", "text:ALEX", "not JSON", HttpStatusCode.UnsupportedMediaType },
        { "/v1/players/link", "{\"code\":\"" + Evil + "\"}", "not a code", HttpStatusCode.BadRequest },
        { "/v1/players/link", "{\"code\":\"ZZZZ-ZZZZ\"}", "no such code", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_input_is_refused_with_a_problem_body(string path, string body, string what, HttpStatusCode expected)
    {
        var c = server.Client();
        // The prefix text: marks a body to be sent as plain text; its five characters are cut off,
        // so text:ALEX sends ALEX. All other bodies go out labelled as JSON, including the broken
        // ones.
        var content = body.StartsWith("text:", StringComparison.Ordinal)
            ? new StringContent(body[5..], Encoding.UTF8, "text/plain")
            : new StringContent(body, Encoding.UTF8, "application/json");
        var r = await c.PostAsync(path, content);
        // Assert.True is used so that a failure names the case, which Assert.Equal would not show.
        Assert.True(expected == r.StatusCode, $"{what}: {r.StatusCode}");
        await AssertProblem(r, (int)expected);
    }

    /// <summary>
    /// Each row has one fault, so the detail can be tied to it. Missing or refused values are
    /// answered with the field's name or the fault, while values of the wrong type, such as 1.5 for
    /// a score or not-a-uuid for an id, are answered as not having the expected shape.
    /// </summary>
    public static TheoryData<string, string> BadScores => new()
    {
        // the submission's fields, what the answer's detail names
        { "\"leaderboardId\":\"leaderboard_rondivex\",\"score\":1,\"recording\":\"H4sI\"", "submissionId" },
        { "\"submissionId\":\"6e1a3c3e-8b7b-4e8e-9d7c-0a1b2c3d4e5f\",\"leaderboardId\":\"" + Evil + "\",\"score\":1,\"recording\":\"H4sI\"", "leaderboardId" },
        { "\"submissionId\":\"6e1a3c3e-8b7b-4e8e-9d7c-0a1b2c3d4e5f\",\"leaderboardId\":\"leaderboard_rondivex\",\"score\":0,\"recording\":\"H4sI\"", "score" },
        { "\"submissionId\":\"6e1a3c3e-8b7b-4e8e-9d7c-0a1b2c3d4e5f\",\"leaderboardId\":\"leaderboard_rondivex\",\"score\":1.5,\"recording\":\"H4sI\"", "expected shape" },
        { "\"submissionId\":\"6e1a3c3e-8b7b-4e8e-9d7c-0a1b2c3d4e5f\",\"leaderboardId\":\"leaderboard_rondivex\",\"score\":1,\"recording\":\"%%%\"", "base 64" },
        { "\"submissionId\":\"6e1a3c3e-8b7b-4e8e-9d7c-0a1b2c3d4e5f\",\"leaderboardId\":\"leaderboard_rondivex\",\"score\":1,\"recording\":\"aGVsbG8=\"", "gzip" },
        { "\"submissionId\":\"not-a-uuid\",\"leaderboardId\":\"leaderboard_rondivex\",\"score\":1,\"recording\":\"H4sI\"", "expected shape" },
    };

    [Theory]
    [MemberData(nameof(BadScores))]
    public async Task A_bad_score_submission_is_refused_before_it_is_stored(string fields, string named)
    {
        // Signed in first, since without a token the answer would be 401 whatever the fields hold.
        // Each row signs in as EDGE again on the same server, so names need not be unique.
        var (c, _) = await server.SignedIn("EDGE");
        var r = await c.PostAsync("/v1/scores", new StringContent("{" + fields + "}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        var problem = await AssertProblem(r, 400);
        Assert.Contains(named, problem.GetProperty("detail").GetString());
    }

    [Fact]
    public async Task Scores_need_a_known_token_and_a_recording_within_the_size_limit()
    {
        // Two ways of being unknown, both 401: no token at all, then one the server never gave
        // out.
        var anonymous = server.Client();
        var tiny = TestRecordings.Gzip("{}");
        var (status, _) = await TestServer.Submit(anonymous, 1, tiny);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        anonymous.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "rdx_made_up");
        (status, _) = await TestServer.Submit(anonymous, 1, tiny);
        Assert.Equal(HttpStatusCode.Unauthorized, status);

        var (c, _) = await server.SignedIn("BIG");
        // Random bytes hardly compress, so 8000 of them stay well above the 4096 limit after gzip;
        // repeated bytes would shrink below it and the test would prove nothing.
        var big = TestRecordings.Gzip(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8000));
        var (tooLarge, problem) = await TestServer.Submit(c, 1, big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge);
        // The detail names the limit, so a client can tell how much is allowed.
        Assert.Contains("4096", problem.GetProperty("detail").GetString());
        // A body far beyond any submission is cut off by its declared length, before it is read.
        var huge = new ByteArrayContent(new byte[200_000]);
        huge.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await c.PostAsync("/v1/scores", huge)).StatusCode);
    }

    [Fact]
    public async Task A_resend_with_the_same_submission_id_but_another_score_is_a_conflict()
    {
        var (c, _) = await server.SignedIn("TWICE");
        // The submission id is what makes a resend recognisable, so the same one is used for all
        // three calls.
        var id = Guid.NewGuid();
        var (first, body) = await TestServer.Submit(c, 3, TestRecordings.Gzip("{}"), id);
        Assert.Equal(HttpStatusCode.Accepted, first);
        var (same, sameBody) = await TestServer.Submit(c, 3, TestRecordings.Gzip("{}"), id);
        // Accepted (202) is for a newly stored score, OK (200) for one already known; the equal
        // score ids show that no second score was made.
        Assert.Equal(HttpStatusCode.OK, same);
        Assert.Equal(body.GetProperty("scoreId").GetString(), sameBody.GetProperty("scoreId").GetString());
        // Score 4 under an id that already stands for score 3 cannot be a resend, so it is refused
        // instead of replacing the first.
        var (other, _) = await TestServer.Submit(c, 4, TestRecordings.Gzip("{}"), id);
        Assert.Equal(HttpStatusCode.Conflict, other);
    }

    /// <summary>
    /// The ids are ones that no player, score or replay has, giving 404. The last row shows the
    /// order of checks: a count of 51 gives 400 although the player is unknown too.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadReads => new()
    {
        { "/v1/scores/" + Uri.EscapeDataString(Evil), HttpStatusCode.NotFound },
        { "/v1/scores/ABCDEFGHJKMNPQ", HttpStatusCode.NotFound },
        { "/v1/replays/ABCDEFGHJKMNPQ", HttpStatusCode.NotFound },
        { "/v1/players/ABCDEFGHJKMNPQ", HttpStatusCode.NotFound },
        { "/v1/leaderboards/" + Uri.EscapeDataString(Evil) + "/top", HttpStatusCode.NotFound },
        { "/v1/leaderboards/leaderboard_rondivex/top?count=0", HttpStatusCode.BadRequest },
        { "/v1/leaderboards/leaderboard_rondivex/top?count=101", HttpStatusCode.BadRequest },
        { "/v1/leaderboards/leaderboard_rondivex/top?count=" + Uri.EscapeDataString(Evil), HttpStatusCode.BadRequest },
        { "/v1/leaderboards/leaderboard_rondivex/around/ABCDEFGHJKMNPQ", HttpStatusCode.NotFound },
        { "/v1/leaderboards/leaderboard_rondivex/around/ABCDEFGHJKMNPQ?count=51", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadReads))]
    public async Task Unknown_ids_and_bad_counts_get_a_problem_body(string path, HttpStatusCode expected)
    {
        var r = await server.Client().GetAsync(path);
        Assert.Equal(expected, r.StatusCode);
        await AssertProblem(r, (int)expected);
    }

    /// <summary>
    /// Checks what the tested error answers have in common: the problem+json type, no echo of the
    /// markup, a status in the body equal to the HTTP one, and a title and detail that are not
    /// empty. Returns the parsed body so that the caller can look at the detail.
    /// </summary>
    static async Task<JsonElement> AssertProblem(HttpResponseMessage r, int status)
    {
        Assert.Equal("application/problem+json", r.Content.Headers.ContentType?.MediaType);
        // Read as text first, so the search for the echo covers the whole body and not just the
        // known fields.
        var text = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain("script", text);
        var problem = JsonSerializer.Deserialize<JsonElement>(text);
        Assert.Equal(status, problem.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrEmpty(problem.GetProperty("title").GetString()));
        Assert.False(string.IsNullOrEmpty(problem.GetProperty("detail").GetString()));
        return problem;
    }
}
