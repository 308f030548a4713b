using System.Diagnostics;
using Rondivex.Desktop.SceneHost;

namespace Rondivex.Desktop.Tests;

/// <summary>Runs the test-scene program in a child process, since raylib allows one window per process.</summary>
internal static class SceneHostProcess
{
    /// <summary>
    /// A home folder of this test run whose sound device is silent, which keeps the runs free of the audio system's
    /// complaints. Its own, not a fixed name: other suites on this machine write theirs at the same time.
    /// </summary>
    static readonly Lazy<string> NullAudioHome = new(() =>
    {
        var home = Directory.CreateTempSubdirectory("rondivex-null-audio-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return home;
    });

    public static (int exitCode, string output) Run(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null, bool allowVirtualDisplay = true)
    {
        bool xvfb = allowVirtualDisplay && VirtualDisplay.Needed;
        var start = new ProcessStartInfo(xvfb ? VirtualDisplay.XvfbRun! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(typeof(TestScenes).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = NullAudioHome.Value;
        adjust?.Invoke(start);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the test-scene program did not finish within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
