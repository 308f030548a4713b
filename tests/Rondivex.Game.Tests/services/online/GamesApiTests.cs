using System.Net;
using System.Text;

namespace Rondivex.Game.Tests.services.online;

/// <summary>What the game makes of the server's answers, the odd and hostile ones above all, and of the address it is given.</summary>
public class GamesApiTests
{
    /// <summary>Answers every request with one canned response.</summary>
    sealed class Canned(HttpStatusCode status, string body, Action<HttpResponseMessage>? more = null) : HttpMessageHandler
    {
        public HttpRequestMessage? Seen;
        public string? Body;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            Seen = request;
            Body = request.Content == null ? null : await request.Content.ReadAsStringAsync(cancel);
            var response = new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            more?.Invoke(response);
            return response;
        }
    }

    static GamesApi Api(HttpMessageHandler handler) => new(new Uri("http://127.0.0.1:9/"), handler);

    public static TheoryData<string> Nonsense => new()
    {
        "",
        "null",
        "[]",
        "{}",
        "<html>oops</html>",
        """{"scoreId":"s1","status":"maybe"}""",
        """{"scoreId":"../../etc/passwd","status":"pending"}""",
        """{"scoreId":"s1"}""",
        """{"scoreId":{"a":1},"status":"pending"}""",
        new string('[', 5000) + new string(']', 5000),
        """{"scoreId":"s1","status":"pending","reason":""" + "\"" + new string('x', 2 * 1024 * 1024) + "\"}",
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public async Task An_answer_that_makes_no_sense_is_a_failed_call_to_try_again(string body)
    {
        using var api = Api(new Canned(HttpStatusCode.OK, body));
        var result = await api.GetScore("s1");
        Assert.Equal(ApiOutcome.Failed, result.Outcome);
        Assert.NotEmpty(result.Reason);
    }

    [Theory]
    [InlineData(HttpStatusCode.Unauthorized, ApiOutcome.Unauthorized)]
    [InlineData(HttpStatusCode.NotFound, ApiOutcome.NotFound)]
    [InlineData(HttpStatusCode.Gone, ApiOutcome.NotFound)]
    [InlineData(HttpStatusCode.RequestEntityTooLarge, ApiOutcome.Refused)]
    [InlineData(HttpStatusCode.BadRequest, ApiOutcome.Refused)]
    [InlineData(HttpStatusCode.TooManyRequests, ApiOutcome.Failed)]
    [InlineData(HttpStatusCode.InternalServerError, ApiOutcome.Failed)]
    [InlineData(HttpStatusCode.Found, ApiOutcome.Failed)]
    public async Task Each_status_means_what_it_says(HttpStatusCode status, ApiOutcome outcome)
    {
        using var api = Api(new Canned(status, """{"title":"Problem","detail":"the recording is\u0007 too large\nfor this server"}"""));
        var result = await api.SubmitScore("a-token-of-sixteen-or-more", "id", GPGSIds.leaderboard_rondivex, 3, new byte[] { 1 });
        Assert.Equal(outcome, result.Outcome);
        if (outcome == ApiOutcome.Refused) Assert.Equal("the recording is  too large for this server", result.Reason);
    }

    [Fact]
    public async Task A_busy_server_says_when_to_come_back()
    {
        using var api = Api(new Canned(HttpStatusCode.TooManyRequests, "{}", r => r.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(42))));
        var result = await api.GetScore("s1");
        Assert.Equal(TimeSpan.FromSeconds(42), result.RetryAfter);
    }

    [Fact]
    public async Task Names_from_the_server_are_cleaned_and_a_token_unfit_for_a_header_is_refused()
    {
        using (var api = Api(new Canned(HttpStatusCode.OK, """{"leaderboardId":"b","total":2,"entries":[{"rank":1,"playerId":"p1","name":"  zoë\u0000<b>x</b>  ","tag":"48-21","score":40,"scoreId":"s1"}]}""")))
        {
            var entry = Assert.Single((await api.Top("b", 5)).Value!.Entries);
            Assert.Equal(("ZOBXB", "4821"), (entry.Name, entry.Tag));
        }
        using (var api = Api(new Canned(HttpStatusCode.Created, """{"playerId":"p1","name":"ADA","tag":"1","token":"short\r\nX-Evil: 1"}""")))
            Assert.Equal(ApiOutcome.Failed, (await api.CreatePlayer("ADA")).Outcome);
    }

    [Fact]
    public async Task The_token_goes_in_the_authorization_header_only()
    {
        var handler = new Canned(HttpStatusCode.Accepted, """{"scoreId":"s9","status":"pending"}""");
        using var api = Api(handler);
        var result = await api.SubmitScore("the-secret-token-0123456789", "sub-1", GPGSIds.leaderboard_rondivex, 5, new byte[] { 7, 8 });
        Assert.Equal(new OnlineScoreState("s9", "pending", null), result.Value);
        Assert.Equal("Bearer the-secret-token-0123456789", handler.Seen!.Headers.Authorization!.ToString());
        Assert.DoesNotContain("the-secret-token", handler.Seen.RequestUri!.ToString());
        Assert.Contains("\"submissionId\":\"sub-1\"", handler.Body);
        Assert.Contains("\"recording\":\"Bwg=\"", handler.Body);
    }

    [Theory]
    [InlineData("https://games.example.org", "https://games.example.org/")]
    [InlineData("https://games.example.org/rondivex", "https://games.example.org/rondivex/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080/", "http://[::1]:5080/")]
    [InlineData("http://games.example.org/", null)]        // the token would cross the network in the clear
    [InlineData("ftp://games.example.org/", null)]
    [InlineData("https://me:secret@games.example.org/", null)]
    [InlineData("https://games.example.org/?x=1", null)]
    [InlineData("games.example.org", null)]
    [InlineData("", null)]
    public void Only_a_safe_server_address_is_used(string text, string? used) =>
        Assert.Equal(used, GamesServerAddress.Parse(text, out _)?.ToString());

    [Fact]
    public void The_environment_names_the_server_before_the_settings_file_and_a_bad_file_line_is_skipped()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, OnlineGames.SettingsFileName);
        File.WriteAllText(file, "# the games server\nnot a setting\nRONDIVEX_GAMES_URL = https://from.file.example/\n");
        var settings = Engine.SettingsFile.Read(file);
        Assert.Equal("https://from.file.example/", GamesServerAddress.Resolve(_ => null, settings)?.ToString());
        Assert.Equal("https://from.env.example/", GamesServerAddress.Resolve(_ => "https://from.env.example", settings)?.ToString());
        Assert.True(Engine.Log.Contains("line 2: not NAME=VALUE"));

        // Larger than any settings file: not read at all, one line, and the game plays offline.
        File.WriteAllText(file, "RONDIVEX_GAMES_URL=https://big.example/\n" + new string('#', 20 * 1024));
        Assert.Null(GamesServerAddress.Resolve(_ => null, Engine.SettingsFile.Read(file)));
        Assert.Null(GamesServerAddress.Resolve(_ => null, Engine.SettingsFile.Read(Path.Combine(folder.Path, "missing.conf"))));
    }
}
