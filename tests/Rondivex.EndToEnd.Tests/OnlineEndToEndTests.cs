using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Rondivex.Engine;
using Rondivex.Playtester;

namespace Rondivex.EndToEnd.Tests;

/// <summary>
/// The game's program, headless, against the games server's program on loopback: the player signs in, plays ball
/// level 1 to the finish, and the score the game sends with the attempt's recording is verified by the server's
/// replay and appears in the world's top; the same recording with one input changed is rejected.
/// </summary>
public class OnlineEndToEndTests
{
    /// <summary>
    /// A finish of ball level <paramref name="level"/> as the game is then told to play it: the seed of the pilot's
    /// first finishing layout (arrow keys only) and its key presses as scenario lines, from the scene's load on.
    /// Made now by this build, so a change of the game never leaves a stale input behind.
    /// </summary>
    static (int seed, string keys) FinishInput(int level)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var played = LevelPlay.Play(level, seed, keysOnly: true);
            if (played.Finished && played.Recording is { } r) return (seed, KeyLines(r));
        }
        throw new InvalidOperationException($"the pilot finished none of 20 layouts of level {level}");
    }

    static string KeyLines(Recording r)
    {
        var sb = new StringBuilder();
        var held = new HashSet<Key>();
        int idle = 0;
        foreach (var frame in r.Frames)
        {
            var now = (frame.Input.KeysHeld ?? Array.Empty<Key>()).ToHashSet();
            if (!now.SetEquals(held))
            {
                if (idle > 0) sb.Append("frames ").Append(idle).Append('\n');
                idle = 0;
                foreach (var k in held.Except(now)) sb.Append("key up ").Append(k).Append('\n');
                foreach (var k in now.Except(held)) sb.Append("key down ").Append(k).Append('\n');
                held = now;
            }
            idle++;
        }
        if (idle > 0) sb.Append("frames ").Append(idle).Append('\n');
        foreach (var k in held) sb.Append("key up ").Append(k).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public async Task A_finished_level_is_verified_by_the_servers_replay_and_ranked_and_an_altered_recording_is_rejected()
    {
        var (seed, keys) = FinishInput(1);
        using var server = await ServerProcess.StartAsync();
        var data = Directory.CreateTempSubdirectory("rondivex-e2e-game-").FullName;
        try
        {
            // The player signs in at the launcher, then starts the game again (a fresh run: the level must start on the
            // clock the pilot's input was made on) and plays level 1 signed out; opening the leaderboard signs the
            // remembered player in without asking, and the score that waited goes up with its recording.
            string scenario = $"""
                ads fill 0
                load Splash
                frames 3
                send Leaderboard OpenLEaderboard
                frames 2
                games type PILOT
                send SignInDialog Confirm
                settle 60
                frames 3
                expect log "Authentication successful"
                restart
                ads fill 0
                seed {seed.ToString(CultureInfo.InvariantCulture)}
                load TumblarScene
                {keys}
                until pref int LevelNo == 2 within 60
                expect call OnlineGames.LastScoreState() == ""
                send Leaderboard OpenLEaderboard
                settle 60
                frames 3
                await call OnlineGames.LastScoreState() == verified within 240
                """;
            var (code, output) = GameProcess.Run(data, server.Address, scenario);
            Assert.True(code == 0, $"the game's scenario failed ({code}):\n{output}\n--- server ---\n{server.Output}");

            var top = await server.Get("v1/leaderboards/leaderboard_rondivex/top?count=10");
            var entry = Assert.Single(top.GetProperty("entries").EnumerateArray());
            Assert.Equal(("PILOT", 1), (entry.GetProperty("name").GetString(), entry.GetProperty("score").GetInt32()));

            // The token is where the game keeps it without a keyring (a file only the user reads), and in no log line.
            var tokens = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "games-tokens.json"))).RootElement.GetProperty("tokens");
            string token = tokens[0].GetProperty("token").GetString()!;
            Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(data, "rondivex.log")));
            Assert.DoesNotContain(token, server.Output);

            // The same attempt with one key press moved by a few frames: the replay no longer ends as recorded.
            var verified = await server.Http.GetByteArrayAsync($"v1/replays/{entry.GetProperty("scoreId").GetString()}");
            var altered = Recording.FromBytes(verified)!;
            int press = altered.Frames.FindIndex(f => f.Input.KeysHeld is { Length: > 0 });
            for (int i = press; i < press + 6; i++) altered.Frames[i] = altered.Frames[i] with { Input = altered.Frames[press - 1].Input };
            using var signedIn = new HttpClient { BaseAddress = server.Address };
            signedIn.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var sent = await signedIn.PostAsJsonAsync("v1/scores", new { submissionId = Guid.NewGuid(), leaderboardId = "leaderboard_rondivex", score = 1, recording = Convert.ToBase64String(altered.ToBytes()) });
            Assert.Equal(HttpStatusCode.Accepted, sent.StatusCode);
            string scoreId = (await sent.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("scoreId").GetString()!;
            var decided = await server.Until($"v1/scores/{scoreId}", s => s.GetProperty("status").GetString() != "pending", "the altered recording decided");
            Assert.Equal("rejected", decided.GetProperty("status").GetString());
            Assert.False(string.IsNullOrEmpty(decided.GetProperty("reason").GetString()));
            Assert.Single((await server.Get("v1/leaderboards/leaderboard_rondivex/top?count=10")).GetProperty("entries").EnumerateArray());
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
