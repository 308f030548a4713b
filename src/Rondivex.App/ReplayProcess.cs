using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.App;

/// <summary>
/// Plays a recording for the player to watch in a second copy of this program (--replay FILE), in a window the
/// size of the game's, headless when the game itself runs headless. A replay starts from a fresh run of the
/// app (its class-level state reset, saved values of its own), which the running game's state must never go
/// through; and a recording fetched from the network that goes wrong costs that process, not the game.
/// </summary>
public sealed class ReplayProcess(GameOptions options, string dataDir, bool headless) : IReplayWatcher
{
    public void Watch(string file, string title, Action<string> done, CancellationToken stop)
    {
        int width = Runtime.HasCurrent ? Runtime.Current.ScreenWidth : options.Width;
        int height = Runtime.HasCurrent ? Runtime.Current.ScreenHeight : options.Height;
        var psi = Self();
        // A data folder of its own (inside the game's), so its log and cached pictures never mix with the game's.
        string watching = Path.Combine(dataDir, "watching");
        foreach (var a in new[] { "--replay", file, "--size", $"{width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}", "--data-dir", watching })
            psi.ArgumentList.Add(a);
        if (options.ContentDir != null)
        {
            psi.ArgumentList.Add("--content");
            psi.ArgumentList.Add(options.ContentDir);
        }
        if (headless) psi.ArgumentList.Add("--headless");
        else
        {
            psi.ArgumentList.Add("--caption");
            psi.ArgumentList.Add(title.ToUpperInvariant());
        }
        Task.Run(async () =>
        {
            string outcome = ReplayWatching.Failed;
            try
            {
                using var process = Process.Start(psi) ?? throw new InvalidOperationException("no process was started");
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                _ = process.StandardError.ReadToEndAsync(CancellationToken.None);
                using (stop.Register(() => Kill(process)))
                    await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
                outcome = stop.IsCancellationRequested ? ReplayWatching.Stopped
                    : process.ExitCode == 0 ? ReplayWatching.Same
                    : process.ExitCode == 1 ? ReplayWatching.Differs
                    : ReplayWatching.Failed;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                Log.Error($"games service: the replay player could not be started: {e.Message}");
            }
            done(outcome);
        }, CancellationToken.None);
    }

    static void Kill(Process process)
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }   // it ended meanwhile
    }

    /// <summary>This program again: its own executable, or the .NET host with this program's assembly.</summary>
    static ProcessStartInfo Self()
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll) psi.ArgumentList.Add(dll);
        return psi;
    }
}
