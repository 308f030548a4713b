namespace Rondivex.Game;

/// <summary>A notification channel as registered: every reminder is sent on one.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    /// <summary>None 0, low 2, default 3, high 4.</summary>
    public int Importance { get; init; } = 3;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }
    /// <summary>Secret −1, private 0, public 1.</summary>
    public int LockScreenVisibility { get; init; }
}

/// <summary>One reminder to show at <see cref="FireTime"/> (local time).</summary>
public sealed record ReminderNotification(string Title, string Text, string SmallIcon, DateTime FireTime);

/// <summary>What the game asks of the device's notification service.</summary>
public interface INotificationService
{
    /// <summary>Cancels every notification, scheduled or shown.</summary>
    void CancelAll();

    /// <summary>Takes away the notifications on show.</summary>
    void CancelAllDisplayed();

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on the channel; returns its identifier.</summary>
    int SendNotification(ReminderNotification notification, string channelId);
}

/// <summary>
/// A notification on the desktop: the number the desktop's notification service gave it and which service
/// (which run of it, on which bus) that was, so that a later run of the game withdraws only a notification
/// that is still the one it showed.
/// </summary>
public readonly record struct DesktopNotice(uint Id, string Service);

/// <summary>
/// The desktop's own notification service (on Linux the freedesktop notification interface over the session
/// bus), through which a reminder that falls due is shown. Its calls wait for the desktop to answer, so they are
/// never made on the main thread; they may be made from any other thread and never throw.
/// </summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification whose default action (a click) brings the game back, in place of <paramref name="replaces"/> when that is still on show; null when it could not be shown.</summary>
    DesktopNotice? Show(string title, string body, string icon, NotificationChannel? channel, DesktopNotice? replaces = null);

    /// <summary>Takes the notification away, if the service that showed it is still the one running.</summary>
    void Close(DesktopNotice notice);

    /// <summary>The player clicked a notification shown here (its default action). Raised on a thread of the notifier.</summary>
    event Action<DesktopNotice>? Clicked;

    /// <summary>The desktop took a notification shown here away (it expired, or the player dismissed it). Raised on a thread of the notifier.</summary>
    event Action<DesktopNotice>? Dismissed;
}
