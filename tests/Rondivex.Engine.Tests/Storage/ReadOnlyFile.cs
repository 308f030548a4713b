using System.Diagnostics;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>
/// Makes a file that this process can read but not write, until disposed: write permission taken away,
/// and for a process running as root (which ignores permissions) the file marked immutable as well.
/// </summary>
public sealed class ReadOnlyFile : IDisposable
{
    readonly string path;
    readonly bool immutable;

    public ReadOnlyFile(string path)
    {
        this.path = path;
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, FileAttributes.ReadOnly);
            return;
        }
        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        if (Environment.UserName == "root")
        {
            Chattr("+i");
            immutable = true;
        }
        // Proof that the file really refuses this process, whatever the machine.
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Write);
            throw new InvalidOperationException($"{path} could not be made read-only for the test");
        }
        catch (UnauthorizedAccessException) { }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, FileAttributes.Normal);
            return;
        }
        if (immutable) Chattr("-i");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    void Chattr(string flag)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { UseShellExecute = false, RedirectStandardError = true })!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path}: {error}");
    }
}
