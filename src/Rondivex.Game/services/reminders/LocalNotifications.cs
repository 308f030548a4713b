using System.Text.Json;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>A reminder in the schedule: what it says, when it fires, whether (and as which desktop notification) it was shown.</summary>
public sealed class ScheduledReminder
{
    public int Id { get; set; }
    public string Channel { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string Icon { get; set; } = "";
    public string Fire { get; set; } = "";
    public bool Shown { get; set; }
    public uint DesktopId { get; set; }
}

/// <summary>
/// The notification service of the desktop game. The schedule is kept in the saved-values database, so it
/// outlives the process. While the app runs (usually paused in the background) a timer looks at the wall
/// clock every few seconds and shows each reminder that fell due through the desktop's notification service.
/// A reminder found already due when a new run first opens the schedule is dropped with a log line: the
/// player is back. Main-thread calls and the timer share the schedule under one lock.
/// </summary>
public sealed class LocalNotifications : INotificationService, IDisposable
{
    /// <summary>How often the timer looks for due reminders.</summary>
    public static TimeSpan CheckInterval = TimeSpan.FromSeconds(5);

    readonly object gate = new();
    readonly List<ScheduledReminder> schedule;
    readonly Dictionary<string, NotificationChannel> channels = new();
    readonly IDesktopNotifier? desktop;
    System.Threading.Timer? timer;
    bool toldNoDesktop;

    public LocalNotifications(IDesktopNotifier? desktop)
    {
        this.desktop = desktop;
        schedule = Load();
        // Usually empty at a start; the local clock (its time zone read from the system) is then not needed.
        if (schedule.Count == 0) return;
        var now = WallClock.Now;
        foreach (var r in schedule.Where(r => !r.Shown && Fire(r) <= now))
            Log.Info($"reminder {r.Id} was due at {r.Fire} while the game was closed; dropped, the player is back");
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (gate) return channels.Values.ToArray(); }
    }

    /// <summary>Fire times of the reminders still waiting to be shown, in order.</summary>
    public List<string> Pending
    {
        get { lock (gate) return schedule.Where(r => !r.Shown).Select(r => r.Fire).ToList(); }
    }

    /// <summary>Fire times of the reminders on show.</summary>
    public List<string> Shown
    {
        get { lock (gate) return schedule.Where(r => r.Shown).Select(r => r.Fire).ToList(); }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (gate) channels[channel.Id] = channel;
    }

    public int SendNotification(ReminderNotification n, string channelId)
    {
        lock (gate)
        {
            if (!channels.ContainsKey(channelId)) Log.Warning($"reminders: channel '{channelId}' is not registered; the reminder is scheduled on it anyway");
            int id = schedule.Count == 0 ? 1 : schedule.Max(r => r.Id) + 1;
            schedule.Add(new ScheduledReminder { Id = id, Channel = channelId, Title = n.Title, Text = n.Text, Icon = n.SmallIcon, Fire = WallClock.Format(n.FireTime) });
            Save();
            timer ??= new System.Threading.Timer(_ => ShowDue(), null, CheckInterval, CheckInterval);
            return id;
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            CloseShown();
            // Nothing to cancel (every start of a run asks): no write, and no serialiser on the first frame.
            if (schedule.Count > 0)
            {
                schedule.Clear();
                Save();
            }
            timer?.Dispose();
            timer = null;
        }
    }

    public void CancelAllDisplayed()
    {
        lock (gate)
        {
            CloseShown();
            if (schedule.RemoveAll(r => r.Shown) > 0) Save();
        }
    }

    void CloseShown()
    {
        foreach (var r in schedule.Where(r => r.Shown && r.DesktopId != 0)) desktop?.Close(r.DesktopId);
    }

    /// <summary>Shows every reminder whose time has come (the timer calls it; so does a scenario that moves the clock).</summary>
    public void ShowDue()
    {
        lock (gate)
        {
            var now = WallClock.Now;
            foreach (var r in schedule.Where(r => !r.Shown && Fire(r) <= now).ToList())
            {
                r.Shown = true;
                channels.TryGetValue(r.Channel, out var channel);
                uint? id = desktop?.Show(r.Title, r.Text, r.Icon, channel);
                r.DesktopId = id ?? 0;
                if (desktop == null && !toldNoDesktop)
                {
                    toldNoDesktop = true;
                    Log.Warning("reminders: no desktop notification service is connected; due reminders are marked shown but not seen");
                }
                Log.Info($"reminder {r.Id} due at {r.Fire} shown" + (id == null ? " (not on the desktop)" : $" as desktop notification {id}"));
            }
        }
    }

    static DateTime Fire(ScheduledReminder r) => WallClock.TryParse(r.Fire, out var t) ? t : DateTime.MinValue;

    static List<ScheduledReminder> Load()
    {
        string text = Keys.ReminderSchedule.Get();
        if (text.Length == 0) return new();
        try { return JsonSerializer.Deserialize(text, ReminderScheduleJson.Default.ListScheduledReminder) ?? new(); }
        catch (JsonException e)
        {
            Log.Error($"reminders: saved value '{Keys.ReminderSchedule.Name}' cannot be read ({e.Message}); the schedule starts empty");
            return new();
        }
    }

    // The schedule is written from the main thread only: showing a reminder changes nothing that a restart needs.
    void Save() => Keys.ReminderSchedule.Set(JsonSerializer.Serialize(schedule, ReminderScheduleJson.Default.ListScheduledReminder));

    public void Dispose()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
        }
    }
}
