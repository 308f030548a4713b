using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>
/// A fresh run of the game, as after an app start: class-level state reset, saved values in <paramref name="store"/>,
/// and the game's random numbers seeded with <see cref="Seed"/>, so a failing test or scenario fails the same way again.
/// </summary>
public static class GameRun
{
    public const int Seed = 1223;

    public static HeadlessHost Start(IPreferencesStore? store = null, Action<ContentLibrary>? addContent = null)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = store ?? new MemoryPreferencesStore();
        Log.EchoToConsole = false;
        Log.ClearMemory();
        var host = GameApp.StartHeadless(addContent: addContent);
        Rng.Seed(Seed);
        HouseAds.Seed(Seed);
        // Tests never reach the internet: the probe goes to a local port nothing listens on unless a test says otherwise.
        ConnectivityProbe.Address = "http://127.0.0.1:9/";
        // A local page that answers slowly on a busy machine is still an answer: only a hang may end a test's probe.
        ConnectivityProbe.Timeout = TimeSpan.FromMinutes(1);
        return host;
    }
}
