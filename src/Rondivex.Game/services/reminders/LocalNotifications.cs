using System.Text.Json;
using System.Text.Json.Serialization;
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

    /// <summary>Which notification service showed it (see <see cref="DesktopNotice.Service"/>); absent until it was.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? DesktopService { get; set; }

    internal DesktopNotice? Notice => DesktopId == 0 ? null : new DesktopNotice(DesktopId, DesktopService ?? "");
}

/// <summary>
/// The notification service of the desktop game. The schedule is kept in the saved-values database, so it
/// outlives the process, shown reminders included: the next start withdraws a reminder the last run left on
/// the desktop. While the app runs (usually paused in the background) a timer looks at the wall clock every
/// few seconds and shows the newest reminder that fell due through the desktop's notification service, in
/// place of the one already on show; older ones due with it (after a sleep, or a jump of the clock) are left
/// out, since fourteen identical notices say no more than one. A reminder found already due when a new run
/// first opens the schedule is dropped with a log line: the player is back.
/// The schedule is shared under one lock; calls to the desktop, which may wait seconds for an answer, are made
/// outside it, one after the other on a thread of their own, so neither the main thread nor the lock waits for
/// the desktop. Clicking a reminder brings the game to the front.
/// </summary>
public sealed class LocalNotifications : INotificationService, IDisposable
{
    /// <summary>How often the timer looks for due reminders.</summary>
    public static TimeSpan CheckInterval = TimeSpan.FromSeconds(5);

    /// <summary>How long leaving the game waits for calls to the desktop still under way.</summary>
    public static TimeSpan DesktopWaitAtExit = TimeSpan.FromMilliseconds(300);

    readonly object gate = new();
    readonly List<ScheduledReminder> schedule;
    readonly Dictionary<string, NotificationChannel> channels = new();
    readonly IDesktopNotifier? desktop;
    readonly DesktopCalls calls = new();
    System.Threading.Timer? timer;
    bool toldNoDesktop;

    public LocalNotifications(IDesktopNotifier? desktop)
    {
        this.desktop = desktop;
        schedule = Load();
        if (desktop != null)
        {
            desktop.Clicked += OnClicked;
            desktop.Dismissed += OnDismissed;
        }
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
        List<ScheduledReminder> onShow;
        lock (gate)
        {
            onShow = schedule.Where(r => r.Shown).ToList();
            // Nothing to cancel (every start of a run asks): no write, and no serialiser on the first frame.
            if (schedule.Count > 0)
            {
                schedule.Clear();
                Save();
            }
            timer?.Dispose();
            timer = null;
        }
        Withdraw(onShow);
    }

    public void CancelAllDisplayed()
    {
        List<ScheduledReminder> onShow;
        lock (gate)
        {
            onShow = schedule.Where(r => r.Shown).ToList();
            if (schedule.RemoveAll(r => r.Shown) > 0) Save();
        }
        Withdraw(onShow);
    }

    // Each reminder that was shown is taken off the desktop after the calls before it: a reminder whose
    // notification is still being shown is withdrawn as soon as the desktop has said which one it is.
    void Withdraw(List<ScheduledReminder> onShow)
    {
        if (desktop == null) return;
        foreach (var r in onShow)
            calls.Post(() =>
            {
                if (r.Notice is { } notice) desktop.Close(notice);
            });
    }

    /// <summary>Shows the newest reminder whose time has come (the timer calls it; so does a scenario that moves the clock).</summary>
    public void ShowDue()
    {
        ScheduledReminder newest;
        ScheduledReminder? replaced;
        lock (gate)
        {
            var now = WallClock.Now;
            var due = schedule.Where(r => !r.Shown && Fire(r) <= now).OrderBy(Fire).ThenBy(r => r.Id).ToList();
            if (due.Count == 0) return;
            newest = due[^1];
            foreach (var r in due.Take(due.Count - 1))
            {
                schedule.Remove(r);
                Log.Info($"reminder {r.Id} due at {r.Fire} is left out: reminder {newest.Id}, due at {newest.Fire}, says the same");
            }
            // The notice already on show gives its place to the new one, so the desktop holds one reminder.
            replaced = schedule.LastOrDefault(r => r.Shown);
            if (replaced != null) schedule.Remove(replaced);
            newest.Shown = true;
            Save();
            if (desktop == null && !toldNoDesktop)
            {
                toldNoDesktop = true;
                Log.Warning("reminders: no desktop notification service is connected; due reminders are marked shown but not seen");
            }
            Log.Info($"reminder {newest.Id} due at {newest.Fire} shown" + (desktop == null ? " (not on the desktop)" : "") + (replaced != null ? $" in place of reminder {replaced.Id}" : ""));
        }
        if (desktop != null) calls.Post(() => Display(newest, replaced));
    }

