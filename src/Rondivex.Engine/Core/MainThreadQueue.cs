using System.Collections.Concurrent;

namespace Rondivex.Engine;

/// <summary>
/// Work finished on other threads (an ad loaded, a web request answered) comes back to the game here.
/// Any thread may post; the runtime runs what was posted on its own thread at one fixed point of the
/// frame, before the frame's first-frame calls, in the order it was posted. Game code therefore never
/// sees a callback in the middle of a frame or on a worker thread.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> posted = new();
    readonly object signal = new();

    public int Count => posted.Count;

    public void Post(Action work)
    {
        posted.Enqueue(work);
        lock (signal) Monitor.PulseAll(signal);
    }

    /// <summary>Blocks until something is posted or <paramref name="timeout"/> passes; true when work is waiting.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        lock (signal)
        {
            if (!posted.IsEmpty) return true;
            Monitor.Wait(signal, timeout);
            return !posted.IsEmpty;
        }
    }

    /// <summary>Runs what was posted before this call; work posted while it runs waits for the next drain.</summary>
    internal void Drain()
    {
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { Log.Error("posted work failed: " + e); }
        }
    }
}
