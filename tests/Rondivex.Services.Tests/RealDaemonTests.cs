using System.Diagnostics;
using System.Text.Json;
using Rondivex.Game;
using Tmds.DBus.Protocol;

namespace Rondivex.Services.Tests;

/// <summary>A test that runs a real notification daemon (dunst) on a virtual display; skipped, with the reason, where one is missing (.ci/run installs them).</summary>
public sealed class DunstFactAttribute : FactAttribute
{
    public DunstFactAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0).ToArray();
        var missing = new[] { "dbus-daemon", "dunst", "dunstctl", "xvfb-run" }.Where(p => !path.Any(d => File.Exists(System.IO.Path.Combine(d, p)))).ToList();
        if (missing.Count > 0) Skip = string.Join(", ", missing) + " not installed";
    }
}

/// <summary>Reminders against a notification daemon nobody here wrote: what it shows, and what a click on it does.</summary>
public class RealDaemonTests
{
    /// <summary>dunst on its own virtual display and the private bus; stopped with everything it started.</summary>
    sealed class Dunst : IDisposable
    {
        readonly Process process;
        readonly string address;
        readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("rondivex-dunst-");
        readonly StreamReader shown;

        public Dunst(string address)
        {
            this.address = address;
            // dunst runs a rule's script when it puts a notification on screen (with always_run_script off, not when
            // the notification merely arrives); the script writes a line into a pipe, so the test hears "on screen"
            // from dunst itself.
            string pipe = Path.Combine(folder.FullName, "shown"), script = Path.Combine(folder.FullName, "shown.sh"), config = Path.Combine(folder.FullName, "dunstrc");
            using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", new[] { pipe }) { UseShellExecute = false })!)
            {
                mkfifo.WaitForExit();
                if (mkfifo.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
            }
            File.WriteAllText(script, $"#!/bin/sh\necho shown > '{pipe}'\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.WriteAllText(config, $"[global]\n    always_run_script = false\n[shown]\n    summary = \"*\"\n    script = {script}\n");
            // Opened for reading and writing: the open waits for no writer, and the pipe never reads as ended between two scripts.
            shown = new StreamReader(new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 1));
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 640x480x24", "dunst", "-config", config }) psi.ArgumentList.Add(a);
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits until the daemon has taken the notification service's name on the bus.</summary>
        public async Task ReadyAsync()
        {
            using var bus = new DBusConnection(address);
            await bus.ConnectAsync();
            for (int i = 0; i < 1200 && !process.HasExited; i++)
            {
                if ((await bus.ListServicesAsync()).Contains("org.freedesktop.Notifications")) return;
                await Task.Delay(50);
            }
            throw new InvalidOperationException("dunst did not take the notification service's name");
        }

        /// <summary>
        /// Waits until the daemon has put the next notification on screen: it answers Notify before its next turn
        /// shows it, and a click (dunstctl action) only reaches one on screen. The minute is a guard against a hang.
        /// </summary>
        public async Task ShownAsync()
        {
            try
            {
                await shown.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
            }
            catch (TimeoutException)
            {
                throw new InvalidOperationException("dunst did not show the notification");
            }
        }

        public string Ctl(params string[] args)
        {
            var psi = new ProcessStartInfo("dunstctl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return output.Result;
        }

        public void Dispose()
        {
            try { process.Kill(entireProcessTree: true); process.WaitForExit(10_000); }
            catch (InvalidOperationException) { }
            process.Dispose();
            shown.Dispose();
            folder.Delete(recursive: true);
        }
    }

    [DunstFact]
    public async Task A_reminder_reaches_dunst_with_the_desktop_s_words_and_clicking_it_brings_the_game_back()
    {
        using var bus = PrivateSessionBus.TryStart(out var reason) ?? throw new InvalidOperationException(reason);
        using var dunst = new Dunst(bus.Address);
        await dunst.ReadyAsync();
        using var notifier = new DBusNotifier(bus.Address);
        using var clicked = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        notifier.Clicked += _ => clicked.Set();
        notifier.Dismissed += _ => closed.Set();

        var notice = notifier.Show("It's been so long since you have played Rondivex.", "Tap here to play!", "icon_0",
            new NotificationChannel("channel_id", "Default Channel", "Generic notifications") { Importance = 4 });
        Assert.NotNull(notice);
        await dunst.ShownAsync();
        dunst.Ctl("action", "0");                                   // the player clicks it
        Assert.True(clicked.Wait(TimeSpan.FromMinutes(1)), "dunst's click did not reach the game");

        // The game, back in front, withdraws it (as its resume does); dunst keeps it in its history: what it showed.
        notifier.Close(notice!.Value);
        Assert.True(closed.Wait(TimeSpan.FromMinutes(1)), "dunst did not close the notification");
        using var history = JsonDocument.Parse(dunst.Ctl("history"));
        var entry = history.RootElement.GetProperty("data")[0].EnumerateArray().Single();
        string Field(string name) => entry.GetProperty(name).GetProperty("data").ToString();
        Assert.Equal(("Rondivex", "It's been so long since you have played Rondivex.", "Click here to play!", "default", notice.Value.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (Field("appname"), Field("summary"), Field("body"), Field("default_action_name"), Field("id")));
        Assert.Equal("0", dunst.Ctl("count", "displayed").Trim());
    }
}
