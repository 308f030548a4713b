using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Rondivex.App.Tests;

/// <summary>The program ended by a signal, as a desktop ends it at logout (SIGTERM), when its terminal closes (SIGHUP), or by Ctrl+C.</summary>
public class EndSignalTests
{
    /// <summary>
    /// Whether coreutils' env can start a program with a signal back at its default action. A test run started in
    /// the background or under nohup hands its children SIGINT and SIGHUP ignored, and the game rightly keeps an
    /// ignored signal ignored; a terminal or a desktop starts it with the defaults, which is what is tested here.
    /// </summary>
    static readonly bool EnvResetsSignals = Probe();

    static bool Probe()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("env", ["--default-signal=HUP", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public sealed class SignalTheoryAttribute : TheoryAttribute
    {
        public SignalTheoryAttribute()
        {
            if (OperatingSystem.IsWindows()) Skip = "POSIX signals only";
            else if (!EnvResetsSignals) Skip = "env without --default-signal (coreutils 8.31 or later) cannot start the game with the desktop's signal defaults";
        }
    }

    [SignalTheory]
    [InlineData("TERM", 15)]
    [InlineData("HUP", 1)]
    [InlineData("INT", 2)]
    public async Task A_write_that_waits_for_the_file_when_the_signal_comes_still_reaches_it(string signal, int number)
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

            // env execs the game in its own place, so the signal goes to the game's process itself.
            var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
            psi.Environment["RONDIVEX_CRASH_DSN"] = "";
            foreach (var a in new[] { "--default-signal=HUP,INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"), "--verbose", "--script", script, "--data-dir", data.FullName })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var errors = game.StandardError.ReadToEndAsync();
            var seen = new List<string>();
            bool ReadUntil(string text)
            {
                for (string? line; (line = game.StandardOutput.ReadLine()) != null;)
                {
                    seen.Add(line);
                    if (line.Contains(text, StringComparison.Ordinal)) return true;
                }
                return false;
            }
            Assert.True(ReadUntil("WrittenBeforeTheEnd = 37"), string.Join('\n', seen));
            using (var kill = Process.Start("/bin/sh", ["-c", $"kill -{signal} {game.Id}"])) kill.WaitForExit();
            // The lock goes once the game has taken the signal and is closing its store, which waits a few seconds for
            // the write the lock refuses: the write must then reach the file before the game ends.
            Assert.True(ReadUntil($"the game was asked to end (SIG{signal})"), "the signal did not reach the game:\n" + string.Join('\n', seen));
            hold.Rollback();
            using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            var rest = game.StandardOutput.ReadToEndAsync();
            await game.WaitForExitAsync(bound.Token);

            using var read = other.CreateCommand();
            read.CommandText = "SELECT value FROM prefs WHERE key = 'WrittenBeforeTheEnd'";
            Assert.True(Equals(37L, read.ExecuteScalar()), $"the write was lost (exit {game.ExitCode}): {await rest}{await errors}");
            // It ended as the signal asks, not at the end of its script.
            Assert.Equal(128 + number, game.ExitCode);
        }
        finally { data.Delete(recursive: true); }
    }
}
