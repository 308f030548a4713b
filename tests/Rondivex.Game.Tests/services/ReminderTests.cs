using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class ReminderTests
{
    /// <summary>Takes what would go to the desktop's notification service.</summary>
    sealed class DesktopRecorder : IDesktopNotifier
    {
        public readonly List<string> Shown = new();
        public readonly List<uint> Closed = new();

        public uint? Show(string title, string body, string icon, NotificationChannel? channel)
        {
            lock (Shown)
            {
                Shown.Add($"{title}|{body}|{icon}|{channel?.Id}");
                return (uint)Shown.Count;
            }
        }

        public void Close(uint id)
        {
            lock (Shown) Closed.Add(id);
        }
    }

    static readonly DateTime Start = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Local);

    static HeadlessHost Run(IPreferencesStore? store = null, IDesktopNotifier? desktop = null)
    {
        Reminders.Desktop = desktop;
        var host = GameRun.Start(store, c =>
        {
            c.AddText("Scenes/Boot.json", """{"objects":[{"name":"Reminders","components":[{"type":"NotificationInit"}]},{"name":"Crash","components":[{"type":"CrashReportInit"}]}]}""");
            c.AddText("Scenes/Empty.json", """{"objects":[]}""");
        });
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
        var expected = Enumerable.Range(1, 14).Select(k => At(Start.AddMinutes(5).AddDays(3 * k))).ToList();
        Assert.Equal(expected, Reminders.Scheduled);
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
            Assert.Equal(14, Reminders.Scheduled.Count);
            WallClock.Advance(TimeSpan.FromHours(1));
            host.Runtime.AppPause(false);
            Assert.Empty(Reminders.Scheduled);
        }
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Reminders");
        Assert.Single(host.Runtime.AllObjects(), o => o.Name == "Crash");
    }

    [Fact]
    public void A_reminder_due_while_in_the_background_is_shown_on_the_desktop_and_closed_on_return()
    {
        var desktop = new DesktopRecorder();
        try
        {
            var host = Run(desktop: desktop);
            host.Runtime.AppPause(true);
            WallClock.Advance(TimeSpan.FromDays(6.5));
            Reminders.Service.ShowDue();
            Assert.Equal(2, desktop.Shown.Count);
            Assert.Equal("It's been so long since you have played Rondivex.|Tap here to play!|icon_0|channel_id", desktop.Shown[0]);
            Assert.Equal(2, Reminders.Shown.Count);
            Assert.Equal(12, Reminders.Scheduled.Count);
            host.Runtime.AppPause(false);
            Assert.Equal(new uint[] { 1, 2 }, desktop.Closed);
            Assert.Empty(Reminders.Shown);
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
        WallClock.Set(Start.AddDays(7));
        host.LoadScene("Boot");
        host.Frames(2);
        Assert.Equal(2, Log.Snapshot().Count(l => l.Text.Contains("while the game was closed; dropped")));
        Assert.Empty(Reminders.Scheduled);
        Assert.Empty(Reminders.Shown);
    }

    [Fact]
    public void A_schedule_saved_by_an_earlier_build_is_read_and_written_back_in_the_same_text()
    {
        // The text an earlier build wrote: one reminder still to come, one on show.
        string later = At(Start.AddDays(3)), earlier = At(Start.AddDays(-1));
        string saved = $$"""[{"Id":1,"Channel":"channel_id","Title":"T","Text":"\u00E9","Icon":"icon_0","Fire":"{{later}}","Shown":false,"DesktopId":0},{"Id":2,"Channel":"channel_id","Title":"T","Text":"B","Icon":"icon_0","Fire":"{{earlier}}","Shown":true,"DesktopId":7}]""";
        Preferences.Store = new MemoryPreferencesStore();
        Keys.ReminderSchedule.Set(saved);
        Reminders.Desktop = null;
        var service = new LocalNotifications(null);
        Assert.Equal(new[] { later }, service.Pending);
        Assert.Equal(new[] { earlier }, service.Shown);

        service.CancelAllDisplayed();   // writes the schedule back without the one on show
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
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error && !l.Text.StartsWith("Crash reporting:", StringComparison.Ordinal));
    }
}
