/*
 * Tests the connection's outbox on its own, without running the game: reports are queued, the
 * server or the database file is made to fail, and the checks look at the report's state, at Idle
 * and at what the server counted. Connect opens a signed-in connection over the test's folder, and
 * calling it again after disposing the first stands for a restart, since the outbox table carries
 * over. The connection works on its own threads, so outcomes are awaited with Eventually. A report
 * counts as done only when the server's answer is known and also written to the file.
 */
using Microsoft.Data.Sqlite;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.services.online;

/// <summary>
/// The outbox against a server that is away, hangs, answers 500 or nonsense, forgets everything, and a
/// saved-values file another program has locked: every report arrives, and arrives once.
/// </summary>
public sealed class OutboxTests : IDisposable
{
    readonly TempFolder data = new();
    readonly FakeGamesServer server = new();
    /// <summary>
    /// Registered at the server directly, so the tests have an id and a token without going through
    /// a sign-in.
    /// </summary>
    readonly FakeGamesServer.Player player;
    string Prefs => Path.Combine(data.Path, SqlitePreferencesStore.FileName);

    public OutboxTests()
    {
        Log.EchoToConsole = false;
        // The log is static and shared by tests; emptying it makes Log.Contains find only lines
        // written from here on.
        Log.ClearMemory();
        player = server.AddPlayer("ADA");
    }

    // Tries come quickly here; the waits are on outcomes only, with a generous limit.
    static readonly Backoff Quick = new() { First = TimeSpan.FromMilliseconds(20), Longest = TimeSpan.FromMilliseconds(200) };

    /// <summary>
    /// The caller owns the result and must dispose it before connecting again to imitate a restart.
    /// SignedIn hands over the player's token at once, so queued reports can go out immediately.
    /// </summary>
    GamesConnection Connect()
    {
        var c = new GamesConnection(server.Uri, new FileTokenVault(data.Path), new SqliteSavedMessages(Prefs, OnlineGames.OutboxTable), backoff: Quick, polling: Quick);
        c.SignedIn(player.Id, player.Token);
        return c;
    }

    static OnlineReport Score(string account, long score = 3) =>
        new() { Kind = OnlineReport.ScoreKind, Account = account, Board = GPGSIds.leaderboard_rondivex, Score = score, Recording = new byte[] { 1, 2, 3 } };

    /// <summary>
    /// Only sleeps between looks: unlike in the game's tests there are no frames to step.
    /// </summary>
    static void Eventually(Func<bool> condition, string what)
    {
        // A bound only so that a broken flow fails instead of hanging; a loaded machine takes seconds for a few answers.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!condition())
        {
            if (DateTime.UtcNow > until) Assert.Fail("never happened: " + what);
            Thread.Sleep(10);
        }
    }

