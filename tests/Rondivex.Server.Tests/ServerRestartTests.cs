/*
 * Kills a real server process in the middle of a replay and starts another on the same data
 * folder, which must pick the score up and verify it once. The folder is all that passes from the
 * first process to the second, and the log lines read through WaitFor tell the test how far each
 * has come. In between, an in-process TestServer tries to open the same folder and must be turned
 * away.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Rondivex.Server.Tests;

/// <summary>The server process dies while a score is being replayed; started again, it finishes the job, and the score is verified once.</summary>
public class ServerRestartTests
{
    [Fact]
    public async Task A_server_killed_during_a_verification_verifies_the_score_once_after_its_restart()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-restart-").FullName;
        try
        {
            string scoreId;
            // The first server's worker never answers: a wrapper that waits for as long as its server lives.
            using (var first = await ServerProcess.Start(data,
                "--Games:VerifierWrapper:0=sh", "--Games:VerifierWrapper:1=-c", "--Games:VerifierWrapper:2=while kill -0 $PPID 2>/dev/null; do sleep 0.2; done", "--Games:VerifierWrapper:3=sh"))
            {
                using var c = first.Client();
                var player = await (await c.PostAsJsonAsync("/v1/players", new { name = "PHOENIX" })).Content.ReadFromJsonAsync<JsonElement>();
                c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.GetProperty("token").GetString());
                var (status, body) = await TestServer.Submit(c, 1, TestRecordings.Finish(1));
                Assert.Equal(HttpStatusCode.Accepted, status);
                scoreId = body.GetProperty("scoreId").GetString()!;
                // Waiting for this line puts the kill after the replay has begun; killing earlier
                // could leave a score that was never tried.
                await first.WaitFor(l => l.Contains($"replaying score {scoreId} (try 1)", StringComparison.Ordinal));
                first.Kill();
                Assert.DoesNotContain(first.Seen, l => l.Contains($"score {scoreId} verified", StringComparison.Ordinal));
            }

            // Started without the wrapper settings, so this time the worker can answer.
            using var second = await ServerProcess.Start(data);
            // The file is this process's alone now: a second server on it stops at once, saying why.
            using (var intruder = new TestServer(new() { ["Games:DataDir"] = data }))
            {
                // The host is built and started when the first client is asked for, which is why
                // the exception surfaces here and not in the constructor.
                var refused = Assert.Throws<InvalidOperationException>(() => intruder.CreateClient());
                Assert.Contains("another server process is using the SQLite database", refused.Message);
            }
            // "try 2" shows that the count of attempts outlived the kill. WaitFor consumes lines
            // as it reads, so the two waits must stay in the order the server logs them.
            await second.WaitFor(l => l.Contains($"replaying score {scoreId} (try 2)", StringComparison.Ordinal));
            await second.WaitFor(l => l.Contains($"score {scoreId} verified", StringComparison.Ordinal));
            using var client = second.Client();
            var state = await client.GetFromJsonAsync<JsonElement>($"/v1/scores/{scoreId}");
            Assert.Equal("verified", state.GetProperty("status").GetString());
            var top = await client.GetFromJsonAsync<JsonElement>("/v1/leaderboards/leaderboard_rondivex/top");
            Assert.Equal(1, top.GetProperty("total").GetInt64());
            Assert.Single(top.GetProperty("entries").EnumerateArray());
            // Seen holds the lines read up to the one the last wait returned, and exactly one of
            // them may report this score verified.
            Assert.Single(second.Seen, l => l.Contains($"score {scoreId} ", StringComparison.Ordinal) && l.Contains("verified", StringComparison.Ordinal));
        }
        finally
        {
            // Pooled connections of this test process can keep the database file open after their
            // server is gone, so they are closed before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }
}
