using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Rondivex.App.Tests;

/// <summary>The program ended by a signal, as a desktop ends it at logout (SIGTERM), when its terminal closes (SIGHUP), or by Ctrl+C.</summary>
public class EndSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public async Task A_write_that_waits_for_the_file_when_the_signal_comes_still_reaches_it(string signal)
    {
        var data = Directory.CreateTempSubdirectory("rondivex-signal-");
        try
        {
            Assert.Equal(0, GameProcess.Run("--headless", "--frames", "1", "--data-dir", data.FullName).code);
            string script = Path.Combine(data.FullName, "write.scenario");
            File.WriteAllText(script, "set int WrittenBeforeTheEnd 37\nprint pref int WrittenBeforeTheEnd\nwait 60\n");
            // Another program holds the file's write lock, so the write is still waiting when the signal comes.
            using var other = new SqliteConnection($"Data Source={Path.Combine(data.FullName, "prefs.db")};Pooling=False");
            other.Open();
            using var hold = other.BeginTransaction(deferred: false);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
            psi.Environment["RONDIVEX_CRASH_DSN"] = "";
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"), "--script", script, "--data-dir", data.FullName }) psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var errors = game.StandardError.ReadToEndAsync();
            for (string? line; (line = game.StandardOutput.ReadLine()) != null && !line.Contains("WrittenBeforeTheEnd = 37", StringComparison.Ordinal);) { }
            using (var kill = Process.Start("/bin/sh", ["-c", $"kill -{signal} {game.Id}"])) kill.WaitForExit();
            // The lock goes once the game has had the signal: an ending game that closes its store waits a few seconds
            // for refused writes, one that does not is gone by then. (No outcome depends on this pause being long.)
            await Task.Delay(300);
            hold.Rollback();
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(bound.Token);

            using var read = other.CreateCommand();
            read.CommandText = "SELECT value FROM prefs WHERE key = 'WrittenBeforeTheEnd'";
            Assert.True(Equals(37L, read.ExecuteScalar()), $"the write was lost (exit {game.ExitCode}): {await errors}");
        }
        finally { data.Delete(recursive: true); }
    }
}