    [Theory]
    [InlineData("away")]
    [InlineData("500")]
    [InlineData("garbage")]
    public void A_report_made_while_the_server_fails_arrives_once_when_it_answers(string fault)
    {
        if (fault == "away") server.GoAway();
        else server.Mood = fault == "500" ? ServerMood.Error500 : ServerMood.Garbage;
        using var c = Connect();
        c.Queue(Score(player.Id));
        c.Queue(new OnlineReport { Kind = OnlineReport.ProgressKind, Account = player.Id, Achievement = GPGSIds.achievement_15_level_cross, Percent = 100 });
        // Away is null while the server answers and holds the text of the trouble otherwise.
        Eventually(() => c.Away != null, "the connection noticing the server fails");
        // Requests counts what reaches the server, which is nothing while it is away, so the
        // number of tries can be awaited for the other two faults only.
        if (fault != "away") Eventually(() => server.Requests >= 3, "several tries");
        // An error or an unreadable answer must not be taken for success, even if the server has
        // already stored the score.
        Assert.Equal(OnlineReport.Queued, c.LastScore(player.Id)!.State);

        if (fault == "away") server.ComeBack();
        server.Mood = ServerMood.Normal;
        Eventually(() => c.LastScore(player.Id)!.State == OnlineReport.Pending && c.Idle, "the score taken");
        Assert.Single(server.Scores);          // a nonsense answer came after the work was done: the resends counted once
        Assert.Equal(3, server.Scores[0].Value);
        Assert.Equal(new byte[] { 1, 2, 3 }, server.Scores[0].Recording);
        Assert.Equal(100, server.Achievements[(player.Id, GPGSIds.achievement_15_level_cross)]);
        Assert.Null(c.Away);
        Assert.True(Log.Contains("answers again"));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Text.Contains(player.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_hanging_server_times_out_and_the_tries_that_hung_count_once()
    {
        // The timeout is static, so the old value is put back in the finally block; otherwise 300
        // ms would apply to later tests too.
        var timeout = GamesApi.UploadTimeout;
        GamesApi.UploadTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            server.Mood = ServerMood.Hang;
            using var c = Connect();
            c.Queue(Score(player.Id));
            // A held request stays counted after the client has given up on it, so a count of two
            // proves that a second try was made.
            Eventually(() => server.Hanging >= 2, "a second try after the first gave no answer in time");
            Assert.StartsWith("no answer within", c.Away);
            server.Mood = ServerMood.Normal;
            server.Release();
            // Also waits until no request is held any more: a released old try could otherwise
            // still add a second score after the count was checked.
            Eventually(() => c.LastScore(player.Id)!.State == OnlineReport.Pending && c.Idle && server.Hanging == 0, "the score taken");
            Assert.True(server.Requests >= 2);
            Assert.Single(server.Scores);
        }
        finally { GamesApi.UploadTimeout = timeout; }
    }

    [Fact]
    public void A_locked_saved_values_file_holds_up_nothing_and_takes_the_reports_once_it_is_free()
    {
        // Creates the outbox table while the file is still free; the connection opened under the
        // lock then finds it in place.
        using (var c = Connect()) Eventually(() => c.Idle, "the outbox table made");
        // Another program holds the write lock, as the sqlite3 tool's BEGIN IMMEDIATE does.
        var holder = new SqliteConnection($"Data Source={Prefs};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without a write, and holds it
            // until the transaction ends. Others can still read but not write.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        using var connection = Connect();
        connection.Queue(Score(player.Id, 7));
        Eventually(() => server.Scores.Count == 1, "the score sent although it could not be kept yet");
        Eventually(() => Log.Contains("are kept in memory and written when the file takes them"), "the lock noticed");
        // The score has been sent, but its record is not in the file yet, so the outbox must not
        // claim to be finished.
        Assert.False(connection.Idle);

        // Closing the connection rolls back its open transaction and frees the lock. Pooling is
        // off for it, so the close is real and not just a return to a pool.
        holder.Dispose();
        Eventually(() => connection.Idle, "the outbox written");
        // Read through a separate object, so the check sees what is in the file and not what the
        // connection has in memory. The state must be there too: a score kept as queued would be
        // sent again at the next start.
        var kept = new SqliteSavedMessages(Prefs, OnlineGames.OutboxTable).Load()!;
        var report = OnlineReport.FromMessage(Assert.Single(kept))!;
        Assert.Equal((7, OnlineReport.Pending), (report.Score, report.State));
        Assert.Single(server.Scores);
    }

    [Fact]
    public void What_waited_survives_a_restart_of_the_game_and_of_the_server()
    {
        server.GoAway();
        using (var first = Connect())
        {
            first.Queue(Score(player.Id, 5));
            // Waits until the report has a counted try, so that the restart meets one that has
            // already failed, not a fresh one.
            Eventually(() => first.Away != null && !first.Snapshot().Any(r => r.Tries == 0), "a failed try, kept");
        }
        // The game starts again and the server is back: the report kept from the last run goes up.
        server.ComeBack();
        using (var second = Connect())
        {
            // Nothing is queued on this connection: the score can only come from the table the
            // first one left.
            Eventually(() => second.LastScore(player.Id)?.State == OnlineReport.Pending && second.Idle, "the kept score taken");
            Assert.Single(server.Scores);
            string firstId = server.Scores[0].Id;

            // The server's scores were reset: it no longer knows the score, which goes up again, once.
            server.Forget();
            second.Nudge();
            // A new id, different from the first, shows that the score was really stored again.
            // The resend is possible because the recording is kept until the score is verified.
            Eventually(() => server.Scores.Count == 1 && second.LastScore(player.Id)?.ScoreId is { } id && id != firstId && second.Idle, "the score sent again");
            server.SetStatus(second.LastScore(player.Id)!.ScoreId, "verified");
            second.Nudge();
            Eventually(() => second.LastScore(player.Id)!.State == OnlineReport.Verified, "the verification seen");
            Assert.Null(second.Snapshot().Single().Recording);   // no longer needed once verified
        }
    }

    [Fact]
    public void An_answer_lost_before_the_game_ended_is_counted_once_at_the_next_start()
    {
        server.Mood = ServerMood.Garbage;   // the server does the work, the answer does not come back
        using (var first = Connect())
        {
            first.Queue(Score(player.Id, 9));
            // Both sides are needed: the server has the score, and the game has noted a try
            // without a usable answer. Ending earlier would not leave an answer lost.
            Eventually(() => server.Scores.Count == 1 && first.Snapshot().Single().Tries > 0, "the score taken but unanswered");
        }
        server.Mood = ServerMood.Normal;
        using var second = Connect();
        Eventually(() => second.LastScore(player.Id)?.State == OnlineReport.Pending && second.Idle, "the resend answered");
        // The resend after the restart must be recognised as the same submission; counted as new,
        // it would make two scores.
        Assert.Single(server.Scores);
    }

    [Fact]
    public void Reports_made_while_signed_out_wait_and_become_the_next_players()
    {
        // Built by hand because Connect would sign in at once, and this test needs a connection
        // without a player.
        using var c = new GamesConnection(server.Uri, new FileTokenVault(data.Path), new SqliteSavedMessages(Prefs, OnlineGames.OutboxTable), backoff: Quick, polling: Quick);
        c.Queue(Score(""));
        c.Queue(new OnlineReport { Kind = OnlineReport.ProgressKind, Achievement = GPGSIds.achievement_out_of_shield, Percent = 40 });
        c.Queue(new OnlineReport { Kind = OnlineReport.ProgressKind, Achievement = GPGSIds.achievement_out_of_shield, Percent = 60 });
        // Idle here means written to the file, not sent: with nobody signed in there is no one to
        // send the reports for.
        Eventually(() => c.Idle, "the reports kept");
        Assert.Empty(server.Scores);
        // Three reports were queued: the score stays, and 40 and 60 per cent of the same
        // achievement merge into one report of 60.
        Assert.Equal(2, c.Snapshot().Count);   // progress only goes up: the two became one

        c.SignedIn(player.Id, player.Token);
        // Signing in gives the reports without an account to this player, so LastScore finds the
        // score under the player's id.
        Eventually(() => c.LastScore(player.Id)?.State == OnlineReport.Pending && c.Idle, "the reports sent as the player's");
        Assert.Equal(60, server.Achievements[(player.Id, GPGSIds.achievement_out_of_shield)]);
        Assert.Equal(player.Id, server.Scores.Single().PlayerId);
    }

    public void Dispose()
    {
        server.Dispose();
        data.Dispose();
    }
}
