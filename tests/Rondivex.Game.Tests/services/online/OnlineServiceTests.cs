using Rondivex.Engine;

namespace Rondivex.Game.Tests.services.online;

/// <summary>
/// The games service's flows with a games server: signing in (a new player, or a second computer linked with a
/// code), a finished ball attempt sent with its recording, the world leaderboard with the last score's fate, the
/// achievements' shares, and watching an entry's replay.
/// </summary>
public sealed class OnlineServiceTests : IDisposable
{
    /// <summary>
    /// The folder of the first computer. Two Run calls without an argument share its token file and
    /// database, which is what makes the second one a later run of the same player.
    /// </summary>
    readonly TempFolder data = new();
    readonly FakeGamesServer server = new();
    /// <summary>
    /// Filled by Run, not by a constructor; until then it is null in spite of the type, hence the
    /// ?. in Run and Dispose.
    /// </summary>
    GamesConnection connection = null!;
    SqlitePreferencesStore? store;

    /// <summary>
    /// Serves as both the retry delay and the polling pace: from 20 ms up to 200 ms, so that
    /// retries and status changes show up quickly in a test.
    /// </summary>
    static readonly Backoff Quick = new() { First = TimeSpan.FromMilliseconds(20), Longest = TimeSpan.FromMilliseconds(200) };

