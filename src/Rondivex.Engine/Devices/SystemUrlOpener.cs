using System.ComponentModel;
using System.Diagnostics;

namespace Rondivex.Engine;

/// <summary>
/// Opens a web address with the operating system's own opener program. The address is passed as one
/// argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public static class SystemUrlOpener
{
    public static void Open(string url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(url);
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            // The opener's chatter is not ours to show; read it so the pipe never fills, and let it go.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.Exited += (_, _) => process.Dispose();
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        catch (Win32Exception e)
        {
            Log.Warning($"device: no web opener '{start.FileName}' to open {url}: {e.Message}");
        }
    }
}
