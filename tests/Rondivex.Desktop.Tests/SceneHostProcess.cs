using System.Diagnostics;
using Rondivex.Desktop.SceneHost;

namespace Rondivex.Desktop.Tests;

/// <summary>Runs the test-scene program in a child process, since raylib allows one window per process.</summary>
internal static class SceneHostProcess
{
    public static (int exitCode, string output) Run(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(TestScenes).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A silent sound device keeps the run free of the audio system's complaints.
        var home = Path.Combine(Path.GetTempPath(), "rondivex-null-audio");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        start.Environment["HOME"] = home;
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
