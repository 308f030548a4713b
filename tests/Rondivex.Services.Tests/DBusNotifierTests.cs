/*
 * Checks desktop reminders from the D-Bus notifier up to the scheduler that decides when one is
 * due. Tests marked BusFact start a private session bus, and most of them also a notification
 * service on it that records each call as a line of text, which the assertions compare. The bus
 * has to exist before the service and the notifier connect to its address, and the using
 * declarations take them down in reverse. Log, Preferences and WallClock are static, so tests that
 * depend on them set them up first.
 */
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Services.Tests;

public class DBusNotifierTests
{
    /// <summary>
    /// Importance 4 is what the expected calls below show as urgency=1.
    /// </summary>
    static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Generic notifications") { Importance = 4 };

    const string Title = "It's been so long since you have played Rondivex.";

    [BusFact]
    public async Task A_reminder_goes_to_the_notification_service_with_its_desktop_entry_and_a_default_action_that_a_click_invokes()
    {
        // A null result throws with its reason instead of skipping, because BusFact has already
        // skipped machines without dbus-daemon.
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var server = await NotificationServer.StartAsync(bus.Address);
        using var notifier = new DBusNotifier(bus.Address);
        using var clicked = new ManualResetEventSlim();
        using var dismissed = new ManualResetEventSlim();
        // The handlers may run on another thread, hence the lock. Each adds its entry before
        // setting its event, so a finished Wait means the entry is in the list.
        var seen = new List<string>();
        notifier.Clicked += n => { lock (seen) seen.Add("clicked " + n.Id); clicked.Set(); };
        notifier.Dismissed += n => { lock (seen) seen.Add("dismissed " + n.Id); dismissed.Set(); };

        var first = notifier.Show(Title, "Tap here to play!", "icon_0", Channel)!.Value;
        // The signals sent further down name notice 1 literally, so this number has to hold first.
        Assert.Equal(1u, first.Id);
        Assert.Equal(new[] { "default", "Play" }, server.LastActions);
        Assert.Equal(AppIdentity.Id, server.LastHints["desktop-entry"].GetString());
        var second = notifier.Show(Title, "Tap here to play!", "icon_0", Channel, replaces: first)!.Value;
        Assert.Equal(first, second);

        // Sent ahead of the signal for notice 1: had it been taken as ours, "clicked 9" would
        // stand in the list compared at the end.
        server.Signal("ActionInvoked", 9, "default");           // another program's notification
        server.Signal("ActionInvoked", 1, "default");
        Assert.True(clicked.Wait(TimeSpan.FromMinutes(1)));
        server.Signal("NotificationClosed", 1, 2u);             // dismissed by the player
        Assert.True(dismissed.Wait(TimeSpan.FromMinutes(1)));
        // The close is still sent although the service has already reported notice 1 closed. Calls
        // is read straight afterwards, so the call must have arrived by the time Close returns.
        notifier.Close(first);
        // The title passes through unchanged, but "Tap here" in the text arrives as "Click here".
        // Only the second call carries "replaces 1".
        Assert.Equal(new[]
        {
            $"Notify Rondivex|{AppIdentity.Id}|{Title}|Click here to play!|urgency=1|-1",
            $"Notify Rondivex|{AppIdentity.Id}|{Title}|Click here to play!|urgency=1|-1|replaces 1",
            "Close 1",
        }, server.Calls);
        lock (seen) Assert.Equal(new[] { "clicked 1", "dismissed 1" }, seen);
    }

    [BusFact]
    public async Task A_notice_of_an_earlier_run_of_the_service_is_not_closed_since_its_number_may_be_another_program_s_now()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var server = await NotificationServer.StartAsync(bus.Address);
        using var notifier = new DBusNotifier(bus.Address);
        var shown = notifier.Show(Title, "Tap here to play!", "icon_0", Channel)!.Value;
        // Same number, different Service value: the close must be dropped, and the Show after it
        // must still put up a reminder.
        notifier.Close(shown with { Service = "f00d :1.3" });
        notifier.Show(Title, "Tap here to play!", "icon_0", Channel, replaces: shown with { Service = "f00d :1.3" });
        Assert.Equal(new[] { "Notify", "Notify" }, server.Calls.Select(c => c.Split(' ')[0]));
    }

    [Theory]
    [InlineData("")]                                        // no session bus at all
    [InlineData("unix:path=/nonexistent/rondivex-bus")]     // a bus address that leads nowhere
    public void Without_a_session_bus_it_says_so_once_and_the_game_goes_on(string address)
    {
        Log.EchoToConsole = false;
        // The log's memory outlives a test, so it is emptied for the count at the end to cover
        // this test only.
        Log.ClearMemory();
        using var notifier = new DBusNotifier(address);
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        // Closing with no connection must simply return; an exception here would fail the test.
        notifier.Close(new DesktopNotice(3, ""));
        Assert.False(notifier.Available);
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("reminders will not be shown on the desktop"));
    }

    [BusFact]
    public void A_bus_without_a_notification_service_is_logged_once()
    {
        // No NotificationServer is started, so the bus can be reached but nobody answers the call,
        // which has its own log message.
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        Log.EchoToConsole = false;
        Log.ClearMemory();
        using var notifier = new DBusNotifier(bus.Address);
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("the notification service did not take the reminder"));
    }
}

