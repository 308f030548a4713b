using System.Globalization;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Battery;

/// <summary>The battery's own child processes: the game run in-process where a probe must kill it and read what it said.</summary>
public static class Children
{
    public static int Run(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "play-and-write" when args.Length == 3: return PlayAndWrite(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
            default:
                Console.Error.WriteLine("no such child: " + string.Join(' ', args));
                return 2;
        }
    }

    /// <summary>
    /// The game on the data folder <paramref name="dataDir"/> (its real store, log and cache), playing the ball
    /// game level after level with the automated player while the player's switches are flipped now and then, until
    /// killed. Every write of a saved value is printed ("w KEY VALUE") as it returns; "c" says the store confirmed
    /// that every write printed before it is in the file. "ready" comes first.
    /// </summary>
    static int PlayAndWrite(string dataDir, int seed)
    {
        Log.EchoToConsole = false;
        // Every line goes out at once: a write the parent never heard of would look like a lost one.
        var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        using var data = GameApp.OpenData(dataDir);
        var file = (Preferences.Store as OpeningPreferencesStore)?.Opened as SqlitePreferencesStore
            ?? throw new InvalidOperationException("the data folder has no saved-values file");
        Preferences.Store = new WitnessedStore(file, stdout);
        var host = GameApp.StartHeadless(Battery.ContentFolder);
        Rng.Seed(seed);
        var random = new Random(seed);
        host.LoadScene("TumblarScene");
        stdout.WriteLine("ready");
        stdout.Flush();
        var switches = new[] { Keys.Sound, Keys.Music, Keys.Vibration, Keys.Patterns };
        int frame = 0;
        var session = new BallSession(host)
        {
            AfterFrame = () =>
            {
                frame++;
                // A player flipping a switch in the settings panel now and then.
                if (random.Next(8) == 0)
                {
                    var key = switches[random.Next(switches.Length)];
                    key.Set(1 - key.Get());
                }
                if (frame % 10 == 0)
                {
                    while (!file.Flush()) { }
                    stdout.WriteLine("c");
                    stdout.Flush();
                }
            },
        };
        while (true) session.PlayLevel();
    }
}

/// <summary>A store that says every write it passes on (the kill probe's record of what the game wrote).</summary>
sealed class WitnessedStore(IPreferencesStore inner, TextWriter said) : IPreferencesStore
{
    public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
    public int GetInt(string key) => inner.GetInt(key);
    public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        lock (said) said.WriteLine($"w\t{key}\t{value.ToString(CultureInfo.InvariantCulture)}");
    }

    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        // Values are compared by a short digest: some are long JSON texts.
        lock (said) said.WriteLine($"w\t{key}\t{Digest(value)}");
    }

    public void WriteTogether(Action writes) => inner.WriteTogether(writes);

    public static string Digest(string value) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(value)))[..16];
}
