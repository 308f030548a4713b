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

    /// <summary>
    /// The program as a terminal or a desktop starts it: SIGHUP, SIGINT and SIGTERM at their default action. A test
    /// run started in the background or under nohup hands its children SIGINT and SIGHUP ignored, and the game rightly
    /// keeps an ignored signal ignored (that is what nohup asks), so a test of what a signal does starts the game
    /// through coreutils' env, which sets them back and execs the game in its own place (the signal goes to the game).
    /// </summary>
    public static ProcessStartInfo WithDesktopSignals(params string[] args)
    {
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
        psi.Environment["RONDIVEX_CRASH_DSN"] = "";
        foreach (var a in new[] { "--default-signal=HUP,INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "Rondivex.dll") }.Concat(args)) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Whether this system's env has --default-signal (coreutils 8.31 and later).</summary>
    public static readonly bool CanSetDesktopSignals = Probe();

    static bool Probe()
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A test of the game ended by a signal: skipped, with the reason, where the game cannot be started with the desktop's signal defaults.</summary>
public sealed class SignalTheoryAttribute : TheoryAttribute
{
    public SignalTheoryAttribute()
    {
        if (!GameProcess.CanSetDesktopSignals)
            Skip = "POSIX signals and env with --default-signal (coreutils 8.31 or later) are needed to start the game as a desktop does";
    }
}
