using System.Runtime.InteropServices;
using Rondivex.Engine;

namespace Rondivex.App;

/// <summary>
/// A desktop ends a program with a signal: SIGTERM at logout or shutdown, SIGHUP when the terminal it was started
/// from closes, SIGINT for Ctrl+C. The process then ends without leaving its main loop, and the saved values'
/// writer would take the writes still waiting for the file with it. On such a signal the data folder is closed
/// first (what waits reaches the file, as at a normal end), then the process ends as the signal asks.
/// </summary>
sealed class EndSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();

    public EndSignals(IDisposable data)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    Log.Info($"the game was asked to end ({context.Signal}); the saved values are written before it does");
                    data.Dispose();
                }));
            }
            catch (PlatformNotSupportedException) { } // not every system has every signal
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
