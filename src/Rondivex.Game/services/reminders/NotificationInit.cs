using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Brings the player back: whenever the app goes to the background it schedules fourteen reminders three
/// days apart; when it comes back, and once at start-up, it cancels every reminder, scheduled or shown.
/// One instance serves the whole run: a copy made by entering its scene again removes itself, or each copy
/// would schedule its own fourteen reminders at every pause.
/// </summary>
public sealed class NotificationInit : Component
{
    public const string ChannelId = "channel_id";
    public const int ReminderCount = 14;
    public const int DaysApart = 3;

    public static NotificationInit? instance;

    static LocalNotifications Service => Reminders.Service;

    protected override void OnCreate() => SingleInstance.Claim(ref instance, this);

    protected override void OnStart()
    {
        if (instance != this) return;
        Service.CancelAll();
        Service.CancelAllDisplayed();
        CreateNotificationChannel();
    }

    public void CreateNotificationChannel() => Service.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications")
    {
        Importance = 4,
        CanBypassDnd = false,
        CanShowBadge = false,
        EnableLights = false,
        EnableVibration = false,
        VibrationPattern = null,
        LockScreenVisibility = 0,
    });

    protected override void OnAppPause(bool paused)
    {
        if (instance != this) return;
        if (paused)
        {
            for (int k = 1; k <= ReminderCount; k++)
            {
                SimpleNotification(k);
                Log.Info("SimpleNotification : 1");
            }
            return;
        }
        Service.CancelAll();
        Service.CancelAllDisplayed();
    }

    /// <summary>Schedules reminder number <paramref name="val"/>, 3 × val days after the local time read now.</summary>
    public void SimpleNotification(int val)
    {
        var fire = WallClock.Now.AddDays(DaysApart * val);
        Service.SendNotification(new ReminderNotification("It's been so long since you have played Rondivex.", "Tap here to play!", "icon_0", fire), ChannelId);
    }
}
