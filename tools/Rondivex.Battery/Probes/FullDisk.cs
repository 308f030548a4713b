using System.Diagnostics;
using System.Globalization;

namespace Rondivex.Battery;

/// <summary>
/// The data folder on a small disk of its own (a tmpfs) that is full: at the start (the player's values must be
/// read), while the game plays (its writes must wait), for good (the game must still end at once and leave the
/// file sound), and with room coming back while it runs (every write kept must land). A fault: a hang, a crash,
/// the player's values not read, a write lost once there was room, a broken file, a recording left half-written.
/// </summary>
public static class FullDisk
{
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static void Run(Battery b, Row row)
    {
        row.Unit = "runs on a full disk";
        if (Environment.UserName != "root" && !OperatingSystem.IsLinux())
        {
            row.Fault("mounting a small disk needs root on Linux");
            return;
        }
        string player = Path.Combine(b.Folder("player"), "data");
        var made = b.Scenario(player, "set int LevelNo 37\nset int TotalShield 12\nload TumblarScene\nframes 120\nload GulporaScene\nframes 60\n", Limit);
        if (made.Code != 0)
        {
            row.Fault("the player's folder could not be made: " + made.Tail());
            return;
        }
        foreach (var (name, fullAtStart, roomReturns) in new[] { ("full at the start, room later", true, true), ("full at the start and for good", true, false), ("filled during play, room later", false, true), ("filled during play, for good", false, false) })
            for (int round = 0; round < b.Scaled(3); round++)
            {
                string mount = b.Folder("disk");
                ChildProcess.Shell($"mount -t tmpfs -o size=8m tmpfs '{mount}'");
                try { Once(b, row, $"{name} (round {round})", player, mount, fullAtStart, roomReturns); }
                finally { ChildProcess.Shell($"umount -l '{mount}'"); }
            }
    }

    static void Once(Battery b, Row row, string what, string player, string mount, bool fullAtStart, bool roomReturns)
    {
        string data = Path.Combine(mount, "data");
        ChildProcess.Shell($"cp -a '{player}' '{data}'");
        string filler = Path.Combine(mount, "filler");
        void Fill() => ChildProcess.Run("/bin/sh", ["-c", $"dd if=/dev/zero of='{filler}' bs=64k 2>/dev/null; sync"], Limit);
        if (fullAtStart) Fill();
        // Writes, a scene of each game (recordings, sounds cached), and a pause in real time for room to come back.
        string script = Path.Combine(b.Folder("script"), "full.scenario");
        File.WriteAllText(script, "print pref int LevelNo\nprint pref int TotalShield\nset int LevelNo 38\nset string Previousscene Gamescene\nload TumblarScene\nframes 120\nload GulporaScene\nframes 120\nprint scene\nwait 3\nload Splash\nframes 30\n");
        var env = b.GameEnvironment(b.Folder("home"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Battery.ProgramDll, "--script", script, "--data-dir", data }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = new List<string>();
        var printed = new ManualResetEventSlim();
        var first = new ManualResetEventSlim();
        var reading = Task.Run(() =>
        {
            for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
            {
                lock (output) output.Add(line);
                if (line.StartsWith("pref int TotalShield", StringComparison.Ordinal)) first.Set();
                if (line.StartsWith("scene = ", StringComparison.Ordinal)) printed.Set();
            }
        });
        var errors = p.StandardError.ReadToEndAsync();
        if (!fullAtStart && first.Wait(Limit)) Fill();
        if (roomReturns && printed.Wait(Limit)) File.Delete(filler);
        bool ended = p.WaitForExit(Limit);
        if (!ended)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        reading.Wait();
        row.Counted();
        string said = string.Join(" | ", output.TakeLast(4)) + " " + errors.Result.Split('\n').FirstOrDefault();
        if (!ended) row.Fault($"{what}: hung: {said}");
        else if (p.ExitCode != 0) row.Fault($"{what}: exit {p.ExitCode} after {clock.Elapsed.TotalSeconds:0.0} s: {said}");
        var values = output.Where(l => l.Contains(" = ", StringComparison.Ordinal)).ToDictionary(l => l.Split(" = ")[0], l => l.Split(" = ")[1]);
        if (values.GetValueOrDefault("pref int LevelNo") != "37" || values.GetValueOrDefault("pref int TotalShield") != "12")
            row.Fault($"{what}: the player's values were not read (LevelNo {values.GetValueOrDefault("pref int LevelNo")}, TotalShield {values.GetValueOrDefault("pref int TotalShield")})");
        if (File.Exists(filler)) File.Delete(filler);
        string db = Path.Combine(data, "prefs.db");
        string integrity = SqliteTool.Sql(db, "PRAGMA integrity_check;\n").Trim();
        if (integrity != "ok") row.Fault($"{what}: the file fails its check: {integrity}");
        string level = SqliteTool.Get(db, "LevelNo");
        if (roomReturns && level != "38") row.Fault($"{what}: the write of LevelNo 38 was lost although room came back (the file holds {level})");
        if (!roomReturns && level is not ("37" or "38")) row.Fault($"{what}: the file lost the player's level (it holds {level})");
        if (Directory.GetFiles(data, "*.corrupt-*").Length > 0) row.Fault($"{what}: the file was moved aside as broken");
        foreach (var rec in Directory.GetFiles(Path.Combine(data, "replays")))
        {
            if (rec.EndsWith(".tmp", StringComparison.Ordinal) && File.GetLastWriteTimeUtc(rec) > DateTime.UtcNow.AddMinutes(-5))
                row.Fault($"{what}: a half-written recording is left: {Path.GetFileName(rec)}", "tmp");
            else if (rec.EndsWith(".rdxr", StringComparison.Ordinal))
            {
                var check = b.Game(["--replay", rec, "--headless"], Limit);
                if (check.Code is 65 or 66) row.Fault($"{what}: a broken recording is kept: {Path.GetFileName(rec)}: {check.Tail(1)}", "broken recording");
            }
        }
        Console.Error.WriteLine($"  {what}: exit {(ended ? p.ExitCode : -1)} after {clock.Elapsed.TotalSeconds:0.0} s; LevelNo in the file {level}");
    }
}
