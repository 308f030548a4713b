/*
 * Follows submitted recordings from upload to verdict, through the same routes a game client uses.
 * A submission is answered at once with 202 and a score id, and the verdict comes later, so the
 * tests wait for it with Decided before they look at the leaderboard. One test takes a real finish
 * as far as its rank and public replay; the other runs a table of forgeries, each on a server of
 * its own, and expects a rejection, a fitting reason and an empty leaderboard.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Rondivex.Engine;

namespace Rondivex.Server.Tests;

/// <summary>
/// A score reaches the leaderboard only when a worker has replayed its recording to the recorded finish of
/// the level it claims; every other recording is rejected with a reason the player can read.
/// </summary>
public class ProvenScoreTests
{
    [Fact]
    public async Task A_real_finish_is_verified_ranked_and_its_replay_can_be_fetched_by_anyone()
    {
        using var server = new TestServer();
        var (c, player) = await server.SignedIn("ALEX");
        var recording = TestRecordings.Finish(1);
        // Sent with both submissions below; this id is what marks the second as a resend of the
        // first rather than a new score.
        var submission = Guid.NewGuid();
        var (status, body) = await TestServer.Submit(c, 1, recording, submission);
        Assert.Equal(HttpStatusCode.Accepted, status);
        Assert.Equal("pending", body.GetProperty("status").GetString());
        string scoreId = body.GetProperty("scoreId").GetString()!;

        var state = await server.Decided(c, scoreId);
        Assert.Equal("verified", state.GetProperty("status").GetString());
        Assert.Equal(JsonValueKind.Null, state.GetProperty("reason").ValueKind);

        // The resend of the same report is the same score, never a second one.
        var (again, againBody) = await TestServer.Submit(c, 1, recording, submission);
        // 200 instead of 202 tells a known report from a new one, and the answer carries the
        // verdict reached meanwhile, not "pending".
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal(scoreId, againBody.GetProperty("scoreId").GetString());
        Assert.Equal("verified", againBody.GetProperty("status").GetString());

        var top = await c.GetFromJsonAsync<JsonElement>("/v1/leaderboards/leaderboard_rondivex/top?count=5");
        // Counted after the resend, so a duplicate entry would show up here as 2.
        Assert.Equal(1, top.GetProperty("total").GetInt64());
        var entry = top.GetProperty("entries")[0];
        Assert.Equal(1, entry.GetProperty("rank").GetInt64());
        Assert.Equal(player.GetProperty("playerId").GetString(), entry.GetProperty("playerId").GetString());
        Assert.Equal("ALEX", entry.GetProperty("name").GetString());
        Assert.Equal(player.GetProperty("tag").GetString(), entry.GetProperty("tag").GetString());
        Assert.Equal(scoreId, entry.GetProperty("scoreId").GetString());

        var around = await c.GetFromJsonAsync<JsonElement>($"/v1/leaderboards/leaderboard_rondivex/around/{player.GetProperty("playerId").GetString()}");
        Assert.Equal(1, around.GetProperty("player").GetProperty("rank").GetInt64());

        // A separate client that is never given the player's token, so the replay has to be
        // readable without signing in.
        using var anyone = server.CreateClient();
        var replay = await anyone.GetAsync($"/v1/replays/{scoreId}");
        Assert.Equal(HttpStatusCode.OK, replay.StatusCode);
        // The replay comes back byte for byte as uploaded, still compressed.
        Assert.Equal(recording, await replay.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The first string of a row doubles as the key of the switch in the test below, so a new row
    /// needs an arm with exactly the same text or it ends in ArgumentException. An empty reason
    /// matches any text: the bomb row only asks for a rejection that gives some reason.
    /// </summary>
    public static TheoryData<string, long, string> Forgeries => new()
    {
        // what was done to the finish, the score claimed, what the reason must say
        { "the score is not the level", 2, "not the level the recording plays" },
        { "input changed on a few frames", 1, "did not end as recorded" },
        { "the level label changed to match a higher score", 7, "not the level the recording plays (1)" },
        { "another build", 1, "another build of the game" },
        { "not a finish", 1, "did not finish its level" },
        { "another game", 1, "not an attempt of the ball game" },
        { "not a recording", 1, "cannot be read" },
        { "a decompression bomb", 1, "" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_altered_recording_is_rejected_with_its_reason_and_never_ranked(string forgery, long score, string reason)
    {
        using var server = new TestServer(new() { ["Games:VerifyMemoryMegabytes"] = "256" });
        var (c, player) = await server.SignedIn("MALLORY");
        // Most arms alter one aspect of a finish through Changed, so that the rejection can be
        // traced to it. The first sends an untouched finish of level 1 and lies only in the
        // claimed score of 2. For the steering arm, a run of 300 frames would have frames 100 to
        // 149 overwritten, with the rest left as recorded.
        byte[] recording = forgery switch
        {
            "the score is not the level" => TestRecordings.Finish(1),
            "input changed on a few frames" => TestRecordings.Changed(r =>
            {
                // Steer hard right through the middle of the run: the ball cannot end where it did.
                for (int i = r.Frames.Count / 3; i < r.Frames.Count / 2; i++)
                    r.Frames[i] = r.Frames[i] with { Input = r.Frames[i].Input with { Stick = new System.Numerics.Vector2(1, 0), GamepadUsed = true } };
            }),
            "the level label changed to match a higher score" => TestRecordings.Changed(r => r.Level = 7),
            "another build" => TestRecordings.Changed(r => r.Version = "0.9.0+0123456789abcdef"),
            "not a finish" => TestRecordings.Changed(r => { r.End = ""; r.EndFrame = -1; }),
            "another game" => TestRecordings.Changed(r => r.Scene = "GulporaScene"),
            "not a recording" => TestRecordings.Gzip("{\"hello\":\"<script>alert(1)</script>\"}"),
            "a decompression bomb" => TestRecordings.Bomb(200),
            _ => throw new ArgumentException(forgery),
        };
        // Even a forgery gets 202, because the recording is judged after the answer; the refusal
        // shows only in the state read next.
        var (status, body) = await TestServer.Submit(c, score, recording);
        Assert.Equal(HttpStatusCode.Accepted, status);
        var state = await server.Decided(c, body.GetProperty("scoreId").GetString()!);
        Assert.Equal("rejected", state.GetProperty("status").GetString());
        var why = state.GetProperty("reason").GetString()!;
        Assert.Contains(reason, why);
        // The "not a recording" row carries a script tag in its content, and the reason shown to
        // players must not echo it.
        Assert.DoesNotContain("<script>", why);

        // Every row has its own server with this one submission, so a total of 0 means that the
        // forgery was not ranked.
        var top = await c.GetFromJsonAsync<JsonElement>("/v1/leaderboards/leaderboard_rondivex/top");
        Assert.Equal(0, top.GetProperty("total").GetInt64());
        var around = await c.GetFromJsonAsync<JsonElement>($"/v1/leaderboards/leaderboard_rondivex/around/{player.GetProperty("playerId").GetString()}");
        // The route still succeeds for a player without a rank, as GetFromJsonAsync would throw
        // otherwise; the player is simply null.
        Assert.Equal(JsonValueKind.Null, around.GetProperty("player").ValueKind);
        // The server is still there for everyone else.
        Assert.Equal(HttpStatusCode.OK, (await c.GetAsync("/health")).StatusCode);
    }
}
