namespace Rondivex.Game;

/// <summary>How the crash-reporting service's start-up check ended.</summary>
public enum CrashReportingStatus
{
    /// <summary>Configured and started: reports will be sent.</summary>
    Available,
    /// <summary>No address of the service (DSN) is set.</summary>
    MissingDsn,
    /// <summary>The DSN setting is not one the service accepts.</summary>
    InvalidDsn,
    /// <summary>No crash-reporting service is connected to this program.</summary>
    NotConnected,
    /// <summary>The service's SDK failed to start.</summary>
    StartFailed,
}

/// <summary>The outside crash-reporting service as the game uses it.</summary>
public interface ICrashReporting
{
    /// <summary>Checks what the service needs (its settings, its folders) and starts it where it can; runs off the main thread.</summary>
    Task<CrashReportingStatus> CheckAndFixDependenciesAsync();

    /// <summary>The service's default application object once the check succeeded, else null.</summary>
    object? DefaultInstance { get; }

    /// <summary>
    /// Reports an error that ended the game, with the log's last lines and the recording of the attempt it
    /// ended (if one was being played), and waits (up to <paramref name="wait"/>) until it is sent or kept on disk.
    /// </summary>
    void Report(Exception error, IReadOnlyList<string> lastLogLines, TimeSpan wait, byte[]? attemptRecording = null);
}

/// <summary>The crash-reporting service of this process, connected by the program before the game starts.</summary>
public static class CrashReporting
{
    [Rondivex.Engine.AppWide] public static ICrashReporting? Service;
}
