/*
 * Checks the reminders the game schedules when it goes to the background, shows on the desktop
 * when they fall due and withdraws when the player returns. Run starts the game at a fixed time
 * with a scene that sets the reminders up; a test then pauses the app, moves the clock, calls
 * ShowDue as the timer would, and resumes. Calls to the desktop happen off the main thread, so
 * Settle has to come before the recorder is read. Reminders.Desktop is static and is set back to
 * null, so that no later test meets a recorder that was disposed.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class ReminderTests
{
    /// <summary>Takes what would go to the desktop's notification service; a closed gate makes it hang as a service that never answers.</summary>
    sealed class DesktopRecorder : IDesktopNotifier, IDisposable
    {
        /// <summary>
        /// This list is also the lock for the three lists here, since the calls come from other
        /// threads than the test's.
        /// </summary>
        public readonly List<string> Shown = new();
        public readonly List<DesktopNotice> Closed = new();
        public readonly List<int> Threads = new();
        /// <summary>
        /// Starts open, so Show passes straight through unless a test closes it.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(true);
        /// <summary>
        /// Set by the thread that runs Show and read by the test's thread without the lock, hence
        /// volatile.
        /// </summary>
        public volatile bool Answered;
        public string Service = "bus-1 :1.7";
        uint next;

        public DesktopNotice? Show(string title, string body, string icon, NotificationChannel? channel, DesktopNotice? replaces = null)
        {
            // The thread is noted before the wait at the gate, so a call that hangs is on record
            // too. The lock is taken only after the wait, so a hanging Show does not block the
            // other calls.
            Called();
            Gate.Wait();
            lock (Shown)
            {
                Shown.Add($"{title}|{body}|{icon}|{channel?.Id}" + (replaces is { } r ? $"|replaces {r.Id}" : ""));
                Answered = true;
                // A replacing notice keeps the number of the one it replaces, and a new one counts
                // up from 1; that is why the tests below expect notice 1 even after two reminders
                // were shown.
                return new DesktopNotice(replaces?.Id ?? ++next, Service);
            }
        }

        public void Close(DesktopNotice notice)
        {
            Called();
            lock (Shown) Closed.Add(notice);
        }

        void Called()
        {
            lock (Shown) Threads.Add(Environment.CurrentManagedThreadId);
        }

        public event Action<DesktopNotice>? Clicked;
        public event Action<DesktopNotice>? Dismissed;

        public void Dispose() => Gate.Dispose();

        /// <summary>
        /// Lets a test play the player's part by raising the event the service listens to.
        /// </summary>
        public void Click(DesktopNotice n) => Clicked?.Invoke(n);
        public void Dismiss(DesktopNotice n) => Dismissed?.Invoke(n);
    }

    static readonly DateTime Start = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Starts a run and enters the scene with the reminder and crash components. A second call with
    /// the same store stands for the next start of the game.
    /// </summary>
    static HeadlessHost Run(IPreferencesStore? store = null, IDesktopNotifier? desktop = null)
    {
        Reminders.Desktop = desktop;
        var host = GameRun.Start(store, c =>
        {
            c.AddText("Scenes/Boot.json", """{"objects":[{"name":"Reminders","components":[{"type":"NotificationInit"}]},{"name":"Crash","components":[{"type":"CrashReportInit"}]}]}""");
            c.AddText("Scenes/Empty.json", """{"objects":[]}""");
        });
        // Set before the scene is entered, so that the reminder component starts out at the known
        // time.
        WallClock.Set(Start);
        host.LoadScene("Boot");
        host.Frames(2);
        return host;
    }

    static string At(DateTime t) => WallClock.Format(t);

    [Fact]
    public void Leaving_schedules_fourteen_reminders_from_the_local_time_at_the_pause_and_coming_back_cancels_them()
    {
        var host = Run();
        Assert.Equal(new[] { NotificationInit.ChannelId }, Reminders.Channels);
        var channel = Reminders.Service.Channels.Single();
        Assert.Equal(("Default Channel", "Generic notifications", 4, 0), (channel.Name, channel.Description, channel.Importance, channel.LockScreenVisibility));
        Assert.False(channel.CanShowBadge || channel.EnableLights || channel.EnableVibration || channel.CanBypassDnd);

        WallClock.Advance(TimeSpan.FromMinutes(5));
        host.Runtime.AppPause(true);
        // Reminders lie three days apart and count from the pause, not from the start of the run:
        // the first falls at 9:35 on day 3, five minutes later than Start's time of day.
        var expected = Enumerable.Range(1, 14).Select(k => At(Start.AddMinutes(5).AddDays(3 * k))).ToList();
        Assert.Equal(expected, Reminders.Scheduled);
        // Fourteen steps of three days end on day 42; this pins the last one down apart from the
        // loop above.
        Assert.Equal(At(Start.AddMinutes(5).AddDays(42)), Reminders.Scheduled[^1]);
        Assert.Equal(14, Log.Snapshot().Count(l => l.Text == "SimpleNotification : 1"));

        host.Runtime.AppPause(false);
        Assert.Empty(Reminders.Scheduled);
        Assert.Equal("[]", Keys.ReminderSchedule.Get());   // the saved schedule is empty too
    }

    [Fact]
    public void Several_pauses_keep_one_set_pending_even_with_the_scene_entered_again()
    {
        var host = Run();
        for (int i = 0; i < 3; i++)
        {
            host.LoadScene("Boot");             // a second NotificationInit would schedule its own set
            host.Frames(2);
            host.Runtime.AppPause(true);
            // Fourteen on each round, not 28 or 42: the return cancels the set, and the component
            // from the scene entered again adds none.
            Assert.Equal(14, Reminders.Scheduled.Count);
            WallClock.Advance(TimeSpan.FromHours(1));
            host.Runtime.AppPause(false);
            Assert.Empty(Reminders.Scheduled);
        }
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Reminders");
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Crash");
    }

    /// <summary>
    /// Fails when the desktop calls do not end within a minute, so a hanging call shows as a
    /// message and not as a test run that stands still.
    /// </summary>
    static void Settle() => Assert.True(Reminders.Service.WaitForDesktop(TimeSpan.FromMinutes(1)), "the calls to the desktop did not end");

    [Fact]
    public void A_reminder_due_in_the_background_is_shown_in_place_of_the_one_before_and_closed_on_return()
    {
        using var desktop = new DesktopRecorder();
        try
        {
            var host = Run(desktop: desktop);
            host.Runtime.AppPause(true);
            // Day 3.5 lies between the first reminder on day 3 and the second on day 6, so just
            // one is due; three days more make it day 6.5 and the second is due as well.
            WallClock.Advance(TimeSpan.FromDays(3.5));
            Reminders.Service.ShowDue();
            Settle();
            WallClock.Advance(TimeSpan.FromDays(3));
            Reminders.Service.ShowDue();
            Settle();
            Assert.Equal(new[]
            {
                "It's been so long since you have played Rondivex.|Tap here to play!|icon_0|channel_id",
                "It's been so long since you have played Rondivex.|Tap here to play!|icon_0|channel_id|replaces 1",
            }, desktop.Shown);
            // Two of the fourteen have fired, which leaves twelve pending, but only the day 6 one
            // counts as shown because it took the place of the first.
            Assert.Equal(new[] { At(Start.AddDays(6)) }, Reminders.Shown);
            Assert.Equal(12, Reminders.Scheduled.Count);
            host.Runtime.AppPause(false);
            Settle();
            // One close is enough, since the second reminder reused the first one's number.
            Assert.Equal(new[] { new DesktopNotice(1, desktop.Service) }, desktop.Closed);
            Assert.Empty(Reminders.Shown);
        }
        finally { Reminders.Desktop = null; }
    }

    [Fact]
    public void After_a_long_sleep_only_the_newest_due_reminder_is_shown()
    {
        using var desktop = new DesktopRecorder();
        try
        {
            var host = Run(desktop: desktop);
            host.Runtime.AppPause(true);
            WallClock.Advance(TimeSpan.FromDays(50));     // a sleep, or the clock set forward: all fourteen are due
            Reminders.Service.ShowDue();
            Settle();
            Assert.Single(desktop.Shown);
            // Day 42 is the last of the set; the thirteen before it are each logged as left out in
            // favour of reminder 14, so the player does not come back to a pile of notices.
            Assert.Equal(new[] { At(Start.AddDays(42)) }, Reminders.Shown);
            Assert.Empty(Reminders.Scheduled);
            Assert.Equal(13, Log.Snapshot().Count(l => l.Text.Contains("is left out: reminder 14")));
        }
        finally { Reminders.Desktop = null; }
    }

    [Fact]
    public void A_notification_service_that_never_answers_holds_neither_the_main_thread_nor_the_schedule()
    {
        using var desktop = new DesktopRecorder();
        // From here on, any call to Show hangs until the gate is opened again.
        desktop.Gate.Reset();
        try
        {
            var host = Run(desktop: desktop);
            host.Runtime.AppPause(true);
            WallClock.Advance(TimeSpan.FromDays(3.5));
            var timer = new Thread(() => Reminders.Service.ShowDue());   // as the service's timer does
            timer.Start();
            // ShowDue has to return while the gate is closed, which it can do only if it leaves
            // the call to the desktop to another thread.
            Assert.True(timer.Join(TimeSpan.FromMinutes(1)));
            // Only while the main thread works below: a build that makes it wait for the desktop is let go after a
            // generous while, so that it fails instead of hanging.
            using (var back = new ManualResetEventSlim())
            {
                var watchdog = new Thread(() =>
                {
                    // If the main thread is not back within a minute, the gate opens, Show goes
                    // through and sets Answered, and the check after this block fails.
                    if (!back.Wait(TimeSpan.FromMinutes(1))) desktop.Gate.Set();
                });
                watchdog.Start();
                host.Runtime.AppPause(false);                           // the player is back: on the main thread
                host.Frames(2);
                back.Set();
                watchdog.Join();
            }
            Assert.False(desktop.Answered, "the main thread waited for the desktop");
            // The reminder already counts as no longer shown, although the desktop has not yet
            // given the number needed to close it.
            Assert.Empty(Reminders.Shown);
            desktop.Gate.Set();
            Settle();
            // The notice that was still being shown is taken away as soon as the desktop says which one it is.
            Assert.Equal(new[] { new DesktopNotice(1, desktop.Service) }, desktop.Closed);
            // Neither showing nor closing may run on the main thread; the recorder noted the
            // thread of each call.
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, desktop.Threads);
        }
        finally
        {
            // An assertion may have failed with the gate closed; opening it lets a hanging Show
            // end before the recorder is disposed.
            desktop.Gate.Set();
            Reminders.Desktop = null;
        }
    }

    [Fact]
    public void A_reminder_left_on_the_desktop_when_the_game_ended_is_withdrawn_at_the_next_start()
    {
        using var data = new TempFolder();
        using var store = new SqlitePreferencesStore(Path.Combine(data.Path, SqlitePreferencesStore.FileName));
        using var desktop = new DesktopRecorder();
        try
        {
            var host = Run(store, desktop);
            host.Runtime.AppPause(true);
            WallClock.Advance(TimeSpan.FromDays(3.5));
            Reminders.Service.ShowDue();
            Settle();                                       // and the game is closed from the desktop's task bar

            // The store carries the notice's number over to the new run, and the recorder stands
            // for a desktop that went on running, so the close can name the right notice.
            host = Run(store, desktop);
            Settle();
            Assert.Equal(new[] { new DesktopNotice(1, desktop.Service) }, desktop.Closed);
            Assert.Empty(Reminders.Shown);
        }
        finally { Reminders.Desktop = null; }
    }

    [Fact]
    public void A_click_on_a_reminder_brings_the_game_to_the_front_and_a_dismissed_one_is_not_withdrawn_again()
    {
        using var desktop = new DesktopRecorder();
        try
        {
            var host = Run(desktop: desktop);
            var device = DeviceServices.Of(host.Runtime);
            // Uses up any focus request made so far, so the one found further down can only come
            // from the click.
            device.TakeFocusRequest();
            host.Runtime.AppPause(true);
            WallClock.Advance(TimeSpan.FromDays(3.5));
            Reminders.Service.ShowDue();
            Settle();
            var notice = new DesktopNotice(1, desktop.Service);
            desktop.Click(notice);                          // arrives on the bus's thread
            Assert.True(device.TakeFocusRequest());
            Assert.True(Log.Contains("the player clicked reminder 1"));

            desktop.Dismiss(notice);                        // the player closed it on the desktop
            host.Runtime.AppPause(false);
            Settle();
            // The desktop has already removed a dismissed notice, so the return must not ask to
            // close it again.
            Assert.Empty(desktop.Closed);
        }
        finally { Reminders.Desktop = null; }
    }

    [Fact]
    public void Reminders_found_due_at_the_next_start_are_dropped_and_the_rest_cancelled()
    {
        using var data = new TempFolder();
        using var store = new SqlitePreferencesStore(Path.Combine(data.Path, SqlitePreferencesStore.FileName));
        var host = Run(store);
        host.Runtime.AppPause(true);       // the game is closed while in the background

        Reminders.Desktop = null;
        host = GameRun.Start(store, c => c.AddText("Scenes/Boot.json", """{"objects":[{"name":"Reminders","components":[{"type":"NotificationInit"}]}]}"""));
        // The pause set reminders for day 3, 6, 9 and so on up to 42. On day 7 the first two are
        // past due and are dropped with a log line each; the other twelve are cancelled by the
        // start.
        WallClock.Set(Start.AddDays(7));
        host.LoadScene("Boot");
        host.Frames(2);
        Assert.Equal(2, Log.Snapshot().Count(l => l.Text.Contains("while the game was closed; dropped")));
        Assert.Empty(Reminders.Scheduled);
        Assert.Empty(Reminders.Shown);
    }

    /// <summary>
    /// Three kinds of damage: a list holding a null, a record without its time, and valid JSON that
    /// is no list at all. Each must give an empty schedule and a log line above Info level.
    /// </summary>
    [Theory]
    [InlineData("[null]", "empty entries")]
    [InlineData("[{\"Id\":1,\"Fire\":null,\"Title\":\"T\"}]", "cannot be read")]
    [InlineData("{\"Id\":1}", "cannot be read")]
    public void A_saved_schedule_with_holes_in_it_is_one_line_and_no_crash(string saved, string says)
    {
        Preferences.Store = new MemoryPreferencesStore();
        Keys.ReminderSchedule.Set(saved);
        Reminders.Desktop = null;
        Log.ClearMemory();
        var service = new LocalNotifications(null);
        Assert.Empty(service.Pending);
        Assert.Empty(service.Shown);
        // Cancelling has to work on the schedule that was given up too, without throwing.
        service.CancelAllDisplayed();
        Assert.Contains(Log.Snapshot(), l => l.Level != LogLevel.Info && l.Text.Contains(says, StringComparison.Ordinal));
    }

    [Fact]
    public void A_schedule_saved_by_an_earlier_build_is_read_and_written_back_in_the_same_text()
    {
        // The text an earlier build wrote: one reminder still to come, one on show.
        string later = At(Start.AddDays(3)), earlier = At(Start.AddDays(-1));
        // The escaped letter stays as an escape in this raw string, so the text matches only if
        // the writer escapes it in the same way. Property order and spacing are fixed by the
        // comparison as well.
        string saved = $$"""[{"Id":1,"Channel":"channel_id","Title":"T","Text":"\u00E9","Icon":"icon_0","Fire":"{{later}}","Shown":false,"DesktopId":0},{"Id":2,"Channel":"channel_id","Title":"T","Text":"B","Icon":"icon_0","Fire":"{{earlier}}","Shown":true,"DesktopId":7}]""";
        Preferences.Store = new MemoryPreferencesStore();
        Keys.ReminderSchedule.Set(saved);
        Reminders.Desktop = null;
        var service = new LocalNotifications(null);
        Assert.Equal(new[] { later }, service.Pending);
        Assert.Equal(new[] { earlier }, service.Shown);

        service.CancelAllDisplayed();   // writes the schedule back without the one on show
        // The expected text is the saved one cut off before the second record and closed with a
        // bracket, so the reminder still to come must return character for character.
        Assert.Equal(saved[..saved.IndexOf(",{\"Id\":2", StringComparison.Ordinal)] + "]", Keys.ReminderSchedule.Get());
    }

    [Fact]
    public void A_crash_check_without_a_service_logs_the_error_line_with_the_status_and_the_game_goes_on()
    {
        var host = Run();
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        Assert.True(Log.Contains("Crash reporting: could not resolve all dependencies: NotConnected"));
        Assert.Null(CrashReportInit.instance!.app);
        host.Frames(3);
        // The crash check's own error line is expected and let through; an error from anything
        // else fails the test.
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error && !l.Text.StartsWith("Crash reporting:", StringComparison.Ordinal));
    }
}
