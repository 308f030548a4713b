using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Wraps the main loop: an error nothing caught is logged, written as a crash report file, handed to the
/// crash-reporting service when one is running, and the program then ends normally with an error code,
/// its window closed and its saved values flushed by the usual way out.
/// </summary>
public static class CrashGuard
{
    public const int ExitCode = 70;

    public static TimeSpan ReportWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long the end of a run waits for the crash service's start-up check to be logged. The check reads and
    /// writes local files only; the bound is for a file system that does not answer.
    /// </summary>
    public static TimeSpan CheckWait = TimeSpan.FromSeconds(10);

    /// <param name="servicesReady">The crash-reporting service's connection, when it is made on another thread: waited for (at most <see cref="ReportWait"/>) before reporting.</param>
    public static int Run(string dataDir, Func<int> mainLoop, Task? servicesReady = null)
    {
        try
        {
            return mainLoop();
        }
        catch (Exception e)
        {
            Log.Error("the game stopped on an unhandled error: " + e);
            var (attempt, attemptPath) = CrashedAttempt();
            var lines = CrashReportFile.LastLogLines();
            var path = CrashReportFile.Write(dataDir, e, lines, attemptPath);
            if (path != null) Log.Info("crash report written to " + path);
            try { servicesReady?.Wait(ReportWait); }
            catch (AggregateException) { } // a service that failed to connect is simply not there
            var service = CrashReporting.Service;
            if (service != null && CrashReportInit.instance?.status is not (null or CrashReportingStatus.Available)) service = null;
            service?.Report(e, lines, ReportWait, attempt);
            return ExitCode;
        }
        finally
        {
            if (!CrashReportInit.WaitForCheck(CheckWait)) Log.Warning("crash reporting: its start-up check had not ended when the game did");
        }
    }

    /// <summary>Ends the attempt being recorded as "crash" and returns its recording and the file it is kept in, so the crash can be replayed.</summary>
    static (byte[]? recording, string? path) CrashedAttempt()
    {
        if (!Runtime.HasCurrent || AttemptRecorder.Of(Runtime.Current) is not { Current: not null } recorder) return (null, null);
        try
        {
            recorder.Stop("crash");
            recorder.Flush();
            return (recorder.Last?.ToBytes(), recorder.LastPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException)
        {
            Log.Error("the crashed attempt could not be kept: " + e.Message);
            return (null, null);
        }
    }
}

/// <summary>Thrown on purpose from the main loop (the --crash-after option) to try the crash path from end to end.</summary>
public sealed class DeliberateCrashException(string message) : Exception(message);
