using System.Runtime.InteropServices;

namespace Rondivex.Desktop;

/// <summary>
/// On Linux without a sound card, the ALSA library prints dozens of lines to stderr while the audio
/// device is probed. The game says what that means in one line of its own, so ALSA's handler is
/// replaced by one that prints nothing. Where ALSA is absent this does nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            var setHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)set;
            setHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Nothing to quieten.
        }
    }

    // ALSA passes (file, line, function, error, format, ...); the extra arguments are the caller's to clean up.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
