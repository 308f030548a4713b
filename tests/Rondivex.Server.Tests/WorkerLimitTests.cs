using System.Net;

namespace Rondivex.Server.Tests;

/// <summary>A worker that never answers is stopped at the time limit; one that keeps failing is tried again a few times, then the score is rejected; workers run below the server's priority.</summary>
public class WorkerLimitTests
{
    public static TheoryData<string, string, string> Workers => new()
    {
        // what the worker does (a shell command in place of the replay), extra settings, the reason
        { "exec sleep 600", "Games:VerifyTimeoutSeconds=1", "took longer than 1 s" },
        // a worker that had its time but not on a processor (crowded out) goes on and is heard
        { "sleep 3; " + Echo("answered late"), "Games:VerifyTimeoutSeconds=2", "answered late" },
        { "exit 7", "Games:MaxAttempts=2", "the worker failed 2 times" },
        // a worker runs below the server's priority, its wrapper with it (the verdict reports the niceness)
        { Echo("niceness $(nice)"), "Games:VerifierNice=10", "niceness " + Math.Min(19, OwnNiceness() + 10) },
        { Echo("niceness $(nice)"), "Games:VerifierNice=0", "niceness " + OwnNiceness() },
    };

    /// <summary>A shell command that answers as a worker: a rejection with this reason.</summary>
    static string Echo(string reason) => "echo \"{\\\"verified\\\":false,\\\"reason\\\":\\\"" + reason + "\\\"}\"";

    /// <summary>This process's nice value, field 19 of /proc/self/stat (counted after the program's name, which may hold spaces).</summary>
    static int OwnNiceness() => int.Parse(File.ReadAllText("/proc/self/stat").Split(')')[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[16], System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Workers))]
    public async Task Workers_are_held_to_their_limits(string command, string setting, string reason)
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
