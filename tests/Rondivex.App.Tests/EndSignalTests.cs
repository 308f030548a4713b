using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Rondivex.App.Tests;

/// <summary>The program ended by a signal, as a desktop ends it at logout (SIGTERM), when its terminal closes (SIGHUP), or by Ctrl+C.</summary>
public class EndSignalTests
{
    [SignalTheory]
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

            // --verbose: the game's line that it took the signal comes on the terminal too.
            using var game = Process.Start(GameProcess.WithDesktopSignals("--verbose", "--script", script, "--data-dir", data.FullName))!;
            var errors = game.StandardError.ReadToEndAsync();
            var printed = new List<(string key, long value)>();
            string? line;
            while ((line = game.StandardOutput.ReadLine()) != null && !Printed(line, printed).StartsWith("Later", StringComparison.Ordinal)) { }
            using (var kill = Process.Start("/bin/sh", ["-c", $"kill -{signal} {game.Id}"])) kill.WaitForExit();
            // The lock goes once the game says it took the signal: its store closes then, and waits a few seconds for
            // the writes the lock refuses.
            string taken = $"the game was asked to end (SIG{signal})";
            while ((line = game.StandardOutput.ReadLine()) != null && !line.Contains(taken, StringComparison.Ordinal)) Printed(line, printed);
            Assert.True(line != null, "the game ended without taking the signal");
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
