using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Rondivex.Server.Verification;

namespace Rondivex.Server.Tests;

/// <summary>
/// The server in memory on a fresh SQLite database of its own, with its real verification workers. Settings
/// may be changed per test ("Games:NAME" = value); every log line is kept, so tests can look for what must
/// never be written.
/// </summary>
public sealed class TestServer : WebApplicationFactory<Program>
{
    readonly string dataDir = Directory.CreateTempSubdirectory("rondivex-server-test-").FullName;
    readonly Dictionary<string, string?> settings;
    readonly ConcurrentDictionary<long, TaskCompletionSource<JobOutcome>> decided = new();
    public readonly ConcurrentQueue<string> LogLines = new();

    public TestServer(Dictionary<string, string?>? settings = null)
    {
        this.settings = new Dictionary<string, string?>
        {
            ["Games:DataDir"] = dataDir,
            ["Games:Verifiers"] = "4",
            ["Games:VerifyTimeoutSeconds"] = "120",
            // The suite shares its machine: workers below its priority would wait for everyone else's work.
            ["Games:VerifierNice"] = "0",
        };
        foreach (var (k, v) in settings ?? new()) this.settings[k] = v;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in settings) builder.UseSetting(k, v);
        builder.ConfigureLogging(l => l.AddProvider(new KeepingLoggerProvider(LogLines)));
    }

    VerificationService Verifier => Services.GetRequiredService<VerificationService>();

    public HttpClient Client()
    {
        var c = CreateClient();
        Verifier.Finished -= Note;
        Verifier.Finished += Note;
        return c;
    }

    void Note(JobOutcome o)
    {
        if (o.Decided || !o.Verdict.Retry) decided.GetOrAdd(o.ScoreId, _ => new()).TrySetResult(o);
    }

    /// <summary>Creates a player and gives a client signed in as it.</summary>
    public async Task<(HttpClient client, JsonElement player)> SignedIn(string name = "ALEX")
    {
        var c = Client();
        var r = await c.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        var player = await r.Content.ReadFromJsonAsync<JsonElement>();
        c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.GetProperty("token").GetString());
        return (c, player);
    }

    /// <summary>Submits a score with its recording; the answer's status and body.</summary>
    public static async Task<(System.Net.HttpStatusCode status, JsonElement body)> Submit(HttpClient c, long score, byte[] recording, Guid? submission = null, string leaderboard = "leaderboard_rondivex")
    {
        var r = await c.PostAsJsonAsync("/v1/scores", new { submissionId = submission ?? Guid.NewGuid(), leaderboardId = leaderboard, score, recording = Convert.ToBase64String(recording) });
        return (r.StatusCode, await r.Content.ReadFromJsonAsync<JsonElement>());
    }

    /// <summary>Waits until the workers have decided the score (a signal from the verification service, not a poll), then reads it through the API.</summary>
    public async Task<JsonElement> Decided(HttpClient c, string scoreId)
    {
        var state = await c.GetFromJsonAsync<JsonElement>($"/v1/scores/{scoreId}");
        if (state.GetProperty("status").GetString() != "pending") return state;
        long id = await InternalId(scoreId);
        var wait = decided.GetOrAdd(id, _ => new());
        // Decided between the read above and now: the signal has been missed, the state is already there.
        state = await c.GetFromJsonAsync<JsonElement>($"/v1/scores/{scoreId}");
        if (state.GetProperty("status").GetString() != "pending") return state;
        // A generous bound, only so that a broken worker fails the test instead of hanging it.
        await wait.Task.WaitAsync(TimeSpan.FromMinutes(5));
        return await c.GetFromJsonAsync<JsonElement>($"/v1/scores/{scoreId}");
    }

    async Task<long> InternalId(string publicId)
    {
        using var scope = Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<Data.GamesDb>();
        return await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.FirstAsync(db.Scores.Where(s => s.PublicId == publicId).Select(s => s.Id));
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}

sealed class KeepingLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Keeper(categoryName, lines);

    public void Dispose() { }

    sealed class Keeper(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(category + ": " + formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}
