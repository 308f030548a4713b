/*
 * Checks that reminders reach a desktop notification service over D-Bus, and that the game carries
 * on when there is no bus or no service. The tests that need a bus start a private one, and where
 * an answer is wanted also a small server that records the calls it gets. The last class puts
 * LocalNotifications on top of the notifier to follow a reminder from falling due to being closed.
 * Log and clock are shared, so tests that count log lines clear the log first.
 */
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Services.Tests;

public class DBusNotifierTests
{
    static readonly NotificationChannel Channel = new("channel_id", "Default Channel", "Generic notifications") { Importance = 4 };

    [BusFact]
    public async Task A_reminder_goes_to_the_notification_service_on_the_session_bus_and_is_closed_again()
    {
        // TryStart gives null and a reason when no bus comes up, and the test then fails with that
        // reason. Bus, server and notifier are disposed in reverse order, so the bus goes last.
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var server = await NotificationServer.StartAsync(bus.Address);
        using var notifier = new DBusNotifier(bus.Address);

        var id = notifier.Show("It's been so long since you have played Rondivex.", "Tap here to play!", "icon_0", Channel);
        Assert.Equal(1u, id);
        notifier.Close(id!.Value);
        // The recorded call shows what the notifier changes on the way: the icon name becomes
        // applications-games and the channel's importance of 4 becomes urgency 1. The final -1
        // leaves the time on screen to the desktop.
        Assert.Equal(new[]
        {
            "Notify Rondivex|applications-games|It's been so long since you have played Rondivex.|Tap here to play!|urgency=1|-1",
            "Close 1",
        }, server.Calls);
    }

    /// <summary>
    /// A failed Show returns null and must not throw. The second call checks that the warning is
    /// not repeated, and Close must be harmless even without a connection.
    /// </summary>
    [Theory]
    [InlineData("")]                                        // no session bus at all
    [InlineData("unix:path=/nonexistent/rondivex-bus")]     // a bus address that leads nowhere
    public void Without_a_session_bus_it_says_so_once_and_the_game_goes_on(string address)
    {
        Log.EchoToConsole = false;
        Log.ClearMemory();
        using var notifier = new DBusNotifier(address);
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        notifier.Close(3);
        Assert.False(notifier.Available);
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("reminders will not be shown on the desktop"));
    }

    /// <summary>
    /// Here the bus works but nobody owns the notification name, so the failure comes from the call
    /// and not from connecting, and has its own log line.
    /// </summary>
    [BusFact]
    public void A_bus_without_a_notification_service_is_logged_once()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        Log.EchoToConsole = false;
        Log.ClearMemory();
        using var notifier = new DBusNotifier(bus.Address);
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        Assert.Null(notifier.Show("title", "text", "icon_0", Channel));
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("the notification service did not take the reminder"));
    }
}

public class DesktopRemindersTests
{
    /// <summary>
    /// The two reminders are due after 3 and 6 days. The first ShowDue comes too early and sends
    /// nothing; the clock then moves exactly 3 days, which shows that a reminder counts as due at
    /// its very moment.
    /// </summary>
    [BusFact]
    public async Task A_reminder_falling_due_in_the_background_reaches_the_desktop_and_leaves_it_on_return()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var server = await NotificationServer.StartAsync(bus.Address);
        using var notifier = new DBusNotifier(bus.Address);
        Log.EchoToConsole = false;
        Preferences.Store = new MemoryPreferencesStore();
        WallClock.Set(new DateTime(2026, 12, 24, 9, 30, 0));
        try
        {
            using var reminders = new LocalNotifications(notifier);
            reminders.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", "Generic notifications") { Importance = 4 });
            for (int k = 1; k <= 2; k++)
                reminders.SendNotification(new ReminderNotification("It's been so long since you have played Rondivex.", "Tap here to play!", "icon_0", WallClock.Now.AddDays(3 * k)), "channel_id");
            reminders.ShowDue();
            Assert.Empty(server.Calls);
            WallClock.Advance(TimeSpan.FromDays(3));
            reminders.ShowDue();
            Assert.Equal(new[] { "Notify Rondivex|applications-games|It's been so long since you have played Rondivex.|Tap here to play!|urgency=1|-1" }, server.Calls);
            // CancelAll deals with both kinds: it closes the reminder already on the desktop and
            // drops the one still to come.
            reminders.CancelAll();
            Assert.Equal("Close 1", server.Calls[^1]);
            Assert.Empty(reminders.Pending);
        }
        finally { WallClock.UseMachineClock(); }
    }
}
