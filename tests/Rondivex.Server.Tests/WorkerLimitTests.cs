using System.Net;

namespace Rondivex.Server.Tests;

/// <summary>A worker that never answers is stopped at the time limit; one that keeps failing is tried again a few times, then the score is rejected.</summary>
public class WorkerLimitTests
{
    public static TheoryData<string, string, string> Workers => new()
    {
        // what the worker does (a shell command in place of the replay), extra settings, the reason
        { "exec sleep 600", "Games:VerifyTimeoutSeconds=2", "took longer than 2 s" },
        { "exit 7", "Games:MaxAttempts=2", "the worker failed 2 times" },
    };

    [Theory]
    [MemberData(nameof(Workers))]
    public async Task A_worker_that_does_not_answer_cannot_hold_a_score_forever(string command, string setting, string reason)
    {
        var (key, value) = (setting.Split('=')[0], setting.Split('=')[1]);
        using var server = new TestServer(new()
        {
            ["Games:VerifierWrapper:0"] = "sh",
            ["Games:VerifierWrapper:1"] = "-c",
            ["Games:VerifierWrapper:2"] = command,
            ["Games:VerifierWrapper:3"] = "sh",
            [key] = value,
        });
        var (c, _) = await server.SignedIn("SLOW");
        var (status, body) = await TestServer.Submit(c, 1, TestRecordings.Gzip("{}"));
        Assert.Equal(HttpStatusCode.Accepted, status);
        var state = await server.Decided(c, body.GetProperty("scoreId").GetString()!);
        Assert.Equal("rejected", state.GetProperty("status").GetString());
        Assert.Contains(reason, state.GetProperty("reason").GetString());
    }
}
