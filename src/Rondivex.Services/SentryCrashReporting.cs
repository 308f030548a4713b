using System.Text;
using Rondivex.Engine;
using Rondivex.Game;
using Sentry;

namespace Rondivex.Services;

/// <summary>
/// Crash reports through the Sentry SDK. The address of the project (the DSN) is a setting, never built in:
/// RONDIVEX_CRASH_DSN. Every report is first written to the data folder's "crash-cache" (700, its files 600) and
/// sent from there by the SDK's own worker, so a report made offline stays on disk and is sent at a later start.
/// Neither the start nor leaving the game waits for the service: reports an earlier run kept go out in the
/// background while the game runs, and what is not sent when it ends waits on disk. Only a crash gives the
/// service a moment (<see cref="CrashSendWait"/>) to take its report before the game ends. Before anything is
/// sent, the player's paths are taken out of it (<see cref="ReportScrubber"/>).
/// </summary>
public sealed class SentryCrashReporting : ICrashReporting, IDisposable
{
    public const string DsnSetting = "RONDIVEX_CRASH_DSN";
    public const string CacheFolder = "crash-cache";

    /// <summary>A kept report is the error, the log's last lines and at most one recorded attempt (16 MB); a larger file is not one.</summary>
    const long MaxKeptReportBytes = 64L << 20;

    /// <summary>Seconds a crash lets the service take its report (0 to 600; 1 by default).</summary>
    public const string SendWaitSetting = "RONDIVEX_CRASH_SEND_WAIT";

    /// <summary>How long a crash lets the service take its report (already on disk) before the game ends.</summary>
    public static TimeSpan CrashSendWait = SendWaitFrom(Environment.GetEnvironmentVariable(SendWaitSetting));

    static TimeSpan SendWaitFrom(string? text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= 600
            ? TimeSpan.FromSeconds(s) : TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long a crash waits for its report to be whole on the disk, which the SDK's worker writes. It takes
    /// milliseconds; the bound is for a disk that does not answer.
    /// </summary>
    public static TimeSpan CrashStoreWait = TimeSpan.FromSeconds(30);

    /// <summary>How long leaving waits for a start-up check still under way (it reads and writes local files only).</summary>
    static readonly TimeSpan CheckWaitAtExit = TimeSpan.FromMilliseconds(500);

    readonly string dataDir;
    readonly string? dsn;
    readonly ReportScrubber scrubber;
    Task<CrashReportingStatus>? check;
    IDisposable? sdk;

    public SentryCrashReporting(string dataDir, string? dsn)
    {
        this.dataDir = dataDir;
        this.dsn = string.IsNullOrWhiteSpace(dsn) ? null : dsn.Trim();
        scrubber = new ReportScrubber(dataDir, AppContext.BaseDirectory, Environment.GetEnvironmentVariable("HOME"));
    }

    public static SentryCrashReporting FromEnvironment(string dataDir) => new(dataDir, Environment.GetEnvironmentVariable(DsnSetting));

    public object? DefaultInstance => sdk;

    string Cache => Path.Combine(dataDir, CacheFolder);

    public Task<CrashReportingStatus> CheckAndFixDependenciesAsync()
    {
        lock (this) return check ??= Task.Run(Start);
    }

    CrashReportingStatus Start()
    {
        if (dsn == null) return CrashReportingStatus.MissingDsn;
        if (!LooksLikeDsn(dsn)) return CrashReportingStatus.InvalidDsn;
        try
        {
            // Repair what the SDK needs of this machine: its folder for reports waiting to be sent, private to the player.
            PrivateFiles.CreateFolder(Cache);
            // The SDK reads what it finds there by itself: a named pipe would hold its sender for ever, a link
            // would send whatever it points at. Only its folders and reports of a sane size stay.
            BoundedFile.RemoveUnfit(Cache, MaxKeptReportBytes);
            TightenCache();
            sdk = SentrySdk.Init(o => Configure(o, dsn, Cache, scrubber));
            TightenCache();
            return CrashReportingStatus.Available;
        }
        catch (ArgumentException)
        {
            // The SDK's message may quote the DSN, which stays out of the log.
            Log.Warning("crash reporting: the SDK refused the DSN setting");
            return CrashReportingStatus.InvalidDsn;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"crash reporting: its folder in {dataDir} cannot be made: {e.Message}");
            return CrashReportingStatus.StartFailed;
        }
    }

    /// <summary>The SDK's settings: the report cache, no waiting for the service at start or at the end, the player's paths scrubbed.</summary>
    public static void Configure(SentryOptions o, string dsn, string cache, ReportScrubber scrubber)
    {
        o.Dsn = dsn;
        o.Release = AppIdentity.PackageName + "@" + AppIdentity.Version;
        o.CacheDirectoryPath = cache;
        // Reports kept by an earlier run go out from the SDK's worker while the game runs.
        o.InitCacheFlushTimeout = TimeSpan.Zero;
        // Nothing is waiting to be written at a normal end, and what waits to be sent stays on disk.
        o.ShutdownTimeout = TimeSpan.Zero;
        o.AutoSessionTracking = false;
        o.SendDefaultPii = false;
        o.IsGlobalModeEnabled = true;
        o.AttachStacktrace = true;
        o.SetBeforeSend(scrubber.Scrub);
    }

