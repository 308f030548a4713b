namespace Rondivex.Game;

/// <summary>
/// The notification service of this run and what scenarios read of it. The program connects the desktop's
/// notification service (<see cref="Desktop"/>) before the game starts; without one, due reminders are only logged.
/// </summary>
public static class Reminders
{
    /// <summary>The desktop's notification service, set by the program for the whole process.</summary>
    [Rondivex.Engine.AppWide] public static IDesktopNotifier? Desktop;

    static LocalNotifications? service;

    public static LocalNotifications Service
    {
        get
        {
            if (service == null) { previous?.Dispose(); service = new LocalNotifications(Desktop); previous = service; }
            return service;
        }
    }

    // The service of an earlier run in this process, whose timer must stop when a new run starts.
    [Rondivex.Engine.AppWide] static LocalNotifications? previous;

    /// <summary>The service, if this run has started it.</summary>
    public static LocalNotifications? Started => service;

    public static List<string> Scheduled => Service.Pending;
    public static List<string> Shown => Service.Shown;

    /// <summary>The identifiers of the registered channels.</summary>
    public static List<string> Channels => Service.Channels.Select(c => c.Id).ToList();
}