    /// <summary>A run of the game on this computer (its data folder), at the stand-in launcher, with the games server set.</summary>
    HeadlessHost Run(string? folder = null)
    {
        // No folder means the same computer as before, with its token, saved values and outbox;
        // another path stands for another computer at the same server.
        folder ??= data.Path;
        Directory.CreateDirectory(folder);
        // The connection and store of the previous run are closed before new ones are opened,
        // since both work on the same database file when the folder is the same.
        connection?.Dispose();
        store?.Dispose();
        // The outbox lives in a table of its own inside the preferences database, so both objects
        // are given the same path.
        connection = new GamesConnection(server.Uri, new FileTokenVault(folder), new SqliteSavedMessages(Path.Combine(folder, SqlitePreferencesStore.FileName), OnlineGames.OutboxTable), backoff: Quick, polling: Quick);
        // The connection is put in place before the game starts, so the launcher scene already
        // loads with it.
        OnlineGames.Use(connection);
        store = new SqlitePreferencesStore(Path.Combine(folder, SqlitePreferencesStore.FileName));
        var host = GameRun.Start(store, LauncherStandIn.AddScenes);
        // This scene is one of those LauncherStandIn.AddScenes adds. Tests use Leaderboard.Instent
        // straight after Run, so the load and its two frames have to be over before the host is
        // returned.
        host.LoadScene("Launcher");
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Holds only while the online service is the active one; with another service the cast throws
    /// here, before any check could mislead.
    /// </summary>
    static OnlineGamesService Service => (OnlineGamesService)Social.Active;

    /// <summary>Steps frames while work off the main thread goes on, until <paramref name="done"/> holds.</summary>
    static void Until(HeadlessHost host, Func<bool> done, string what)
    {
        // A bound only so that a broken flow fails instead of hanging; a loaded machine takes seconds for a few answers.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        // The condition is tested first, so one that already holds costs no frame. The time limit
        // is looked at once per round.
        while (!done())
        {
            if (DateTime.UtcNow > until) Assert.Fail("never happened: " + what);
            // Background work gets up to 5 seconds to settle, then one frame lets the game act on
            // its results. Waiting without the frame would not do, because dialogs and views move
            // on only as frames are stepped.
            BackgroundWork.WaitIdle(TimeSpan.FromSeconds(5));
            host.Frame();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Needs a run in which no player is known yet: opening the leaderboard must bring up the
    /// dialog, otherwise Service.Dialog is null and the next steps fail.
    /// </summary>
    void SignIn(HeadlessHost host, string name)
    {
        Leaderboard.Instent!.OpenLEaderboard();
        var dialog = Service.Dialog!;
        dialog.Type(name);
        dialog.Confirm();
        Until(host, () => Log.Contains("Authentication successful"), "the sign-in");
        // Callers use WorldLeaderboardView.Current right after this method, so two further frames
        // let the view open once the sign-in has been logged.
        host.Frames(2);
    }

    [Fact]
    public void Signing_in_makes_an_online_player_that_later_runs_sign_in_as_without_asking()
    {
        var host = Run();
        // A level reached before signing in: the log must show the 7, while the server must
        // receive no score for it.
        Keys.LevelNo.Set(7);
        SignIn(host, "ada");
        var me = Assert.Single(server.Players);
        // The name is typed as ada and comes back as ADA, so the dialog takes small letters and
        // the player's name is in capitals.
        Assert.Equal(("ADA", me.Id, me.Tag), (Service.Player!.Name, Service.Player.PlayerId, Service.Player.Tag));
        Assert.Equal(0, Keys.FirstLaunch.Get());
        Assert.True(Log.Contains("Success-------------------------------7"));
        Assert.NotNull(WorldLeaderboardView.Current);
        // The level reached is no proven score: it stays on this computer.
        Until(host, () => connection.Idle, "the outbox settled");
        // Checked only after the outbox is idle; before that, an empty list could just mean that a
        // score had not been sent yet.
        Assert.Empty(server.Scores);

        // The token is kept only where the user alone can read it, and appears in no log line.
        var tokens = Path.Combine(data.Path, FileTokenVault.FileName);
        Assert.Contains(me.Token, File.ReadAllText(tokens));
        // File.GetUnixFileMode is not supported on Windows, so the mode is compared on other
        // systems only.
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(tokens));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Text.Contains(me.Token, StringComparison.Ordinal));

        // A second run over the same folder. No dialog may appear and the server must still list
        // one player, which together show that the stored token was used instead of a new player
        // being made.
        host = Run();
        Leaderboard.Instent!.OpenLEaderboard();
        Assert.Null(Service.Dialog);
        Until(host, () => Service.IsAuthenticated && WorldLeaderboardView.Current != null, "the sign-in of the known player");
        Assert.Equal(me.Id, Service.Player!.PlayerId);
        Assert.Single(server.Players);
    }

    [Fact]
    public void A_second_computer_links_with_the_code_the_first_shows()
    {
        var host = Run();
        SignIn(host, "bob");
        var first = Service.Player!;
        var panel = LinkCodePanel.Open(connection, first);
        Until(host, () => panel.Code != null, "the code");
        // Whoever types the code becomes this player, so it is kept out of the log just like the
        // token.
        Assert.DoesNotContain(Log.Snapshot(), l => l.Text.Contains(panel.Code!, StringComparison.Ordinal));

        // This folder holds no token file yet, so the game asks who is playing, although the
        // server already knows BOB.
        host = Run(Path.Combine(data.Path, "other-computer"));
        Leaderboard.Instent!.OpenLEaderboard();
        var dialog = Service.Dialog!;
        // The dialog opens for a new player's name; switching the mode makes it take a link code.
        dialog.SwitchMode();
        // Small letters and a space instead of a dash do not make the entry malformed: the status
        // must say the code is not known.
        dialog.Type("k7qf 9999");
        dialog.Confirm();
        Until(host, () => !dialog.Busy, "the answer to a wrong code");
        Assert.Contains("not known", dialog.Status);

        // A refused code stays in the dialog and Type adds to it, so it is deleted first, one key
        // press and one frame per character.
        while (dialog.LinkCode.Length > 0) { host.KeyPress(Key.Backspace); host.Frame(); }
        dialog.Type(panel.Code!);
        dialog.Confirm();
        Until(host, () => Log.Contains("Authentication successful"), "the link");
        Assert.Equal((first.PlayerId, "BOB", first.Tag), (Service.Player!.PlayerId, Service.Player.Name, Service.Player.Tag));
        Assert.Equal(2, server.Players.Count(p => p.Id == first.PlayerId));   // each computer has a token of its own
    }

    [Fact]
    public void A_sign_in_while_the_server_is_away_fails_then_a_good_one_shows_the_waiting_views()
    {
        var host = Run();
        server.GoAway();
        Leaderboard.Instent!.OpenLEaderboard();
        var dialog = Service.Dialog!;
        dialog.Type("cyd");
        dialog.Confirm();
        Until(host, () => !dialog.Busy, "the failure");
        Assert.Contains("cannot be reached", dialog.Status);
        // The failed try leaves the dialog open with its message; the sign-in counts as failed
        // once the player gives up with Cancel.
        dialog.Cancel();
        host.Frames(2);
        Assert.True(Log.Contains("Authentication failed"));
        // The wish to see the leaderboard is remembered in this flag after the failure. The later
        // sign-in, started from the achievements, must honour it too and then clear both flags.
        Assert.True(Leaderboard.Instent.authFlag1);

        server.ComeBack();
        // The connectivity check is pointed at a page served by the test, so the result does not
        // depend on the computer's own internet access.
        using var probe = new LocalProbePage();
        ConnectivityProbe.Address = probe.OkAddress;
        Leaderboard.Instent.OpenAchievement();
        Until(host, () => Service.Dialog != null, "the sign-in asked again");
        Service.Dialog!.Type("cyd");
        Service.Dialog.Confirm();
        // One sign-in answers two requests: the achievements asked for just now and the
        // leaderboard left over from the failed try.
        Until(host, () => AchievementsView.Current != null, "both views");
        Assert.False(Leaderboard.Instent.authFlag1 || Leaderboard.Instent.authFlag2);
        Assert.NotNull(WorldLeaderboardView.Current);
        Assert.False(ExpressionReader.FindObject("Launcher/Loading")!.ActiveSelf);
    }

    /// <summary>Plays a ball attempt up to its finish and lets the level advance, as crossing the finish line does.</summary>
    static void FinishBallLevel(HeadlessHost host)
    {
        // The order matters: the frames give the attempt something to record, End closes it as
        // finished, and only then does NextLevel move on. From fresh saved values the attempt is
        // level 1, so the score sent is 1 and the saved level becomes 2.
        host.LoadScene("TumblarScene");
        host.Frames(3);
        Attempts.End("finish");
        GameController.instance!.NextLevel();
        CloseAd(host);
    }

    /// <summary>The level's interstitial pauses the game until it is closed, as the player closes it.</summary>
    static void CloseAd(HeadlessHost host)
    {
        // The card need not be there on the first frame, so closing is tried after each of four
        // frames; while there is no card the call does nothing.
        for (int i = 0; i < 4; i++)
        {
            host.Frame();
            SceneObject.FindComponent<HouseAdCard>()?.ClosePressed();
        }
    }

    [Fact]
    public void A_finished_ball_level_goes_to_the_server_with_the_recording_of_its_attempt()
    {
        var host = Run();
        SignIn(host, "dee");
        FinishBallLevel(host);
        // The server can hold the score before its answer has been handled here. Waiting for Idle
        // as well makes the state read below the one after the answer.
        Until(host, () => server.Scores.Count == 1 && connection.Idle, "the score sent");
        var sent = server.Scores[0];
        Assert.Equal((1L, Service.Player!.PlayerId), (sent.Value, sent.PlayerId));
        var recording = Recording.FromBytes(sent.Recording)!;
        Assert.Equal(("TumblarScene", 1, "finish"), (recording.Scene, recording.Level, recording.End));
        // Pending means that the server has taken the score but has not yet judged it; verified or
        // rejected comes later.
        Assert.Equal(OnlineReport.Pending, connection.LastScore(sent.PlayerId)!.State);
        Assert.Equal(2, Keys.LevelNo.Get());

        // A replay of the attempt reports nothing to the server.
        var replayed = GameApp.ReplayHeadless(recording);
        Assert.NotNull(replayed);
        Assert.Single(server.Scores);
    }

    [Fact]
    public void The_world_view_shows_the_top_the_players_place_and_where_the_last_score_stands()
    {
        var host = Run();
        // One genuine recording serves for all four entries, as this test looks at names, levels
        // and places, not at replays.
        byte[] proof = RecordingBytes(host);
        foreach (var (name, level) in new[] { ("ZED", 40), ("YOU", 30), ("XAN", 20), ("WEN", 10) })
            server.AddScore(server.AddPlayer(name), level, proof);
        SignIn(host, "eve");
        var view = WorldLeaderboardView.Current!;
        Until(host, () => view.Loaded, "the world entries");
        Assert.Equal(new[] { "1 ZED #1001 40", "2 YOU #1002 30", "3 XAN #1003 20", "4 WEN #1004 10" }, view.Top);
        Assert.Equal(0, view.Rank);                       // no verified score yet
        Assert.Equal("", view.LastScoreState);

        view.Close();
        FinishBallLevel(host);
        // The score must have been taken before the view is opened again, so that its first state
        // is already pending, not queued.
        Until(host, () => connection.LastScore(Service.Player!.PlayerId)?.State == OnlineReport.Pending, "the score taken");
        host.LoadScene("Launcher");
        host.Frames(2);
        Leaderboard.Instent!.OpenLEaderboard();
        Until(host, () => WorldLeaderboardView.Current is { Loaded: true }, "the view again");
        view = WorldLeaderboardView.Current!;
        Assert.Equal(OnlineReport.Pending, view.LastScoreState);

        var mine = server.Scores.Single(s => s.PlayerId == Service.Player!.PlayerId);
        server.SetStatus(mine.Id, "verified");
        // The open view picks up the change by itself. EVE's level 1 lies below WEN's 10, so once
        // verified she is fifth of five; until then her score gave her no place.
        Until(host, () => view.LastScoreState == OnlineReport.Verified && view.Rank == 5, "the verification and the new place");
        Assert.Equal(new[] { "4 WEN #1004 10", "5 EVE #1005 1" }, view.Around);
        Assert.Equal(5, view.Total);

        // A later score the server rejects shows why.
        FinishBallLevel(host);
        // Waiting for two scores of this player makes sure that Last() below is the new one, not
        // the score already verified.
        Until(host, () => server.Scores.Count(s => s.PlayerId == mine.PlayerId) == 2, "the second score");
        server.SetStatus(server.Scores.Last().Id, "rejected", "the recording ends in a death, not at the finish");
        Until(host, () => view.LastScoreState == OnlineReport.Rejected, "the rejection");
        // The server's reason is shown word for word. The view is still the one opened in the
        // launcher and keeps up to date although another scene has been loaded since.
        Assert.Equal("the recording ends in a death, not at the finish", view.LastScoreReason);
    }

    [Fact]
    public void An_entry_can_be_watched_and_the_achievements_show_their_share_of_players()
    {
        var host = Run();
        var zed = server.AddPlayer("ZED");
        server.AddScore(zed, 12, RecordingBytes(host));
        // 100 per cent counts as unlocked; ZED is thus the one player of two who has this
        // achievement.
        server.Achievements[(zed.Id, GPGSIds.achievement_15_level_cross)] = 100;
        var watcher = new RecordingWatcher();
        // This is static state that outlives the test, so the finally block clears it even when a
        // check fails.
        ReplayWatching.Watcher = watcher;
        try
        {
            SignIn(host, "fay");
            var view = WorldLeaderboardView.Current!;
            Until(host, () => view.Loaded, "the world entries");
            // Top0 is the first row of the top list, counted from zero; here that is ZED's entry,
            // the only one with a score.
            view.Watch("Top0");
            Until(host, () => watcher.Played != null, "the replay handed to the player");
            Assert.Equal(("TumblarScene", "playing"), (watcher.Played!.Scene, ReplayWatch.Current!.State));
            watcher.Finish(ReplayWatching.Same);
            Until(host, () => ReplayWatch.Current == null, "back at the leaderboard");
            Assert.False(File.Exists(watcher.File));     // the fetched copy is gone
            Assert.NotNull(WorldLeaderboardView.Current);

            host.LoadScene("Launcher");
            host.Frames(2);
            using var probe = new LocalProbePage();
            ConnectivityProbe.Address = probe.OkAddress;
            Leaderboard.Instent!.OpenAchievement();
            // A player count above zero shows that the server's answer has arrived; the view
            // itself exists earlier, with no shares to read.
            Until(host, () => AchievementsView.Current is { Players: > 0 }, "the shares");
            var shares = AchievementsView.Current!.Shares;
            Assert.Equal(0.5, shares[GPGSIds.achievement_15_level_cross]);   // ZED of ZED and FAY
            Assert.Equal(0, shares[GPGSIds.achievement_50_level_cross]);
        }
        finally { ReplayWatching.Watcher = null; }
    }

    [Fact]
    public void A_hanging_server_holds_up_no_frame_of_the_game_and_what_was_reported_arrives_once()
    {
        var host = Run();
        SignIn(host, "hal");
        // Closed so that OpenLEaderboard below opens a new view, which sends a request of its own
        // into the hanging server.
        WorldLeaderboardView.Current!.Close();
        server.Mood = ServerMood.Hang;
        FinishBallLevel(host);                            // the score goes into the outbox with its recording
        Leaderboard.UnlockAchievement(GPGSIds.achievement_15_level_cross);
        Leaderboard.Instent!.OpenLEaderboard();           // the view asks the server too
        var stepped = host.Runtime.FrameCount;
        // The outbox and the new view both wait for an answer, so at least two calls are held at
        // the same time.
        Until(host, () => server.Hanging >= 2, "the calls hanging");
        host.Frames(120);                                 // the game goes on meanwhile
        // Frames stepped inside Until count as well, so the total can be higher than 120 but not
        // lower.
        Assert.True(host.Runtime.FrameCount >= stepped + 120);
        Assert.True(server.Hanging >= 2);
        Assert.Equal(OnlineReport.Queued, connection.LastScore(Service.Player!.PlayerId)!.State);

        server.Mood = ServerMood.Normal;
        // The mood changes before the held calls are let go, so that whatever is sent from now on
        // gets a normal answer.
        server.Release();
        Until(host, () => connection.LastScore(Service.Player!.PlayerId)!.State == OnlineReport.Pending && connection.Idle
            && WorldLeaderboardView.Current is { Loaded: true }, "everything answered");
        // The held upload and any retry carry the same report, and the server must count them as
        // one score.
        Assert.Single(server.Scores);
        Assert.Equal(100, server.Achievements[(Service.Player!.PlayerId, GPGSIds.achievement_15_level_cross)]);
    }

    /// <summary>
    /// The edges of the rounding: 0.004 is 0.4 per cent, which must not read as nobody, so it shows
    /// as &lt;1%. 0.125 is 12.5 per cent and goes up to 13, where .NET's default rounding to even
    /// would give 12.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0%")]
    [InlineData(0.004, "<1%")]
    [InlineData(0.125, "13%")]
    [InlineData(1.0, "100%")]
    public void Shares_read_as_whole_per_cents(double share, string shown) => Assert.Equal(shown, AchievementsView.Percent(share));

    /// <summary>
    /// Makes a genuine recording by running the ball scene for five frames and stopping the
    /// recorder, which puts the result in Last. The host is left in the launcher again, so that the
    /// caller can sign in from there.
    /// </summary>
    static byte[] RecordingBytes(HeadlessHost host)
    {
        host.LoadScene("TumblarScene");
        host.Frames(5);
        var recorder = AttemptRecorder.Of(host.Runtime)!;
        recorder.Stop("stop");
        var bytes = recorder.Last!.ToBytes();
        host.LoadScene("Launcher");
        host.Frames(2);
        return bytes;
    }

    /// <summary>A replay player that keeps what it was given and ends when told.</summary>
    sealed class RecordingWatcher : IReplayWatcher
    {
        /// <summary>
        /// Set by Watch and called by Finish; Finish before any Watch fails on the null.
        /// </summary>
        Action<string>? done;
        public Recording? Played;
        public string? File;

        public void Watch(string file, string title, Action<string> done, CancellationToken stop)
        {
            File = file;
            // Loaded at once, because the fetched file is deleted when watching ends and the test
            // looks at the recording before that.
            Played = Recording.Load(file);
            this.done = done;
        }

        public void Finish(string outcome) => done!(outcome);
    }

    public void Dispose()
    {
        // The static reference goes first, so nothing reaches a disposed connection through it.
        // The data folder goes last, after the connection and the store that keep files open in
        // it.
        OnlineGames.Use(null);
        connection?.Dispose();
        store?.Dispose();
        server.Dispose();
        data.Dispose();
    }
}
