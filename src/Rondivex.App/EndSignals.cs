using System.Runtime.InteropServices;
using Rondivex.Engine;

namespace Rondivex.App;

/// <summary>
/// A desktop ends a program with a signal: SIGTERM at logout or shutdown, SIGHUP when the terminal it was started
/// from closes, SIGINT for Ctrl+C. The process then ends without leaving its main loop, and the saved values'
/// writer would take the writes still waiting for the file with it. On such a signal the data folder is closed
/// first (what waits reaches the file, as at a normal end), then the process ends with the signal's exit status.
/// <para>
/// The close and the end happen on the main thread between two frames, so that no write of the game comes after
/// the close: a write made while the store closed from another thread returned, but stayed in memory only. A
/// main thread that does not step (the window in the background, a long load, a hang) has
/// <see cref="MainThreadWait"/> to take the signal; after that the data folder is closed from the signal's thread.
/// </para>
/// </summary>
sealed class EndSignals : IDisposable
{
    /// <summary>How long a signal waits for the main thread to reach the end of a frame.</summary>
    public static readonly TimeSpan MainThreadWait = TimeSpan.FromSeconds(1);

    readonly List<PosixSignalRegistration> registrations = new();
    readonly IDisposable data;
    readonly object ending = new();

    public EndSignals(IDisposable data)
    {
        this.data = data;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGINT, 2) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The process is ended below, once the data folder is closed.
                    context.Cancel = true;
                    Log.Info($"the game was asked to end ({context.Signal}); the saved values are written before it does");
                    int status = 128 + number;
                    if (Runtime.HasCurrent)
                    {
                        var taken = new ManualResetEventSlim();
                        Runtime.Current.Post(() =>
                        {
                            taken.Set();
                            End(status);
                        });
                        if (taken.Wait(MainThreadWait)) return;
                        Log.Info($"the main thread did not take the end within {MainThreadWait.TotalSeconds:0.#} s; the data folder is closed from here");
                    }
                    End(status);
                }));
            }
            catch (PlatformNotSupportedException) { } // not every system has every signal
        }
    }

    /// <summary>Closes the data folder and ends the process; the first caller does it, any other waits for it.</summary>
    void End(int status)
    {
        lock (ending)
        {
            data.Dispose();
            Environment.Exit(status);
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