    // On the calls' thread: the desktop may take its time; the schedule stays free meanwhile.
    void Display(ScheduledReminder r, ScheduledReminder? replaced)
    {
        NotificationChannel? channel;
        lock (gate) channels.TryGetValue(r.Channel, out channel);
        var notice = desktop!.Show(r.Title, r.Text, r.Icon, channel, replaced?.Notice);
        lock (gate)
        {
            r.DesktopId = notice?.Id ?? 0;
            r.DesktopService = notice?.Service;
            // Kept, so that the next start withdraws it if the game ends before the player is back.
            if (schedule.Contains(r)) Save();
        }
        Log.Info(notice is { } n ? $"reminder {r.Id} is desktop notification {n.Id}" : $"reminder {r.Id} could not be shown on the desktop");
    }

    void OnClicked(DesktopNotice notice)
    {
        int? id;
        lock (gate) id = schedule.Find(r => r.Notice == notice)?.Id;
        Log.Info($"reminders: the player clicked {(id is { } n ? "reminder " + n : "a reminder")}; the game comes to the front");
        // On the bus's thread, while the game is paused in the background: the frame loop takes the request.
        if (Runtime.HasCurrent) Runtime.Current.GetSystem<DeviceServices>()?.RequestFocus();
    }

    // The player closed it, or it expired: nothing is left on the desktop to withdraw, and its number may come back for another program's notice.
    void OnDismissed(DesktopNotice notice)
    {
        lock (gate)
        {
            var r = schedule.Find(r => r.Notice == notice);
            if (r == null) return;
            r.DesktopId = 0;
            r.DesktopService = null;
            Save();
        }
    }

    /// <summary>Waits until the calls to the desktop made so far have ended; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitForDesktop(TimeSpan timeout) => calls.WaitIdle(timeout);

    static DateTime Fire(ScheduledReminder r) => WallClock.TryParse(r.Fire, out var t) ? t : DateTime.MinValue;

    static List<ScheduledReminder> Load()
    {
        string text = Keys.ReminderSchedule.Get();
        if (text.Length == 0) return new();
        try
        {
            var read = JsonSerializer.Deserialize(text, ReminderScheduleJson.Default.ListScheduledReminder) ?? new();
            if (read.RemoveAll(r => r is null) > 0) Log.Warning($"reminders: saved value '{Keys.ReminderSchedule.Name}' holds empty entries; they are left out");
            return read;
        }
        catch (JsonException e)
        {
            Log.Error($"reminders: saved value '{Keys.ReminderSchedule.Name}' cannot be read ({e.Message}); the schedule starts empty");
            return new();
        }
    }

    // Under the lock, so that writes from the main thread and from the desktop's answers keep their order.
    void Save() => Keys.ReminderSchedule.Set(JsonSerializer.Serialize(schedule, ReminderScheduleJson.Default.ListScheduledReminder));

    public void Dispose()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
        }
        if (desktop != null)
        {
            desktop.Clicked -= OnClicked;
            desktop.Dismissed -= OnDismissed;
        }
        // A desktop that does not answer must not hold the game's exit; what it missed, the next start mends.
        if (!calls.WaitIdle(DesktopWaitAtExit)) Log.Info("reminders: the desktop's notification service has not answered yet; the game leaves without waiting");
    }
}

/// <summary>Calls to the desktop, run in the order posted, one at a time, on the thread pool: never on the caller's thread.</summary>
sealed class DesktopCalls
{
    readonly object gate = new();
    Task tail = Task.CompletedTask;

    public void Post(Action call)
    {
        lock (gate) tail = tail.ContinueWith(_ => Run(call), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    static void Run(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error("reminders: a call to the desktop failed: " + e.Message); }
    }

    public bool WaitIdle(TimeSpan timeout)
    {
        Task last;
        lock (gate) last = tail;
        return last.Wait(timeout);
    }
}
