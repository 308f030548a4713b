using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class LeaderboardTests
{
    /// <summary>
    /// Passing the same store twice makes the second call a later run of the same game, with the
    /// saved keys of the first.
    /// </summary>
    static HeadlessHost Launcher(IPreferencesStore? store = null, string scene = "Launcher")
    {
        var host = GameRun.Start(store, LauncherStandIn.AddScenes);
        host.LoadScene(scene);
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Finds a panel by its path in the loaded scene, so a test that leaves the launcher has to
    /// take its reference beforehand.
    /// </summary>
    static SceneObject Panel(string name) => ExpressionReader.FindObject("Launcher/" + name)!;
    static LocalGamesService Service => (LocalGamesService)Social.Active;

    /// <summary>
    /// Gives the position of the first log line holding the fragment, or -1 when there is none;
    /// comparing two positions shows which event came first.
    /// </summary>
    static int IndexOf(string fragment)
    {
        var lines = Log.Snapshot();
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Text.Contains(fragment, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Waits for the background work and then steps two frames, so that something started by an
    /// answer in the first frame, such as a sign-in after a probe, can be answered in the second.
    /// </summary>
    static void Settle(HeadlessHost host)
    {
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        host.Frames(2);
    }

    [Fact]
    public void Nothing_signs_in_until_a_button_is_pressed()
    {
        var host = Launcher();
        host.Seconds(3);
        Assert.False(Service.IsAuthenticated);
        Assert.Null(SceneObject.FindComponent<SignInDialog>());
        Assert.False(Log.Contains("Authentication"));
        Assert.Equal(GPGSIds.leaderboard_rondivex, Leaderboard.Instent!.lb.Id);
        Assert.Equal(new[] { "" }, Leaderboard.Instent.lb.UserFilter);
    }

    [Fact]
    public void The_first_sign_in_clears_FirstLaunch_and_every_sign_in_reports_LevelNo()
    {
        // Both runs below use this one database, which is how the profile made in the first is
        // known in the second.
        using var data = new TempFolder();
        using var store = new SqlitePreferencesStore(Path.Combine(data.Path, SqlitePreferencesStore.FileName));
        Launcher(store);
        Keys.LevelNo.Set(7);
        Leaderboard.Instent!.OpenLEaderboard();
        // The dialog is open but nobody has signed in yet, so the first-launch mark still stands;
        // success is what clears it.
        Assert.Equal(1, Keys.FirstLaunch.Get());
        var dialog = SceneObject.FindComponent<SignInDialog>()!;
        dialog.Type("ada");
        dialog.Confirm();
        // The host of the first run was not kept, so a new one is put around the same runtime to
        // step its frames.
        var host = new HeadlessHost(Runtime.Current);
        host.Frames(2);
        Assert.True(Log.Contains("Authentication successful"));
        Assert.Equal(0, Keys.FirstLaunch.Get());
        Assert.True(Log.Contains("Success-------------------------------7"));
        Assert.NotNull(LeaderboardView.Current);
        Assert.Equal(7, LeaderboardView.Current!.Best);

        // A later run opens the same profile without asking, and reports the level again.
        host = Launcher(store);
        // The level is raised before the button is pressed because the sign-in reports the value
        // the key holds at that time: 7 in the first run, 9 now.
        Keys.LevelNo.Set(9);
        Leaderboard.Instent!.OpenLEaderboard();
        Assert.Null(SceneObject.FindComponent<SignInDialog>());
        host.Frames(2);
        Assert.Equal("ADA", Service.Player!.Name);
        Assert.True(Log.Contains("Success-------------------------------9"));
        Assert.Equal(0, Keys.FirstLaunch.Get());
        Assert.Equal(9, LeaderboardView.Current!.Best);
        // Both reports, 7 and 9, stay in the list of latest scores, while the best moves up to 9.
        Assert.Equal(2, LeaderboardView.Current.Latest.Count);
    }

    [Fact]
    public void The_sign_in_answer_comes_on_the_main_thread_in_a_later_frame()
    {
        Launcher();
        LocalGamesService.Settings.SignIn = SignInOutcome.Succeed;
        bool? answer = null;
        int thread = -1;
        Service.Authenticate(ok => { answer = ok; thread = Environment.CurrentManagedThreadId; });
        // Even with the outcome settled beforehand the callback must not run inside Authenticate,
        // so a caller may finish its own work before the answer comes.
        Assert.Null(answer);
        new HeadlessHost(Runtime.Current).Frame();
        Assert.True(answer);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// A cancelled sign-in is logged just as a failed one. LogIn has its own wording and leaves out
    /// what the leaderboard button's sign-in does after success: it neither clears FirstLaunch nor
    /// reports a score.
    /// </summary>
    [Theory]
    [InlineData(SignInOutcome.Succeed, "Login Sucess")]
    [InlineData(SignInOutcome.Fail, "Login failed")]
    [InlineData(SignInOutcome.Cancel, "Login failed")]
    public void LogIn_only_logs_the_result(SignInOutcome outcome, string line)
    {
        var host = Launcher();
        LocalGamesService.Settings.SignIn = outcome;
        Leaderboard.Instent!.LogIn();
        Assert.True(Log.Contains("login--------->>>"));
        host.Frame();
        Assert.True(Log.Contains(line));
        Assert.False(Log.Contains("Authentication"));
        Assert.Equal(1, Keys.FirstLaunch.Get());
        Assert.DoesNotContain(Leaderboard.Reports, r => r.StartsWith("score", StringComparison.Ordinal));
    }

    [Fact]
    public void The_leaderboard_button_offline_signs_in_at_once_without_a_probe()
    {
        var host = Launcher();
        // The page would answer if it were asked, so a request count of zero shows that no probe
        // was sent, not that one failed.
        using var probe = new LocalProbePage();
        ConnectivityProbe.Address = probe.OkAddress;
        LocalGamesService.Settings.SignIn = SignInOutcome.Fail;
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));   // earlier work (ads loading) out of the way
        Leaderboard.Instent!.OpenLEaderboard();
        Assert.True(Log.Contains("Authanticate user =====>>>>>>"));
        Assert.Equal(0, BackgroundWork.Pending);                          // nothing was sent off
        host.Frame();
        Assert.True(Log.Contains("Authentication failed"));
        // The flag outlives the failure, so the request for the leaderboard is still waiting for a
        // later sign-in.
        Assert.True(Leaderboard.Instent.authFlag1);
        Assert.Equal(0, probe.Requests);
        Assert.Null(LeaderboardView.Current);
    }

    [Fact]
    public void The_achievements_button_offline_shows_the_notice_for_one_and_a_half_seconds_of_game_time()
    {
        var host = Launcher();
        Leaderboard.Instent!.OpenAchievement();
        // The waiting panel goes up with the press itself, before any frame; the probe's failure
        // then swaps it for the notice.
        Assert.True(Panel("Loading").ActiveSelf);
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        host.Frame();
        Assert.False(Panel("Loading").ActiveSelf);
        Assert.True(Panel("NoInternet").ActiveSelf);
        host.Runtime.TimeScale = 0;          // a paused game holds the notice
        host.Seconds(3);
        Assert.True(Panel("NoInternet").ActiveSelf);
        host.Runtime.TimeScale = 1;
        // The three paused seconds count for nothing: 1.4 seconds of running time is short of 1.5,
        // and 0.2 more makes 1.6 and takes the notice down.
        host.Seconds(1.4f);
        Assert.True(Panel("NoInternet").ActiveSelf);
        host.Seconds(0.2f);
        Assert.False(Panel("NoInternet").ActiveSelf);
        Assert.False(Service.IsAuthenticated);
        Assert.Null(AchievementsView.Current);
    }

    [Fact]
    public void A_failed_sign_in_then_a_good_one_shows_both_views_in_order_and_takes_the_waiting_panel_down()
    {
        var host = Launcher();
        using var probe = new LocalProbePage();
        ConnectivityProbe.Address = probe.OkAddress;
        // The first press fails and leaves the leaderboard request pending, which is why the good
        // sign-in after it has two views to show.
        LocalGamesService.Settings.SignIn = SignInOutcome.Fail;
        Leaderboard.Instent!.OpenLEaderboard();
        host.Frame();
        Assert.True(Log.Contains("Authentication failed"));

        LocalGamesService.Settings.SignIn = SignInOutcome.Succeed;
        // This button probes first; the page answers, so the sign-in follows and serves both
        // waiting requests.
        Leaderboard.Instent.OpenAchievement();
        Settle(host);
        Assert.True(Log.Contains("Authentication successful"));
        int board = IndexOf("leaderboard view of leaderboard_rondivex shown"), achievements = IndexOf("achievements view shown");
        // A missing line gives -1, so this fails when either view was not shown as well as when
        // the order is wrong.
        Assert.True(board >= 0 && achievements > board, "leaderboard view first, then the achievements view");
        Assert.False(Leaderboard.Instent.authFlag1 || Leaderboard.Instent.authFlag2);
        // Mended: the achievements button's waiting panel does not stay up over the chooser.
        Assert.False(Panel("Loading").ActiveSelf);
        Assert.NotNull(AchievementsView.Current);
    }

    [Fact]
    public void A_second_Leaderboard_removes_its_own_object()
    {
        var host = Launcher();
        var first = Leaderboard.Instent;
        // Each scene brings its own Leaderboard, so entering one is what creates the second
        // instance; the first has to live on through both scene changes.
        host.LoadScene("Other");
        host.Frames(2);
        Assert.Same(first, Leaderboard.Instent);
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Leaderboard");
        host.LoadScene("Launcher");
        host.Frames(2);
        Assert.Same(first, Leaderboard.Instent);
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Leaderboard");
    }

    [Fact]
    public void A_sign_in_that_ends_after_the_launcher_was_left_touches_no_launcher_panel()
    {
        var host = Launcher();
        Leaderboard.Instent!.OpenAchievement();
        // Stops the wait for the probe; setting the flag and calling SIgnIn by hand then opens the
        // sign-in for the achievements without depending on an answer from the network.
        Leaderboard.Instent.StopAllRoutines();
        Leaderboard.Instent.authFlag2 = true;
        Leaderboard.Instent.SIgnIn();                     // the name dialog is up
        var loading = Panel("Loading");
        host.LoadScene("Other");                          // the player leaves the launcher meanwhile
        host.Frames(2);
        // The dialog outlives the scene change, so its answer comes when the launcher's panels are
        // gone: the failure is still logged, but the waiting panel cannot be taken down any more.
        SceneObject.FindComponent<SignInDialog>()!.Cancel();
        host.Frames(2);
        Assert.True(Log.Contains("arrived after the launcher was left"));
        Assert.True(Log.Contains("Authentication failed"));
        Assert.True(loading.IsDestroyed);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_probe_that_answers_after_the_launcher_was_left_touches_no_launcher_panel()
    {
        var host = Launcher();
        Leaderboard.Instent!.OpenAchievement();           // the probe goes out; no page answers
        var notice = Panel("NoInternet");
        host.LoadScene("Other");
        // The wait comes after the scene change, and the probe's answer is handled in a frame, so
        // it is sure to find the launcher gone.
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        host.Frames(2);
        Assert.True(Log.Contains("the connectivity probe answered after the launcher was left"));
        Assert.False(notice.ActiveSelf);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Cancelling_the_name_dialog_is_a_failed_sign_in_and_keeps_the_request_pending()
    {
        var host = Launcher();
        Leaderboard.Instent!.OpenLEaderboard();
        var dialog = SceneObject.FindComponent<SignInDialog>()!;
        host.KeyPress(Key.Back);
        host.Frame();
        Assert.True(dialog.IsDestroyed);
        Assert.True(Log.Contains("Authentication failed"));
        // Cancelling ends the dialog but not the wish: the flag stays set, as it does after a
        // failed sign-in.
        Assert.True(Leaderboard.Instent.authFlag1);
        Assert.False(Service.IsAuthenticated);
        Assert.Equal("", Keys.GamesCurrentProfile.Get());
    }
}
