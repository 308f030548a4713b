using System.Diagnostics;

namespace Rondivex.Engine.Tests.Storage;

/// <summary>
/// A small file system of its own (a tmpfs of a few hundred kilobytes mounted on a fresh temporary folder) that a
/// test can fill to the last byte and empty again, as a player's full disk. Mounting needs root; elsewhere the
/// tests that use it are skipped with the reason.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    readonly string filler;

    public TinyDisk(int kilobytes = 512)
    {
        Path = Directory.CreateTempSubdirectory("rondivex-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=700", "tmpfs", Path);
        filler = System.IO.Path.Combine(Path, "filler");
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes every free byte, so that any file that must grow cannot.</summary>
    public void Fill()
    {
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException) { } // full
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => System.IO.File.Delete(filler);

    public void Dispose()
    {
        try { Run("umount", "-l", Path); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(Path); }
        catch (IOException) { }
    }

    static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }

    static readonly Lazy<string?> Reason = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "a small disk of its own is made with a Linux tmpfs";
        try
        {
            using (new TinyDisk()) { }
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "a small disk of its own cannot be mounted here (it needs root): " + e.Message;
        }
    });

    /// <summary>Why this machine cannot make such a disk, or null.</summary>
    public static string? Unavailable() => Reason.Value;
}

/// <summary>A test that needs a disk it can fill; skipped, with the reason, where none can be made.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        if (TinyDisk.Unavailable() is string reason) Skip = reason;
    }
}
