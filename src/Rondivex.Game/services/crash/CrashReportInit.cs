using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Starts the crash-reporting service: at start-up its dependency check runs on a worker thread, and its
/// end is logged; when the service is available <see cref="app"/> holds its application object. One
/// instance serves the whole run: a copy made by entering its scene again removes itself, as a second
/// check would only repeat the first.
/// </summary>
public sealed class CrashReportInit : Component
{
    public static CrashReportInit? instance;

    /// <summary>The service's default application object; null until the check found it available.</summary>
    public volatile object? app;

    /// <summary>How the check ended; null while it runs.</summary>
    public CrashReportingStatus? status;

    protected override void OnCreate() => SingleInstance.Claim(ref instance, this);

    protected override void OnStart()
    {
        if (instance != this) return;
        var service = CrashReporting.Service;
        BackgroundWork.Run(async () =>
        {
            var result = service == null ? CrashReportingStatus.NotConnected : await service.CheckAndFixDependenciesAsync().ConfigureAwait(false);
            // Runs on the worker thread: it only keeps the result and writes the log line.
            status = result;
            if (result == CrashReportingStatus.Available)
            {
                app = service!.DefaultInstance;
                Log.Info("Crash reporting: the service has started");
            }
            else Log.Error("Crash reporting: could not resolve all dependencies: " + result);
        });
    }
}