    /// <summary>A DSN is an http(s) address with the project's public key as its user and the project's number as its path.</summary>
    public static bool LooksLikeDsn(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.UserInfo.Length > 0 && uri.AbsolutePath.Trim('/').Length > 0;

    public void Report(Exception error, IReadOnlyList<string> lastLogLines, TimeSpan wait, byte[]? attemptRecording = null)
    {
        var started = CheckAndFixDependenciesAsync();
        if (!started.Wait(wait) || started.Result != CrashReportingStatus.Available) return;
        // Nothing caught it and the game ends with it: the service counts it as a crash.
        error.SetSentryMechanism("CrashGuard", "an error nothing caught ended the game", handled: false, terminal: true);
        var lastLines = Encoding.UTF8.GetBytes(string.Join('\n', lastLogLines));
        using var kept = new KeptReports(Cache);
        var id = SentrySdk.CaptureException(error, scope =>
        {
            scope.Level = SentryLevel.Fatal;
            scope.SetTag("where", "main loop");
            scope.AddAttachment(lastLines, "last-log-lines.txt", AttachmentType.Default, "text/plain");
            // The attempt that crashed, to be replayed with --replay.
            if (attemptRecording != null) scope.AddAttachment(attemptRecording, "attempt.rdxr", AttachmentType.Default, "application/gzip");
        });
        // Written to the cache and sent from there: a service that answers takes it now; otherwise it is on
        // disk (wait for that, not for the service) and goes at a later start.
        SentrySdk.Flush(CrashSendWait);
        if (!kept.WaitFor(id.ToString(), CrashStoreWait)) Log.Warning("crash reporting: the report did not reach " + Cache + "; it is lost");
        TightenCache();
    }

    /// <summary>The SDK makes its folders and files with the process's defaults; they hold the player's reports.</summary>
    void TightenCache()
    {
        try
        {
            if (!Directory.Exists(Cache)) return;
            PrivateFiles.Tighten(Cache);
            foreach (var entry in Directory.EnumerateFileSystemEntries(Cache, "*", SearchOption.AllDirectories)) PrivateFiles.Tighten(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Ends the SDK without waiting for the service: reports still to be sent are on disk for the next start.</summary>
    public void Dispose()
    {
        Task? running;
        lock (this) running = check;
        running?.Wait(CheckWaitAtExit);
        sdk?.Dispose();
        sdk = null;
        TightenCache();
    }
}

/// <summary>
/// Tells when the SDK has written a report to its cache: a file named with the report's id that the SDK has
/// finished and closed, even one sent and removed at once. The file appears when the SDK starts writing it,
/// and a game that ends then leaves half a report, which the next start throws away. The SDK creates it for
/// itself alone (FileShare.None, an exclusive lock on Unix), so it is whole once it can be opened for reading,
/// or once the SDK has moved it on to be sent (its worker takes only files it has finished).
/// </summary>
sealed class KeptReports : IDisposable
{
    const string SendingFolder = "__processing";

    /// <summary>How often a report being written is looked at again.</summary>
    static readonly TimeSpan Recheck = TimeSpan.FromMilliseconds(10);

    readonly string cache;
    readonly FileSystemWatcher? watcher;
    readonly List<string> names = new();
    readonly ManualResetEventSlim changed = new();

    public KeptReports(string cache)
    {
        this.cache = cache;
        try
        {
            watcher = new FileSystemWatcher(cache, "*.envelope") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName };
            watcher.Created += (_, e) => Add(e.Name);
            watcher.Renamed += (_, e) => Add(e.Name);
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException) { watcher = null; }
    }

    void Add(string? name)
    {
        if (name == null) return;
        lock (names) names.Add(name);
        changed.Set();
    }

    public bool WaitFor(string eventId, TimeSpan timeout)
    {
        if (watcher == null) return true;   // nothing to tell by; the SDK keeps it as it can
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            changed.Reset();
            List<string> seen;
            lock (names) seen = names.Where(n => n.Contains(eventId, StringComparison.OrdinalIgnoreCase)).ToList();
            if (seen.Any(Finished)) return true;
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            // Until the file shows up only the watcher can say something new; while it is being written, look again shortly.
            changed.Wait(seen.Count == 0 || left < Recheck ? left : Recheck);
        }
    }

    /// <summary>Whether the report under <paramref name="name"/> (relative to the cache) is whole.</summary>
    bool Finished(string name)
    {
        if (name.Split('/', '\\').Contains(SendingFolder)) return true;
        try
        {
            using var whole = new FileStream(Path.Combine(cache, name), FileMode.Open, FileAccess.Read, FileShare.Read);
            return true;
        }
        // Still being written, or moved on (its new name is reported too).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        watcher?.Dispose();
        changed.Dispose();
    }
}
