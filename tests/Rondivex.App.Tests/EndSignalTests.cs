using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Rondivex.App.Tests;

/// <summary>The program ended by a signal, as a desktop ends it at logout (SIGTERM), when its terminal closes (SIGHUP), or by Ctrl+C.</summary>
public class EndSignalTests
{
    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("HUP", 1)]
    [InlineData("INT", 2)]
    public async Task Every_write_that_returned_reaches_the_file_the_one_waiting_when_the_signal_comes_and_those_after_it(string signal, int number)
    {
        var data = Directory.CreateTempSubdirectory("rondivex-signal-");
        try
        {
            Assert.Equal(0, GameProcess.Run("--headless", "--frames", "1", "--data-dir", data.FullName).code);
            string script = Path.Combine(data.FullName, "write.scenario");
            // One write, then one each frame: the game goes on writing while its store closes.
            var lines = new StringBuilder("set int WrittenBeforeTheEnd 37\nprint pref int WrittenBeforeTheEnd\n");
            for (int i = 0; i < 20_000; i++) lines.Append(CultureInfo.InvariantCulture, $"set int Later{i} {i}\nprint pref int Later{i}\nframes 1\n");
            File.WriteAllText(script, lines.ToString());
            // Another program holds the file's write lock, so the writes are still waiting when the signal comes.
            using var other = new SqliteConnection($"Data Source={Path.Combine(data.FullName, "prefs.db")};Pooling=False");
            other.Open();
            using var hold = other.BeginTransaction(deferred: false);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["RONDIVEX_PROBE_URL"] = "http://127.0.0.1:9/";
            psi.Environment["RONDIVEX_CRASH_DSN"] = "";
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"), "--script", script, "--data-dir", data.FullName }) psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            var errors = game.StandardError.ReadToEndAsync();
            var printed = new List<(string key, long value)>();
            string? line;
            while ((line = game.StandardOutput.ReadLine()) != null && !Printed(line, printed).StartsWith("Later", StringComparison.Ordinal)) { }
            using (var kill = Process.Start("/bin/sh", ["-c", $"kill -{signal} {game.Id}"])) kill.WaitForExit();
            // The lock goes once the game has had the signal: an ending game that closes its store waits a few seconds
            // for refused writes, one that does not is gone by then. (No outcome depends on this pause being long.)
            await Task.Delay(300);
            hold.Rollback();
            while ((line = await game.StandardOutput.ReadLineAsync()) != null) Printed(line, printed);
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(bound.Token);

            Assert.Contains(("WrittenBeforeTheEnd", 37L), printed);
            using var read = other.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs";
            var inFile = new Dictionary<string, long>();
            using (var r = read.ExecuteReader())
                while (r.Read()) inFile[r.GetString(0)] = r.GetValue(1) is long v ? v : -1;
            var lost = printed.Where(p => inFile.GetValueOrDefault(p.key, -1) != p.value).Select(p => p.key).ToList();
            Assert.True(lost.Count == 0, $"{lost.Count} of {printed.Count} writes that had returned are not in the file ({string.Join(", ", lost.Take(5))}): {await errors}");
            Assert.Equal(128 + number, game.ExitCode);
        }
        finally { data.Delete(recursive: true); }
    }

    /// <summary>Notes a value the scenario printed ("pref int KEY = VALUE") and gives its key ("" for other lines).</summary>
    static string Printed(string line, List<(string key, long value)> printed)
    {
        if (!line.StartsWith("pref int ", StringComparison.Ordinal) || line["pref int ".Length..].Split(" = ") is not [var key, var value]) return "";
        printed.Add((key, long.Parse(value, CultureInfo.InvariantCulture)));
        return key;
    }
}
