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

    /// <summary>Ends once the check has ended and its line is in the log; null before the first frame.</summary>
    Task? logged;

    protected override void OnCreate() => SingleInstance.Claim(ref instance, this);

    protected override void OnStart()
    {
        if (instance != this) return;
        var service = CrashReporting.Service;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        logged = done.Task;
        BackgroundWork.Run(async () =>
        {
            try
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
            }
            finally { done.TrySetResult(); }
        });
    }

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until the running check has ended and said so in the log: a run that
    /// ends a few frames after its start would otherwise end before the line is written. True when nothing is left to wait for.
    /// </summary>
    public static bool WaitForCheck(TimeSpan timeout) => instance?.logged is not { } check || check.Wait(timeout);
}
