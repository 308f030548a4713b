namespace Rondivex.Engine;

/// <summary>
/// Runs work off the main thread (an ad loading, a web request) and counts it, so that a headless run on
/// the virtual clock can wait for it in real time before it looks at the result. Results go back to the
/// game through the runtime's <see cref="MainThreadQueue"/>.
/// </summary>
public static class BackgroundWork
{
    static readonly object Gate = new();
    static int pending;

    public static int Pending
    {
        get { lock (Gate) return pending; }
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted until it ends.</summary>
    public static void Run(Func<Task> work)
    {
        lock (Gate) pending++;
        Task.Run(async () =>
        {
            try { await work().ConfigureAwait(false); }
            catch (Exception e) { Log.Error("background work failed: " + e.Message); }
            finally
            {
                lock (Gate)
                {
                    pending--;
                    if (pending == 0) Monitor.PulseAll(Gate);
                }
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and hands its result to <paramref name="deliver"/> on the
    /// main thread of the runtime that is current now, at the next drain of its queue.
    /// </summary>
    public static void Run<T>(Func<Task<T>> work, Action<T> deliver)
    {
        var queue = Runtime.Current.MainThread;
        Run(async () =>
        {
            var result = await work().ConfigureAwait(false);
            queue.Post(() => deliver(result));
        });
    }

    /// <summary>Waits (in real time) until no counted work is left; false when <paramref name="timeout"/> passed first.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (Gate)
        {
            while (pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
        }
        return true;
    }
}
