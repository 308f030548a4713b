using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rondivex.Server.Verification;

/// <summary>
/// Runs one worker process (this server's own program with "verify") on one recording, within a time limit
/// (the process is killed when it runs out) and a memory limit (the worker's managed heap is capped through
/// the runtime's GCHeapHardLimit, so a recording that needs more fails inside the worker), and reads its verdict.
/// </summary>
public sealed class VerifierProcess(GamesSettings settings, ILogger logger)
{
    /// <summary>The program and first arguments that start a worker: this server's own assembly under the dotnet host.</summary>
    public static (string file, List<string> args) WorkerCommand()
    {
        string assembly = typeof(VerifierProcess).Assembly.Location;
        string host = DotnetHost();
        return (host, ["exec", "--runtimeconfig", Path.ChangeExtension(assembly, ".runtimeconfig.json"), "--depsfile", Path.ChangeExtension(assembly, ".deps.json"), assembly]);
    }

    static string DotnetHost()
    {
        var path = Environment.ProcessPath;
        if (path != null && Path.GetFileNameWithoutExtension(path) == "dotnet") return path;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }

    public async Task<Verdict> Run(byte[] recording, long score, Func<Task> whileRunning, CancellationToken cancel)
    {
        var (file, args) = WorkerCommand();
        args.AddRange([VerifyCommand.Name, "--score", score.ToString(CultureInfo.InvariantCulture), "--max-bytes", settings.MaxRecordingBytes.ToString(CultureInfo.InvariantCulture)]);
        if (settings.VerifierWrapper.Length > 0)
        {
            args.Insert(0, file);
            args.InsertRange(0, settings.VerifierWrapper.Skip(1));
            file = settings.VerifierWrapper[0];
        }
        int nice = Math.Clamp(settings.VerifierNice, 0, 19);
        if (nice > 0 && NiceProgram.Value is { } niceProgram)
        {
            args.InsertRange(0, ["-n", nice.ToString(CultureInfo.InvariantCulture), file]);
            file = niceProgram;
        }
        else if (nice > 0 && Interlocked.Exchange(ref warnedNoNice, 1) == 0)
            logger.LogWarning("verification: no 'nice' program on the PATH, so the workers run at the server's priority");
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        long heap = (long)settings.VerifyMemoryMegabytes * 1024 * 1024;
        start.Environment["DOTNET_GCHeapHardLimit"] = heap.ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        // The worker needs no display, sound or saved values of anyone: nothing of the server's environment
        // that names a game setting reaches it.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("RONDIVEX_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);

        using var process = new Process { StartInfo = start };
        var timer = Stopwatch.StartNew();
        try { process.Start(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            logger.LogError("verification: the worker could not be started: {Error}", e.Message);
            return Verdict.TryAgain("The worker could not be started.");
        }
        var output = ReadLimited(process.StandardOutput, 16 * 1024);
        var errors = ReadLimited(process.StandardError, 16 * 1024);
        try
        {
            await process.StandardInput.BaseStream.WriteAsync(recording, cancel);
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The worker ended before it read everything; its exit says why.
        }
        var limit = TimeSpan.FromSeconds(settings.VerifyTimeoutSeconds);
        for (var until = limit; ;)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(until - timer.Elapsed > TimeSpan.Zero ? until - timer.Elapsed : TimeSpan.Zero);
            var exited = process.WaitForExitAsync(timeout.Token);
            while (!exited.IsCompleted)
            {
                var beat = Task.Delay(TimeSpan.FromSeconds(Math.Max(0.2, settings.LeaseSeconds / 3)), timeout.Token);
                await Task.WhenAny(exited, beat);
                if (!exited.IsCompleted && !timeout.IsCancellationRequested) await whileRunning();
                if (timeout.IsCancellationRequested) break;
            }
            if (process.HasExited || cancel.IsCancellationRequested) break;
            // Out of time. A worker that had less than half of it on a processor was crowded out (it runs below
            // the server's priority), not held up by its recording: it goes on, up to four times the limit.
            var crowdedOutUntil = limit * StarvedLimits;
            if (timer.Elapsed >= crowdedOutUntil || ProcessorTime(process) >= limit / 2) break;
            until = timer.Elapsed + limit / 2 < crowdedOutUntil ? timer.Elapsed + limit / 2 : crowdedOutUntil;
        }
        if (!process.HasExited)
        {
            Kill(process);
            if (cancel.IsCancellationRequested) return Verdict.TryAgain("The server stopped during the replay.");
            return Verdict.Reject(string.Create(CultureInfo.InvariantCulture, $"Replaying the recording took longer than {settings.VerifyTimeoutSeconds:0.#} s."));
        }
        await process.WaitForExitAsync(CancellationToken.None);
        string text = await output;
        string err = await errors;
        var verdict = Verdict.Parse(text);
        if (verdict != null) return verdict with { Retry = false };
        string last = err.Length > 400 ? err[^400..] : err;
        logger.LogWarning("verification: the worker ended with code {Code} after {Ms} ms without a verdict: {Errors}",
            process.ExitCode, timer.ElapsedMilliseconds, last.ReplaceLineEndings(" | "));
        // The runtime ends a worker whose heap hit its hard limit with an out-of-memory failure.
        if (err.Contains("OutOfMemory", StringComparison.Ordinal))
            return Verdict.Reject("Replaying the recording took more memory than any attempt needs.");
        return Verdict.TryAgain(string.Create(CultureInfo.InvariantCulture, $"The worker ended with code {process.ExitCode} without a verdict."));
    }

    /// <summary>The system's nice (coreutils), which starts a program at a lower priority, all its threads with it; null where there is none.</summary>
    static readonly Lazy<string?> NiceProgram = new(() => OperatingSystem.IsWindows() ? null :
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "nice")).FirstOrDefault(File.Exists));

    static int warnedNoNice;

    /// <summary>How many time limits a worker that was crowded out off the processors may take.</summary>
    public const int StarvedLimits = 4;

    static TimeSpan ProcessorTime(Process p)
    {
        try { return p.TotalProcessorTime; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return TimeSpan.MaxValue; }
    }

    static void Kill(Process p)
    {
        try { p.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        try { p.WaitForExit(5000); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Reads a stream to its end, keeping at most <paramref name="max"/> characters (the first ones).</summary>
    static async Task<string> ReadLimited(StreamReader reader, int max)
    {
        var kept = new StringBuilder();
        var buffer = new char[4096];
        int n;
        try
        {
            while ((n = await reader.ReadAsync(buffer)) > 0)
                if (kept.Length < max) kept.Append(buffer, 0, Math.Min(n, max - kept.Length));
        }
        catch (IOException) { }
        return kept.ToString();
    }
}
