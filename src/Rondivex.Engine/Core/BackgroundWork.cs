namespace Rondivex.Engine;

/// <summary>
/// Counts work running off the main thread (an ad loading, a web request), so that a headless run on the
/// virtual clock can wait for it in real time before it looks at the result.
/// </summary>
public static class BackgroundWork
{
    static int pending;

    public static int Pending => Volatile.Read(ref pending);

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted until it ends.</summary>
    public static void Run(Func<Task> work)
    {
        Interlocked.Increment(ref pending);
        Task.Run(async () =>
        {
            try { await work().ConfigureAwait(false); }
            catch (Exception e) { Log.Error("background work failed: " + e.Message); }
            finally { Interlocked.Decrement(ref pending); }
        });
    }

    /// <summary>Waits (in real time) until no counted work is left; false when <paramref name="timeout"/> passed first.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Pending > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
