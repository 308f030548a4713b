using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// The phone-like services of the device for one runtime: vibration, opening web addresses, the app's
/// package identifier and quitting. Headless, everything is recorded and logged; the desktop host adds
/// a real web opener, shows vibrations as a short jolt of the camera and closes its window on quit.
/// </summary>
public sealed class DeviceServices : IRuntimeSystem
{
    /// <summary>How long a vibration's camera jolt lasts, in real seconds.</summary>
    public const float JoltDuration = 0.25f;

    readonly Runtime runtime;
    readonly List<string> openedUrls = new();
    double joltStartedAt = double.NegativeInfinity;

    DeviceServices(Runtime runtime) => this.runtime = runtime;

    public static DeviceServices Of(Runtime runtime) => runtime.GetSystem<DeviceServices>() ?? runtime.AddSystem(new DeviceServices(runtime));

    /// <summary>The app's package identifier, as a store knows the app (a setting).</summary>
    public string PackageId { get; set; } = "";

    /// <summary>Hands an address to the system; null only records it. The desktop host sets <see cref="SystemUrlOpener.Open"/>.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Every address opened so far, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public int VibrationCount { get; private set; }

    /// <summary>A desktop monitor's nominal dots per inch, for where the monitor's physical size is not known.</summary>
    public const float NominalDpi = 96f;

    /// <summary>Dots per inch of the screen the app is on, from its physical size; 0 while unknown (headless).</summary>
    public float ScreenDpi { get; set; }

    /// <summary>Size in pixels of the whole screen (monitor) the app is on; zero while unknown.</summary>
    public Vector2 MonitorPixels { get; set; }

    /// <summary>Set once the game asked to quit; the host ends the app at the end of that frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        joltStartedAt = runtime.RealTime;
        Log.Info("device: vibrate");
    }

    /// <summary>Opens an http or https address with the system's web opener; other addresses are logged and ignored.</summary>
    public void OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"device: '{url}' is not an http or https address; it is not opened");
            return;
        }
        openedUrls.Add(uri.AbsoluteUri);
        Log.Info($"device: open {uri.AbsoluteUri}");
        try { UrlOpener?.Invoke(uri.AbsoluteUri); }
        catch (Exception e) { Log.Warning($"device: {uri.AbsoluteUri} could not be opened: {e.Message}"); }
    }

    volatile bool focusWanted;

    /// <summary>
    /// Asks for the keyboard focus back (the game's window to the front), as when a window the game opened over
    /// itself has closed. Any thread may ask: a game in the background is not stepped, so its own code cannot.
    /// </summary>
    public void RequestFocus() => focusWanted = true;

    /// <summary>Whether the focus was asked for since the last call (the host's frame loop takes it).</summary>
    public bool TakeFocusRequest()
    {
        if (!focusWanted) return false;
        focusWanted = false;
        return true;
    }

    public void Quit()
    {
        if (!QuitRequested) Log.Info("device: quit");
        QuitRequested = true;
    }

    /// <summary>
    /// Offset of the camera for the vibration jolt now, in the camera's own axes (x right, y up): a
    /// quick shake of a few centimetres that dies away over <see cref="JoltDuration"/>.
    /// </summary>
    public Vector3 JoltOffset
    {
        get
        {
            float t = (float)(runtime.RealTime - joltStartedAt);
            if (t < 0 || t >= JoltDuration) return Vector3.Zero;
            float fade = 1f - t / JoltDuration;
            float a = 0.06f * fade * fade;
            return new Vector3(MathF.Sin(t * 95f) * a, MathF.Sin(t * 71f + 1.3f) * a, 0);
        }
    }

    public bool IsJolting => runtime.RealTime - joltStartedAt < JoltDuration;
}
