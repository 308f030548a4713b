using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rondivex.Battery;

/// <summary>How a child process ended: its code (or that it was stopped at its time limit), its output and its peak memory.</summary>
public sealed record Ended(int Code, bool TimedOut, string Stdout, string Stderr, long PeakKilobytes, double Seconds)
{
    /// <summary>The run was ended by the probe once it had seen what it waited for (not a fault of the program).</summary>
    public bool Stopped { get; init; }

    public string Output => Stdout + Stderr;

    /// <summary>The exit code the program gives after a crash its guard caught (EX_SOFTWARE), or an unhandled exception's abort.</summary>
    public bool Crashed => Code is 70 or 134 or 139 || Stderr.Contains("Unhandled exception", StringComparison.Ordinal);

    public string Describe() =>
        TimedOut ? $"hung (stopped after {Seconds:0} s)" : $"exit {Code} after {Seconds:0.0} s, peak {PeakKilobytes / 1024} MB";

    /// <summary>The last lines of its output, for a fault's line.</summary>
    public string Tail(int lines = 4) =>
        string.Join(" | ", Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).TakeLast(lines));
}

/// <summary>Runs programs with a time limit, measuring their peak memory with /usr/bin/time where it is installed.</summary>
public static class ChildProcess
{
    static readonly string? TimeTool = File.Exists("/usr/bin/time") ? "/usr/bin/time" : null;

    public static Ended Run(string file, IEnumerable<string> args, TimeSpan limit, IDictionary<string, string?>? env = null,
        string? workDir = null, string? stdin = null, string? asUser = null, Func<string, bool>? stopWhen = null, TimeSpan stopAfter = default)
    {
        string peakFile = Path.GetTempFileName();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdin != null, UseShellExecute = false };
        var command = new List<string>();
        if (TimeTool != null) command.AddRange([TimeTool, "-f", "%M", "-o", peakFile]);
        if (asUser != null) command.AddRange(["setpriv", "--reuid=" + asUser, "--regid=" + asUser, "--clear-groups", "--"]);
        command.Add(file);
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        if (workDir != null) psi.WorkingDirectory = workDir;
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var seen = new ManualResetEventSlim();
        void Line(StringBuilder to, string? line)
        {
            if (line == null) return;
            lock (to) to.AppendLine(line);
            if (stopWhen != null && stopWhen(line)) seen.Set();
        }
        p.OutputDataReceived += (_, e) => Line(stdout, e.Data);
        p.ErrorDataReceived += (_, e) => Line(stderr, e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (stdin != null)
        {
            p.StandardInput.Write(stdin);
            p.StandardInput.Close();
        }
        bool done, stopped = false;
        if (stopWhen != null)
        {
            // Wait for the line (or the end, or the limit); then give it stopAfter more and end it.
            var deadline = clock.Elapsed + limit;
            while (!p.HasExited && !seen.IsSet && clock.Elapsed < deadline) seen.Wait(200);
            if (seen.IsSet && !p.WaitForExit(stopAfter)) stopped = true;
            done = p.HasExited || stopped;
        }
        else done = p.WaitForExit(limit);
        long treePeak = 0;
        if (!done || stopped)
        {
            treePeak = PeakOfTree(p.Id);
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        p.WaitForExit();
        long peak = 0;
        try
        {
            var lines = File.ReadAllLines(peakFile);
            // time's own line "Command exited with non-zero status N" may come first; the figure is last.
            if (lines.Length > 0) long.TryParse(lines[^1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out peak);
            File.Delete(peakFile);
        }
        catch (IOException) { }
        string err;
        lock (stderr) err = stderr.ToString();
        string outText;
        lock (stdout) outText = stdout.ToString();
        return new Ended(done && !stopped ? p.ExitCode : -1, !done, outText, err, Math.Max(peak, treePeak), clock.Elapsed.TotalSeconds) { Stopped = stopped };
    }

    /// <summary>The largest peak resident size (kB) among a process and its descendants, read before they are ended.</summary>
    static long PeakOfTree(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(rest[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        var tree = new HashSet<int> { root };
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (pid, parent) in parents)
                if (tree.Contains(parent) && tree.Add(pid)) grew = true;
        }
        long peak = 0;
        foreach (int pid in tree)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return peak;
    }

    /// <summary>A shell command, for the outside programs' set-up; throws when it fails.</summary>
    public static string Shell(string command, TimeSpan? limit = null)
    {
        var e = Run("/bin/sh", ["-c", command], limit ?? TimeSpan.FromMinutes(2));
        if (e.Code != 0) throw new InvalidOperationException($"'{command}' failed: {e.Describe()}: {e.Tail()}");
        return e.Stdout;
    }

    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool Installed(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
