using System.Diagnostics;

namespace Rondivex.Engine.Tests;

/// <summary>
/// Things left under a file's name that a reader must not trust: a named pipe (opening it for reading waits for a
/// writer), a link to an endless device. <see cref="Within{T}"/> turns a reader that hangs into a failure.
/// </summary>
internal static class HostileFiles
{
    /// <summary>The hostile kinds a test can make here (none but a large file where there are no pipes or devices).</summary>
    public static IEnumerable<string> Kinds => OperatingSystem.IsLinux() ? new[] { "pipe", "endless", "large", "folder" } : new[] { "large", "folder" };

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>; "large" is a regular file of <paramref name="largeBytes"/> bytes.</summary>
    public static void Make(string kind, string path, long largeBytes = 64 << 20)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "pipe":
                using (var mk = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!)
                {
                    mk.WaitForExit();
                    if (mk.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
                }
                break;
            case "endless": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "large":
                using (var f = File.Create(path)) f.SetLength(largeBytes);
                break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> on a worker; a reader still blocked after a generous while fails the test
    /// (and is released: a writer opening the pipe ends its wait).
    /// </summary>
    public static T Within<T>(Func<T> read, string what, string? pipe = null)
    {
        var task = Task.Run(read);
        if (task.Wait(TimeSpan.FromSeconds(60))) return task.Result;
        if (pipe != null)
            try { using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write); }
            catch (IOException) { }
        Assert.Fail(what + " did not return: it hangs on what it reads");
        return default!;
    }

    public static void Within(Action read, string what, string? pipe = null) => Within(() => { read(); return 0; }, what, pipe);
}
