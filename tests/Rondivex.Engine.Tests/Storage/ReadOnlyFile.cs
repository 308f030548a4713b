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

    static readonly Lazy<string?> Reason = new(Probe);

    /// <summary>Why this machine cannot make such a file (root on a file system without an immutable flag), or null.</summary>
    public static string? Unavailable() => Reason.Value;

    static string? Probe()
    {
        string folder = Directory.CreateTempSubdirectory("rondivex-readonly-").FullName;
        try
        {
            string file = System.IO.Path.Combine(folder, "probe");
            File.WriteAllText(file, "");
            using (new ReadOnlyFile(file)) { }
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return "a file this process can read but not write cannot be made here: " + e.Message;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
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

/// <summary>A test that needs a read-only file; skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFileFactAttribute : FactAttribute
{
    public ReadOnlyFileFactAttribute()
    {
        if (ReadOnlyFile.Unavailable() is string reason) Skip = reason;
    }
}
