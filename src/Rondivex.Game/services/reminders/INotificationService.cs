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
/// The desktop's own notification service (on Linux the freedesktop notification interface over the session
/// bus), through which a reminder that falls due is shown. Implementations may be called from any thread and
/// never throw; null means the notification could not be shown.
/// </summary>
public interface IDesktopNotifier
{
    uint? Show(string title, string body, string icon, NotificationChannel? channel);

    void Close(uint id);
}
