using System.Text;
using Rondivex.Engine;
using Rondivex.Game;
using Sentry;

namespace Rondivex.Services;

/// <summary>
/// Crash reports through the Sentry SDK. The address of the project (the DSN) is a setting, never built in:
/// RONDIVEX_CRASH_DSN. Every report is first written to the data folder's "crash-cache" and sent from there,
/// so a report made offline stays on disk and is sent at a later start.
/// </summary>
public sealed class SentryCrashReporting : ICrashReporting, IDisposable
{
    public const string DsnSetting = "RONDIVEX_CRASH_DSN";
    public const string CacheFolder = "crash-cache";

    readonly string dataDir;
    readonly string? dsn;
    Task<CrashReportingStatus>? check;
    IDisposable? sdk;

    public SentryCrashReporting(string dataDir, string? dsn)
    {
        this.dataDir = dataDir;
        this.dsn = string.IsNullOrWhiteSpace(dsn) ? null : dsn.Trim();
    }

    public static SentryCrashReporting FromEnvironment(string dataDir) => new(dataDir, Environment.GetEnvironmentVariable(DsnSetting));

    /// <summary>How long the start waits to send reports an earlier run kept on disk.</summary>
    public static TimeSpan CacheFlushAtStart = TimeSpan.FromSeconds(5);

    public object? DefaultInstance => sdk;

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
            // Repair what the SDK needs of this machine: its folder for reports waiting to be sent.
            var cache = Path.Combine(dataDir, CacheFolder);
            Directory.CreateDirectory(cache);
            sdk = SentrySdk.Init(o =>
            {
                o.Dsn = dsn;
                o.Release = AppIdentity.PackageName + "@" + AppIdentity.Version;
                o.CacheDirectoryPath = cache;
                o.InitCacheFlushTimeout = CacheFlushAtStart;
                o.AutoSessionTracking = false;
                o.SendDefaultPii = false;
                o.IsGlobalModeEnabled = true;
                o.AttachStacktrace = true;
                o.ShutdownTimeout = TimeSpan.FromSeconds(3);
            });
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

    /// <summary>A DSN is an http(s) address with the project's public key as its user and the project's number as its path.</summary>
    public static bool LooksLikeDsn(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.UserInfo.Length > 0 && uri.AbsolutePath.Trim('/').Length > 0;

    public void Report(Exception error, IReadOnlyList<string> lastLogLines, TimeSpan wait, byte[]? attemptRecording = null)
    {
        var started = CheckAndFixDependenciesAsync();
        if (!started.Wait(wait) || started.Result != CrashReportingStatus.Available) return;
        var lastLines = Encoding.UTF8.GetBytes(string.Join('\n', lastLogLines));
        SentrySdk.CaptureException(error, scope =>
        {
            scope.Level = SentryLevel.Fatal;
            scope.SetTag("where", "main loop");
            scope.AddAttachment(lastLines, "last-log-lines.txt", AttachmentType.Default, "text/plain");
            // The attempt that crashed, to be replayed with --replay.
            if (attemptRecording != null) scope.AddAttachment(attemptRecording, "attempt.rdxr", AttachmentType.Default, "application/gzip");
        });
        SentrySdk.Flush(wait);
    }

    /// <summary>Lets a start-up check that is still sending kept reports finish (briefly) before the SDK closes.</summary>
    public void Dispose()
    {
        Task? running;
        lock (this) running = check;
        running?.Wait(CacheFlushAtStart + TimeSpan.FromSeconds(1));
        sdk?.Dispose();
        sdk = null;
    }
}
