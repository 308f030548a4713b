/*
 * Checks over HTTP how player accounts, bearer tokens, link codes and rate limits behave, with a
 * fresh TestServer per test so that accounts, log lines and request counts don't mix. SignedIn
 * gives a test its client together with the JSON of the player, from which the id, tag and token
 * are read. The tests then act through the public routes, and go behind them only for what HTTP
 * can't show: the expiry of a code, the captured log lines and the raw bytes of the database
 * files.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Rondivex.Server.Tests;

/// <summary>Players, their tokens and link codes.</summary>
public class PlayerTests
{
    [Fact]
    public async Task Two_players_may_share_a_name_and_are_told_apart_by_their_tags_and_tokens()
    {
        using var server = new TestServer();
        var (_, a) = await server.SignedIn("SAM");
        var (_, b) = await server.SignedIn("SAM");
        Assert.NotEqual(a.GetProperty("playerId").GetString(), b.GetProperty("playerId").GetString());
        Assert.NotEqual(a.GetProperty("tag").GetString(), b.GetProperty("tag").GetString());
        // Read as a string, since GetString throws on a JSON number; leading zeros therefore
        // survive, as in "0042".
        Assert.Matches("^[0-9]{4}$", a.GetProperty("tag").GetString());
        Assert.NotEqual(a.GetProperty("token").GetString(), b.GetProperty("token").GetString());
        // 256 random bits: 43 characters of URL-safe base 64 after the prefix.
        Assert.Matches("^rdx_[A-Za-z0-9_-]{43}$", a.GetProperty("token").GetString());
    }

    [Fact]
    public async Task A_link_code_signs_a_second_computer_in_as_the_same_player_once()
    {
        using var server = new TestServer();
        var (first, player) = await server.SignedIn("KIM");
        var codeAnswer = await first.PostAsync("/v1/players/link-codes", null);
        Assert.Equal(HttpStatusCode.Created, codeAnswer.StatusCode);
        var code = (await codeAnswer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString()!;
        // Two groups of four joined by a dash, nine characters in all; 0 and 1 lie outside the
        // pattern.
        Assert.Matches("^[2-9A-Z]{4}-[2-9A-Z]{4}$", code);

        var second = server.Client();
        // Typed by hand: lower case, without the dash.
        var linked = await second.PostAsJsonAsync("/v1/players/link", new { code = code.Replace("-", "").ToLowerInvariant() });
        Assert.Equal(HttpStatusCode.OK, linked.StatusCode);
        var same = await linked.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(player.GetProperty("playerId").GetString(), same.GetProperty("playerId").GetString());
        Assert.NotEqual(player.GetProperty("token").GetString(), same.GetProperty("token").GetString());

        // The new token works for the same player; the code is used up.
        second.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", same.GetProperty("token").GetString());
        // The bearer is the new token while the path names the player's id, so an OK shows that
        // the token acts for that very player.
        var unlock = await second.PutAsJsonAsync($"/v1/players/{same.GetProperty("playerId").GetString()}/achievements/achievement_15_level_cross", new { percent = 100.0 });
        Assert.Equal(HttpStatusCode.OK, unlock.StatusCode);
        // Sent here in its printed form, though it was redeemed in lower case without the dash:
        // both spellings must lead to the same used code to give 410.
        Assert.Equal(HttpStatusCode.Gone, (await server.Client().PostAsJsonAsync("/v1/players/link", new { code })).StatusCode);

        // A code that has run out of time is refused as well.
        var late = await first.PostAsync("/v1/players/link-codes", null);
        var lateCode = (await late.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString()!;
        using (var scope = server.Services.CreateScope())
        {
            // ExecuteUpdateAsync writes straight to the database without SaveChanges. The filter
            // takes only unused codes, so lateCode is still unredeemed and its 410 below can come
            // only from the expiry, set just before the present.
            var db = scope.ServiceProvider.GetRequiredService<Data.GamesDb>();
            await db.LinkCodes.Where(c => c.UsedUs == null).ExecuteUpdateAsync(u => u.SetProperty(c => c.ExpiresUs, Clock.NowUs() - 1));
        }
        Assert.Equal(HttpStatusCode.Gone, (await server.Client().PostAsJsonAsync("/v1/players/link", new { code = lateCode })).StatusCode);
    }

    [Fact]
    public async Task Tokens_and_link_codes_appear_in_no_log_line_and_only_as_hashes_in_the_database()
    {
        using var server = new TestServer();
        var (c, player) = await server.SignedIn("QUIET");
        string token = player.GetProperty("token").GetString()!;
        var code = (await (await c.PostAsync("/v1/players/link-codes", null)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetString()!;
        // This submission, the unknown achievement and the linking below send both tokens and the
        // code through several routes, refused input included, before the log is searched.
        await TestServer.Submit(c, 1, TestRecordings.Gzip("{}"));
        await c.PutAsJsonAsync($"/v1/players/{player.GetProperty("playerId").GetString()}/achievements/nope", new { percent = 1.0 });
        var linked = await (await server.Client().PostAsJsonAsync("/v1/players/link", new { code })).Content.ReadFromJsonAsync<JsonElement>();
        string second = linked.GetProperty("token").GetString()!;

        // Without this, an empty log would pass the search below and prove nothing.
        Assert.NotEmpty(server.LogLines);
        // The slice token[4..20] is the 16 characters after "rdx_", so a log line holding just the
        // start of a token is caught too.
        foreach (var secret in new[] { token, second, token[4..20], code, code.Replace("-", "") })
            Assert.DoesNotContain(server.LogLines, l => l.Contains(secret, StringComparison.Ordinal));
        // The pattern also takes in side files such as the games.db-wal that SQLite keeps in WAL
        // mode, where recent writes may sit before they reach the main file.
        var file = Directory.GetFiles(server.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<GamesSettings>>().Value.DataDir!, "games.db*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal));
        foreach (var f in file)
        {
            var bytes = await File.ReadAllBytesAsync(f);
            // Searching the raw bytes covers every table and page without knowing the schema; -1
            // means not found.
            Assert.Equal(-1, bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(token)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(second)));
        }
    }

    [Fact]
    public async Task Requests_beyond_the_limits_per_address_and_per_token_get_429_with_retry_after()
    {
        using var server = new TestServer(new()
        {
            ["Games:RateLimits:AccountsPerAddressPerHour"] = "3",
            ["Games:RateLimits:SubmissionsPerTokenPerMinute"] = "2",
        });
        var c = server.Client();
        // With a limit of 3, P0 to P2 use up the allowance of the address and the fourth request,
        // P9, is the one refused.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Created, (await c.PostAsJsonAsync("/v1/players", new { name = "P" + i })).StatusCode);
        var refused = await c.PostAsJsonAsync("/v1/players", new { name = "P9" });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter != null, "no Retry-After");
        Assert.Equal("application/problem+json", refused.Content.Headers.ContentType?.MediaType);

        // The first server has no account allowance left for this address, so signing in two
        // players takes a second server with counts of its own.
        using var other = new TestServer(new() { ["Games:RateLimits:SubmissionsPerTokenPerMinute"] = "2" });
        var (a, _) = await other.SignedIn("A");
        var (b, _) = await other.SignedIn("B");
        var tiny = TestRecordings.Gzip("{}");
        // With a limit of 2, the first two submissions pass and the third gets 429. The content
        // doesn't matter: "{}" is no finished run, yet it is accepted for a later decision and
        // counts.
        Assert.Equal(HttpStatusCode.Accepted, (await TestServer.Submit(a, 1, tiny)).status);
        Assert.Equal(HttpStatusCode.Accepted, (await TestServer.Submit(a, 1, tiny)).status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await TestServer.Submit(a, 1, tiny)).status);
        // Another token from the same address still gets through.
        Assert.Equal(HttpStatusCode.Accepted, (await TestServer.Submit(b, 1, tiny)).status);
    }
}
