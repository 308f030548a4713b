using Rondivex.Engine;

namespace Rondivex.Game.Tests.Services;

/// <summary>
/// Crash reporting connects on a worker thread while the window opens: an error that ends the main loop before
/// the connection is made still reaches the service once it is there, and the report file is written either way.
/// </summary>
public class CrashGuardTests
{
    sealed class RecordingService : ICrashReporting
    {
        public Exception? Reported;
        public Task<CrashReportingStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CrashReportingStatus.Available);
        public object? DefaultInstance => null;
        public void Report(Exception error, IReadOnlyList<string> lastLogLines, TimeSpan wait, byte[]? attemptRecording = null) => Reported = error;
    }

    [Fact]
    public void An_error_before_the_service_is_connected_is_reported_once_it_is()
    {
        string folder = Directory.CreateTempSubdirectory("rondivex-crash-").FullName;
        var before = CrashReporting.Service;
        var instance = CrashReportInit.instance;
        try
        {
            CrashReporting.Service = null;
            CrashReportInit.instance = null;
            var service = new RecordingService();
            using var connect = new ManualResetEventSlim();
            var connecting = Task.Run(() =>
            {
                connect.Wait();
                CrashReporting.Service = service;
            });
            var error = new DeliberateCrashException("a test");

            int code = CrashGuard.Run(folder, () =>
            {
                connect.Set(); // the connection finishes only after the loop has already failed
                throw error;
            }, connecting);

            Assert.Equal(CrashGuard.ExitCode, code);
            Assert.Same(error, service.Reported);
            Assert.NotEmpty(Directory.GetFiles(folder, "crash-*.txt", SearchOption.AllDirectories));
        }
        finally
        {
            CrashReporting.Service = before;
            CrashReportInit.instance = instance;
            Directory.Delete(folder, recursive: true);
        }
    }
}
