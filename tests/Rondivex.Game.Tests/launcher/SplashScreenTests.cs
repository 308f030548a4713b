/*
 * Plays the launcher scene on a headless host and checks its chooser, exit dialog, store link, ads
 * and trips into the games. Chooser does the common set-up: it starts a run, loads "Splash", waits
 * out the logo and hands back the host with the live SplashScreen. The tests then call its methods
 * or press the back key, which opens and closes the exit dialog, step frames where the effect
 * needs time, and read panels, the log or the device services. Much of what they touch is static,
 * such as the time scale, the service instances and the random seed.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.launcher;

public class SplashScreenTests
{
    /// <summary>A fresh run with the launcher loaded and its logo over, the chooser showing.</summary>
    static (HeadlessHost host, SplashScreen splash) Chooser(Action<ContentLibrary>? addContent = null)
    {
        var host = GameRun.Start(addContent: addContent);
        // Set before the scene loads, so the ads the launcher asks for take no simulated loading
        // time.
        HouseAds.Settings.LoadSeconds = 0;
        Assert.True(host.LoadScene("Splash"));
        // The extra 0.1 s carries the run past the end of the logo rather than exactly onto it.
        host.Seconds(SplashScreen.LogoSeconds + 0.1f);
        var splash = SplashScreen.instance!;
        Assert.True(splash.ChooseGamePanel!.ActiveSelf);
        return (host, splash);
    }

    /// <summary>
    /// The dialog's content; a face number n given to Rate_emoj is also the index of that face
    /// among this object's children.
    /// </summary>
    static SceneObject Body(SplashScreen s) => s.ExitPanel!.Children[0];

    static Vector2 Anchored(SceneObject o) => o.GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>
    /// Over 300 draws from three equal states, about 100 of each are expected, with a standard
    /// deviation near 8, so 70 to 130 is a wide band. The seeds are fixed, which makes the counts
    /// repeatable.
    /// </summary>
    [Fact]
    public void The_loading_animation_is_one_of_three_states_drawn_evenly()
    {
        var (host, splash) = Chooser();
        var animator = splash.LoadingPanel!.Children[0].GetComponent<Animator>()!;
        var counts = new Dictionary<string, int>();
        for (int seed = 0; seed < 300; seed++)
        {
            Rng.Seed(seed);
            splash.ChooseGamePanel!.SetActive(true);
            splash.Tumblar3D();
            // The draw happens at once; stopping the routine before the frame ends keeps the scene from loading.
            splash.StopAllRoutines();
            counts[animator.CurrentState!] = counts.GetValueOrDefault(animator.CurrentState!) + 1;
        }
        // The exact set of names means each state must turn up at least once and no other may.
        Assert.Equal(new[] { "Loading0", "Loading1", "Loading2" }, counts.Keys.Order());
        Assert.All(counts.Values, n => Assert.InRange(n, 70, 130));
        // One more frame shows that the stopped routines really left no scene load behind.
        host.Frame();
        Assert.Equal("Splash", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Opening_the_dialog_hides_the_games_service_panels_and_No_leaves_the_dialog_to_its_control()
    {
        var (host, splash) = Chooser();
        splash.LoadingPanelAchivement!.SetActive(true);
        splash.NoInternetPanel!.SetActive(true);
        host.KeyPress(Key.Back);
        Assert.True(splash.ExitPanel!.ActiveSelf);
        Assert.False(splash.LoadingPanelAchivement.ActiveSelf);
        Assert.False(splash.NoInternetPanel.ActiveSelf);
        Assert.All(splash.ChooseGamePanel!.Children.Take(4), c => Assert.False(c.ActiveSelf));

        // Zero first, so that the 1 read afterwards can only have been written by Nobutton.
        Engine.Time.Scale = 0;
        splash.Nobutton();
        Assert.Equal(1f, Engine.Time.Scale);
        Assert.All(splash.ChooseGamePanel.Children.Take(4), c => Assert.True(c.ActiveSelf));
        Assert.True(splash.ExitPanel.ActiveSelf);   // the No control closes the dialog, not Nobutton itself
    }

    [Fact]
    public void The_glide_compares_only_x_so_a_face_straight_below_is_reached_in_one_jump()
    {
        var (host, splash) = Chooser();
        host.KeyPress(Key.Back);
        var face = Body(splash).Children[3];
        splash.Rate_emoj(3);
        var main = splash.Main_emoji!;
        // Same x as the face but 400 units higher: a glide that measures its remaining way by x
        // alone sees none left.
        main.GetComponent<RectTransform>()!.AnchoredPosition = Anchored(face) + new Vector2(0, 400);
        splash.Rate_emoj(3);
        // No frame runs after the second call, so the jump has to happen inside the call itself.
        Assert.Equal(Anchored(face), Anchored(main));
    }

    /// <summary>
    /// The slide is caught after two frames, with the label still below its rest height, and cut
    /// off by closing the dialog. Reopening must show the exact rest position and no chosen face.
    /// </summary>
    [Fact]
    public void Closing_the_dialog_during_a_label_slide_leaves_every_label_at_rest_when_it_opens_again()
    {
        var (host, splash) = Chooser();
        host.KeyPress(Key.Back);
        splash.Rate_emoj(4);
        host.Frames(2);
        var label = Body(splash).Children[4].Children[0];
        Assert.True(Anchored(label).Y < SplashScreen.LabelRest.Y);   // sliding
        host.KeyPress(Key.Back);                                      // closed at once
        host.KeyPress(Key.Back);                                      // and opened again
        host.Frames(60);
        Assert.Equal(SplashScreen.LabelRest, Anchored(label));
        Assert.False(splash.Main_emoji!.ActiveSelf);
    }

    /// <summary>
    /// A bad index must end in a log line, not an exception, and the chosen-face marker stays
    /// hidden.
    /// </summary>
    [Fact]
    public void A_face_index_outside_the_dialog_is_reported_and_changes_nothing()
    {
        var (host, splash) = Chooser();
        host.KeyPress(Key.Back);
        splash.Rate_emoj(40);
        Assert.True(Log.Contains("no face at index 40"));
        Assert.False(splash.Main_emoji!.ActiveSelf);
    }

    /// <summary>
    /// With the scale at 0 scaled time stands still, so only a wait on real time can finish. The
    /// checks fall either side of the half second: nothing at 0.45 s, the link by 0.55 s.
    /// </summary>
    [Fact]
    public void The_store_link_opens_half_a_second_of_real_time_later_also_with_the_clock_stopped()
    {
        var (host, splash) = Chooser();
        var device = DeviceServices.Of(host.Runtime);
        host.KeyPress(Key.Back);
        Engine.Time.Scale = 0;
        splash.ReDirectToApkLink();
        host.Seconds(0.45f);
        Assert.Empty(device.OpenedUrls);
        host.Seconds(0.1f);
        // Comparing the whole list also proves the link opened just once; TrimEnd keeps the slash
        // single whether or not the host ends in one.
        Assert.Equal(new[] { StoreLinks.StoreHost.TrimEnd('/') + "/store/apps/details?id=" + StoreLinks.PackageId }, device.OpenedUrls);
        Assert.Equal(StoreLinks.PackageId, device.PackageId);
    }

    [Fact]
    public void The_games_service_buttons_ask_for_an_interstitial_first()
    {
        var (host, splash) = Chooser();
        // Background work has to finish and a frame has to pass before the interstitial is
        // expected to be ready; the button is pressed only after that is confirmed.
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        host.Frame();
        Assert.True(AdsManager.I!.interstitial!.IsLoaded());
        splash.OpenLEaderboard();
        Assert.NotNull(SceneObject.FindComponent<HouseAdCard>());
        // Then the games service's own operation: signed out, it starts the sign-in.
        Assert.True(Log.Contains("Authanticate user"));
    }

    [Fact]
    public void The_screen_diagonal_comes_from_the_monitor_where_it_is_known()
    {
        var (host, _) = Chooser();
        var device = DeviceServices.Of(host.Runtime);
        device.MonitorPixels = new Vector2(1920, 1080);
        device.ScreenDpi = 96;
        // 1920 / 96 = 20 inches wide and 1080 / 96 = 11.25 high, a diagonal of about 22.95,
        // compared to three decimals.
        Assert.Equal(MathF.Sqrt(20f * 20f + 11.25f * 11.25f), SplashScreen.DeviceDiagonalSizeInInches(), 3);
        device.MonitorPixels = Vector2.Zero;
        device.ScreenDpi = 0;
        // Unknown: the window's own size at a desktop's nominal density, never an infinity.
        float expected = MathF.Sqrt(MathF.Pow(Screen.Width / 96f, 2) + MathF.Pow(Screen.Height / 96f, 2));
        Assert.Equal(expected, SplashScreen.DeviceDiagonalSizeInInches(), 3);
    }

    [Fact]
    public void While_the_logo_shows_the_games_are_read_ahead_so_the_ball_game_button_parses_nothing()
    {
        var (host, splash) = Chooser();
        // A blocking wait: the game is driven from this thread, its main thread, afterwards too.
        Assert.True(((IAsyncResult)splash.GamesReadAhead!).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(1)));
        var content = host.Runtime.Content;
        // Taken once the read-ahead is over; the same number after the game has loaded means that
        // loading parsed no further file.
        int parsed = content.FilesParsed;
        Assert.True(parsed >= 1 + 2 + 155, $"{parsed} files parsed");   // the launcher, both games' scenes, the 155 pieces
        splash.Tumblar3D();
        host.Frame();
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        Assert.True(host.Until(() => host.Runtime.ActiveSceneName == "TumblarScene", 2));
        host.Frames(3);
        // Guards the count below: it would also stand still if no level had been built.
        Assert.NotNull(LevelGenerator.instance!.finishPlateform);
        Assert.Equal(parsed, content.FilesParsed);
    }

    /// <summary>
    /// Repeated launcher loads must neither duplicate a service nor replace it. The instances are
    /// remembered before the first trip and compared by reference after the last.
    /// </summary>
    [Fact]
    public void After_five_round_trips_to_the_games_there_is_one_of_each_service()
    {
        var (host, splash) = Chooser();
        var ads = AdsManager.I;
        var games = Leaderboard.Instent;
        // The launcher scene creates all four services of the run.
        Assert.NotNull(NotificationInit.instance);
        Assert.NotNull(CrashReportInit.instance);
        var notifications = NotificationInit.instance;
        bool holeGame = host.Runtime.Content.HasScene("GulporaScene");
        for (int trip = 0; trip < 5; trip++)
        {
            // With the hole game's scene present, trips 1 and 3 go there and trips 0, 2 and 4 to
            // the ball game; without it all five go to the ball game.
            bool hole = holeGame && trip % 2 == 1;
            // Read afresh on each trip, because going back loads the launcher again and the splash
            // from Chooser belongs to the first load.
            if (hole) SplashScreen.instance!.Gulpora3D();
            else SplashScreen.instance!.Tumblar3D();
            string scene = hole ? "GulporaScene" : "TumblarScene";
            host.Frame();
            Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
            Assert.True(host.Until(() => host.Runtime.ActiveSceneName == scene, 2), $"trip {trip}: {scene} did not load");
            host.Frames(3);
            // Leave as the player does: the back key opens the game's exit dialog, Yes goes back to the launcher.
            host.KeyPress(Key.Back);
            // Single throws unless exactly one active "Yes" exists, so a missing or doubled dialog
            // fails here.
            host.Runtime.AllObjects().Single(o => o.Name == "Yes" && o.ActiveInHierarchy).GetComponent<Button>()!.Click();
            host.Frames(2);
            Assert.Equal("Splash", host.Runtime.ActiveSceneName);
            Assert.True(SplashScreen.instance!.ChooseGamePanel!.ActiveSelf);
            Assert.False(SplashScreen.instance.Image!.ActiveSelf);
            Assert.Equal(Keys.SceneSplash, Keys.Previousscene.Get());
            Assert.Equal(1f, Engine.Time.Scale);
        }
        // Collects the components of all objects, so a second copy is found even when the static
        // instance doesn't point to it.
        var live = host.Runtime.AllObjects().SelectMany(o => o.Components).ToList();
        Assert.Single(live.OfType<AdsManager>());
        Assert.Single(live.OfType<Leaderboard>());
        Assert.Single(live.OfType<NotificationInit>());
        Assert.Single(live.OfType<CrashReportInit>());
        Assert.Same(ads, AdsManager.I);
        Assert.Same(games, Leaderboard.Instent);
        Assert.Same(notifications, NotificationInit.instance);
        Assert.Single(host.Runtime.AllObjects(), o => o.GetComponent<soundmanager1>() != null);
    }
}