public class SessionBusTests
{
    /// <summary>
    /// An empty variable counts as unset: the third row moves on to the folder, and that yields
    /// null too.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/run/user/1000/bus", "/tmp", "unix:path=/run/user/1000/bus")]   // the variable comes first
    [InlineData(null, null, null)]
    [InlineData("", "relative/dir", null)]
    [InlineData(null, "/nonexistent/rondivex-run", null)]                                // no socket there
    public void The_session_bus_is_the_variable_else_the_runtime_folder_s_socket(string? variable, string? runtimeDir, string? expected)
    {
        // The lookup is passed in as a function, so the process's own environment stays untouched;
        // a missing name reads as null.
        var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = variable, ["XDG_RUNTIME_DIR"] = runtimeDir };
        Assert.Equal(expected, SessionBus.Address(n => env.GetValueOrDefault(n)));
    }

    [BusFact]
    public async Task Where_only_XDG_RUNTIME_DIR_is_set_its_bus_socket_carries_the_reminders()
    {
        var runtimeDir = Directory.CreateTempSubdirectory("rondivex run ");   // a space, escaped in the address
        try
        {
            // The socket must be called "bus" inside the folder, the name the lookup expects
            // there.
            using var bus = PrivateSessionBus.TryStart(out var reason, Path.Combine(runtimeDir.FullName, "bus")) ?? throw new InvalidOperationException(reason);
            using var server = await NotificationServer.StartAsync(bus.Address);
            var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtimeDir.FullName };
            string? found = SessionBus.Address(n => env.GetValueOrDefault(n));
            // For a folder /tmp/rondivex run x the address is
            // unix:path=/tmp/rondivex%20run%20x/bus.
            Assert.Equal("unix:path=" + runtimeDir.FullName.Replace(" ", "%20", StringComparison.Ordinal) + "/bus", found);
            using var notifier = new DBusNotifier(found);
            Assert.NotNull(notifier.Show("title", "text", "icon_0", null));
            Assert.Single(server.Calls);
        }
        finally { runtimeDir.Delete(recursive: true); }
    }
}

public class DesktopRemindersTests
{
    [BusFact]
    public async Task A_reminder_falling_due_in_the_background_reaches_the_desktop_and_leaves_it_on_return()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var server = await NotificationServer.StartAsync(bus.Address);
        using var notifier = new DBusNotifier(bus.Address);
        Log.EchoToConsole = false;
        Preferences.Store = new MemoryPreferencesStore();
        // With the clock fixed here, the two reminders fall due on 27 and 30 December at 09:30.
        WallClock.Set(new DateTime(2026, 12, 24, 9, 30, 0));
        try
        {
            using var reminders = new LocalNotifications(notifier);
            reminders.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications") { Importance = 4 });
            for (int k = 1; k <= 2; k++)
                reminders.SendNotification(new ReminderNotification("It's been so long since you have played Rondivex.", "Tap here to play!", "icon_0", WallClock.Now.AddDays(3 * k)), "channel_id");
            reminders.ShowDue();
            // Waiting first gives the empty list meaning: without it, a call still on its way
            // could be missed.
            Assert.True(reminders.WaitForDesktop(TimeSpan.FromMinutes(1)));
            Assert.Empty(server.Calls);
            // Lands exactly on the first due time, which already counts as due; the second
            // reminder is still three days off.
            WallClock.Advance(TimeSpan.FromDays(3));
            reminders.ShowDue();
            Assert.True(reminders.WaitForDesktop(TimeSpan.FromMinutes(1)));
            Assert.Equal(new[] { $"Notify Rondivex|{AppIdentity.Id}|It's been so long since you have played Rondivex.|Click here to play!|urgency=1|-1" }, server.Calls);
            // Takes back both kinds: the shown notice is closed on the desktop and the reminder
            // not yet due leaves Pending.
            reminders.CancelAll();
            Assert.True(reminders.WaitForDesktop(TimeSpan.FromMinutes(1)));
            Assert.Equal("Close 1", server.Calls[^1]);
            Assert.Empty(reminders.Pending);
        }
        finally { WallClock.UseMachineClock(); }
    }
}
