using System.Diagnostics;

namespace Rondivex.Server.Tests;

/// <summary>
/// A throw-away PostgreSQL cluster for the tests: initdb into a temporary folder, started with pg_ctl on a
/// Unix socket in that folder (no TCP port to collide with other suites), as the "postgres" user when the
/// tests run as root (PostgreSQL refuses to run as root). One per test process, stopped when it ends; each test
/// makes a database of its own. Absent binaries leave <see cref="Unavailable"/> set with the reason.
/// </summary>
public static class PostgresCluster
{
    static readonly Lazy<string> Started = new(Start);

    /// <summary>Why PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindReason();

    static string? bin;
    static string? folder;

    static string? FindReason()
    {
        bin = FindBin();
        if (bin == null) return "PostgreSQL is not installed (initdb and pg_ctl not found; .ci/run installs the postgresql package)";
        if (IsRoot() && !File.Exists("/usr/sbin/runuser") && !File.Exists("/usr/bin/runuser")) return "running as root without runuser to start PostgreSQL as its own user";
        return null;
    }

    static string? FindBin()
    {
        var candidates = new List<string>();
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => int.TryParse(Path.GetFileName(d), out int v) ? v : 0).Select(d => Path.Combine(d, "bin")));
        candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries));
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    static bool IsRoot() => Environment.UserName == "root";

    /// <summary>A connection string to a new, empty database of this cluster.</summary>
    public static string NewDatabase()
    {
        string socket = Started.Value;
        string name = "t" + Guid.NewGuid().ToString("N")[..12];
        using var c = new Npgsql.NpgsqlConnection(Connection(socket, "postgres"));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"CREATE DATABASE {name}";
        cmd.ExecuteNonQuery();
        return Connection(socket, name);
    }

    static string Connection(string socket, string database) =>
        $"Host={socket};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=40;Timeout=30;Command Timeout=60";

    static string Start()
    {
        if (Unavailable != null) throw new InvalidOperationException(Unavailable);
        RemoveLeftovers();
        folder = Path.Combine(Path.GetTempPath(), "rondivex-pg-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        string data = Path.Combine(folder, "data");
        if (IsRoot()) Run("chown", "postgres:postgres", folder);
        RunAsOwner(Path.Combine(bin!, "initdb"), "-D", data, "-U", "postgres", "--auth=trust", "--no-sync", "-E", "UTF8");
        // Throw-away data: no fsync. Only the socket in the cluster's own folder, no TCP.
        RunAsOwner(Path.Combine(bin!, "pg_ctl"), "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "120",
            "-o", $"-c listen_addresses='' -c unix_socket_directories='{folder}' -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200", "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return folder;
    }

    static void Stop()
    {
        if (folder == null) return;
        try { RunAsOwner(Path.Combine(bin!, "pg_ctl"), "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Removes clusters of earlier test runs that ended before their clean-up finished: folders older than ten
    /// minutes whose server is not running (a younger one may be another suite's, still starting).
    /// </summary>
    static void RemoveLeftovers()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "rondivex-pg-*"))
        {
            try
            {
                if (DateTime.UtcNow - Directory.GetCreationTimeUtc(dir) < TimeSpan.FromMinutes(10)) continue;
                var pidFile = Path.Combine(dir, "data", "postmaster.pid");
                if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out int pid) && Directory.Exists("/proc/" + pid)) continue;
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static void RunAsOwner(string program, params string[] args)
    {
        if (IsRoot()) Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else Run(program, args);
    }

    static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} failed ({p.ExitCode}): {output.Result} {errors.Result}");
    }
}

/// <summary>A test that needs PostgreSQL: skipped, with the reason, where it is not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Unavailable is { } reason) Skip = reason;
    }
}
