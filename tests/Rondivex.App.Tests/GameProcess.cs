using System.Diagnostics;

namespace Rondivex.App.Tests;

/// <summary>The game's own program run as a real process, with every outside address on a loopback port nothing answers.</summary>
static class GameProcess
{
    public static (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
        psi.Environment["RONDIVEX_CRASH_DSN"] = "";
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
