using System.Runtime.InteropServices;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>A button or key going down or up, in the order the devices reported it.</summary>
internal readonly record struct DeviceEvent(bool IsMouse, int Code, bool Down);

/// <summary>
/// Every press and release of the mouse buttons and keys, in order, as the window's event layer reports them.
/// The window library only keeps the state at the end of its event poll, so a click or key tap that starts and
/// ends within one frame (a touchpad tap, a quick key tap) would be lost; this listens to the events themselves,
/// ahead of the library's own handlers, which still run. Installed once per window; when the event layer cannot
/// be reached, <see cref="Installed"/> stays false and the per-frame state is all there is.
/// </summary>
internal static unsafe class DeviceEvents
{
    const int Release = 0, Press = 1;

    static delegate* unmanaged<nint, int, int, int, void> libraryMouse;
    static delegate* unmanaged<nint, int, int, int, int, void> libraryKey;
    static readonly List<DeviceEvent> Pending = new(64);

    public static bool Installed { get; private set; }

    /// <summary>Hooks the current window's events; call on the main thread after the window opened.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        var found = NativeSymbols.Find("libraylib.so", "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
        if (found == null)
        {
            Log.Warning("input: the window's event layer cannot be reached; a click or key tap shorter than a frame may be missed");
            return false;
        }
        var currentContext = (delegate* unmanaged<nint>)found["glfwGetCurrentContext"];
        nint window = currentContext();
        if (window == 0) return false;
        var setMouse = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)found["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)found["glfwSetKeyCallback"];
        libraryMouse = setMouse(window, &OnMouseButton);
        libraryKey = setKey(window, &OnKey);
        Installed = true;
        return true;
    }

    /// <summary>Moves the events gathered since the last call into <paramref name="into"/>.</summary>
    public static void Take(List<DeviceEvent> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action is Press or Release) Pending.Add(new DeviceEvent(true, button, action == Press));
        if (libraryMouse != null) libraryMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release) Pending.Add(new DeviceEvent(false, key, action == Press));
        if (libraryKey != null) libraryKey(window, key, scancode, action, mods);
    }
}
