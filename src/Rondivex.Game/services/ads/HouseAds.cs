namespace Rondivex.Game;

/// <summary>
/// The ads layer of the desktop game: a provider of house ads (cards for the other game of Rondivex) that
/// behaves like a network one. Ads load asynchronously, can fail to load or to show, and report their events
/// on a worker thread.
/// </summary>
public static class HouseAds
{
    public static HouseAdsSettings Settings = new();

    static readonly object Gate = new();
    static Random random = new();

    /// <summary>Starts the provider; the completion comes on a worker thread.</summary>
    public static void Initialize(Action<bool> onComplete) =>
        Rondivex.Engine.BackgroundWork.Run(() =>
        {
            onComplete(true);
            return Task.CompletedTask;
        });

    static TaskCompletionSource? held;

    /// <summary>
    /// Makes every load, started or to come, wait before it answers until <see cref="ReleaseLoads"/>, so a test
    /// decides when an ad arrives instead of racing a load time.
    /// </summary>
    public static void HoldLoads()
    {
        lock (Gate) held ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets the held loads go on; a new run of the app releases them too.</summary>
    public static void ReleaseLoads()
    {
        TaskCompletionSource? release;
        lock (Gate)
        {
            release = held;
            held = null;
        }
        release?.TrySetResult();
    }

    internal static Task LoadsReleased()
    {
        lock (Gate) return held?.Task ?? Task.CompletedTask;
    }

    /// <summary>Repeatable draws for tests.</summary>
    public static void Seed(int seed)
    {
        lock (Gate) random = new Random(seed);
    }

    internal static bool Chance(double probability)
    {
        if (probability >= 1) return true;
        if (probability <= 0) return false;
        lock (Gate) return random.NextDouble() < probability;
    }
}
