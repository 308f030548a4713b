namespace Rondivex.Engine;

/// <summary>Device services of the running app (<see cref="DeviceServices"/> of the current runtime).</summary>
public static class Device
{
    static DeviceServices S => DeviceServices.Of(Runtime.Current);

    /// <summary>Vibrates once: a log line, and on the desktop a short jolt of the camera.</summary>
    public static void Vibrate() => S.Vibrate();

    /// <summary>Opens a web address with the system's opener.</summary>
    public static void OpenUrl(string url) => S.OpenUrl(url);

    /// <summary>The app's package identifier.</summary>
    public static string PackageId => S.PackageId;

    /// <summary>Ends the app after the current frame.</summary>
    public static void Quit() => S.Quit();
}
