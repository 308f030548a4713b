/*
 * Checks the server's achievement endpoints over HTTP with two signed-in players, in one test
 * whose steps build on each other. Progress is first raised by per cent, then by counted steps,
 * then refused requests are tried, and at the end the public list is read. The counts and shares
 * in that list follow from the earlier steps, so adding a player or an unlock changes the numbers
 * expected at the end.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Rondivex.Server.Tests;

public class AchievementTests
{
    [Fact]
    public async Task Progress_only_goes_up_increments_count_once_and_the_share_is_of_all_players()
    {
        using var server = new TestServer();
        var (a, pa) = await server.SignedIn("ANN");
        var (b, pb) = await server.SignedIn("BOB");
        // The path is bound to ANN's player id; that is why BOB's client using it further down is
        // refused.
        string A(string achievement) => $"/v1/players/{pa.GetProperty("playerId").GetString()}/achievements/{achievement}";

        // For calls that must succeed, as it checks for OK before reading the body; the refused
        // ones below call the client directly.
        async Task<JsonElement> Put(HttpClient c, string path, object body)
        {
            var r = await c.PutAsJsonAsync(path, body);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return await r.Content.ReadFromJsonAsync<JsonElement>();
        }

        // 40 per cent is stored but does not unlock.
        Assert.False((await Put(a, A("achievement_out_of_shield"), new { percent = 40.0 })).GetProperty("unlocked").GetBoolean());
        // A lower value is accepted but changes nothing: after 40, sending 10 still answers 40.
        Assert.Equal(40.0, (await Put(a, A("achievement_out_of_shield"), new { percent = 10.0 })).GetProperty("percent").GetDouble());
        var unlocked = await Put(a, A("achievement_out_of_shield"), new { percent = 100.0 });
        Assert.True(unlocked.GetProperty("unlocked").GetBoolean());
        // Sending 100 per cent again keeps the first unlocking time, so a resend cannot move it.
        Assert.Equal(unlocked.GetProperty("unlockedAt").GetString(), (await Put(a, A("achievement_out_of_shield"), new { percent = 100.0 })).GetProperty("unlockedAt").GetString());

        // Steps add up, a resent increment (the same request id) counts once.
        var request = Guid.NewGuid();
        // This increment has an id of its own, so the next one adds to it: 600 + 400 = 1000.
        Assert.Equal(600, (await Put(a, A("achievement_how_many_swallow_objects"), new { increment = 600, requestId = Guid.NewGuid() })).GetProperty("steps").GetInt64());
        Assert.Equal(1000, (await Put(a, A("achievement_how_many_swallow_objects"), new { increment = 400, requestId = request })).GetProperty("steps").GetInt64());
        // Same id, same body: the answer repeats the total of 1000, where counting it twice would
        // give 1400. It also shows the achievement unlocked.
        var resent = await Put(a, A("achievement_how_many_swallow_objects"), new { increment = 400, requestId = request });
        Assert.Equal(1000, resent.GetProperty("steps").GetInt64());
        Assert.True(resent.GetProperty("unlocked").GetBoolean());

        // BOB's token is valid but belongs to another player, hence Forbidden and not
        // Unauthorized.
        Assert.Equal(HttpStatusCode.Forbidden, (await b.PutAsJsonAsync(A("achievement_out_of_shield"), new { percent = 100.0 })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await a.PutAsJsonAsync(A("achievement_made_up"), new { percent = 100.0 })).StatusCode);
        // Per cent above 100 is refused, not cut down to 100.
        Assert.Equal(HttpStatusCode.BadRequest, (await a.PutAsJsonAsync(A("achievement_out_of_shield"), new { percent = 101.0 })).StatusCode);
        // This achievement is reported in per cent, so an increment does not fit it; the body also
        // carries no request id.
        Assert.Equal(HttpStatusCode.BadRequest, (await a.PutAsJsonAsync(A("achievement_out_of_shield"), new { increment = 3 })).StatusCode);

        // Read with a client that has not signed in: the list needs no token.
        var list = await server.Client().GetFromJsonAsync<JsonElement>("/v1/achievements");
        Assert.Equal(2, list.GetProperty("players").GetInt64());
        var all = list.GetProperty("achievements").EnumerateArray().ToDictionary(x => x.GetProperty("achievementId").GetString()!);
        Assert.Equal(13, all.Count);
        // ANN is one of two players, so 1 / 2 = 0.5. BOB counts although he has no progress at
        // all, and his refused request above must not have raised the share.
        Assert.Equal(0.5, all["achievement_out_of_shield"].GetProperty("share").GetDouble());
        Assert.Equal(1, all["achievement_how_many_swallow_objects"].GetProperty("unlockedCount").GetInt64());
        // Achievements nobody has touched are listed too, with a count of zero.
        Assert.Equal(0, all["achievement_15_level_cross"].GetProperty("unlockedCount").GetInt64());
        _ = pb;
    }
}
