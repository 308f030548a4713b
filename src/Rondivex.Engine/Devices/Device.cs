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

    /// <summary>
    /// Asks for the app's window to come to the front (from any thread: a click on a notification arrives on
    /// the bus's). The frame loop does it at its next turn, also while the app is paused in the background.
    /// </summary>
    public static void BringToFront() => FrontRequest.Ask();
}

/// <summary>A pending request for the window to come to the front; there is one window per process.</summary>
public static class FrontRequest
{
    static int asked;

    public static void Ask()
    {
        Interlocked.Exchange(ref asked, 1);
        Log.Info("device: the window is asked to come to the front");
    }

    /// <summary>True once for each request (the frame loop takes it).</summary>
    public static bool Take() => Interlocked.Exchange(ref asked, 0) == 1;
}
