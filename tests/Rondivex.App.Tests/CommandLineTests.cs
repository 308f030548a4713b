using System.Diagnostics;

namespace Rondivex.App.Tests;

/// <summary>The game's own command line, run as a real process: a scenario passes, fails with its line, and bad options are refused.</summary>
public class CommandLineTests
{
    static (int code, string output) RunGame(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rondivex.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
        psi.Environment["RONDIVEX_CRASH_DSN"] = "";
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void A_scenario_runs_headless_and_a_failed_expectation_exits_with_its_line()
    {
        var data = Directory.CreateTempSubdirectory("rondivex-cli-");
        try
        {
            var passing = Path.Combine(data.FullName, "ok.scenario");
            File.WriteAllText(passing, "set int LevelNo 7\nexpect pref int LevelNo == 7\n");
            var failing = Path.Combine(data.FullName, "bad.scenario");
            File.WriteAllText(failing, "set int LevelNo 7\n\nexpect pref int LevelNo == 8\n");

            var ok = RunGame("--script", passing, "--data-dir", data.FullName);
            Assert.True(ok.code == 0, ok.output);

            var bad = RunGame("--script", failing, "--data-dir", data.FullName);
            Assert.Equal(1, bad.code);
            Assert.Contains("bad.scenario:3: expected pref int LevelNo == 8, but it is 7", bad.output);
            Assert.True(File.Exists(Path.Combine(data.FullName, "prefs.db")));
            Assert.True(File.Exists(Path.Combine(data.FullName, "rondivex.log")));
        }
        finally { data.Delete(recursive: true); }
    }

    [Fact]
    public void Unknown_options_are_refused_with_the_usage()
    {
        var (code, output) = RunGame("--frobnicate");
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--frobnicate'", output);
        Assert.Contains("usage:", output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_warnings_and_errors_unless_verbose_and_the_log_file_keeps_every_line(bool verbose)
    {
        var data = Directory.CreateTempSubdirectory("rondivex-cli-");
        try
        {
            var args = new List<string> { "--headless", "--scene", "TumblarScene", "--frames", "10", "--data-dir", data.FullName };
            if (verbose) args.Add("--verbose");
            var (code, output) = RunGame(args.ToArray());
            Assert.True(code == 0, output);
            var file = File.ReadAllText(Path.Combine(data.FullName, "rondivex.log"));
            // A diagnostic line, and the crash service's error line (no DSN is set here).
            Assert.Contains("LevelGenerator: level 1 layout", file);
            Assert.Contains("[error] Crash reporting: could not resolve all dependencies: MissingDsn", file);
            Assert.Contains("[error] Crash reporting: could not resolve all dependencies: MissingDsn", output);
            Assert.Equal(verbose, output.Contains("LevelGenerator: level 1 layout", StringComparison.Ordinal));
        }
        finally { data.Delete(recursive: true); }
    }
}
