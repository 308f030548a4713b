using System.Net;
using System.Net.Sockets;

namespace Rondivex.Battery;

/// <summary>What every probe shares: the seed, the scale of the counts, a scratch folder and the game's program.</summary>
public sealed class Battery : IDisposable
{
    public Battery(int seed, double scale)
    {
        Seed = seed;
        Scale = scale;
        Scratch = Directory.CreateTempSubdirectory("rondivex-battery-").FullName;
    }

    public int Seed { get; }

    /// <summary>1 runs every probe its full count; less makes a quicker pass with the same probes.</summary>
    public double Scale { get; }

    public string Scratch { get; }

    /// <summary>A line on the terminal for a probe's own trouble-shooting, shown when RONDIVEX_BATTERY_DEBUG=1.</summary>
    public static void Debug(string line)
    {
        if (Debugging) Console.Error.WriteLine("  " + line);
    }

    public static bool Debugging => Environment.GetEnvironmentVariable("RONDIVEX_BATTERY_DEBUG") == "1";

    public int Scaled(int full) => Math.Max(1, (int)Math.Round(full * Scale));

    /// <summary>The game's program, built beside this tool.</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Rondivex.dll");

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Rondivex.Server.dll");

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    int folders;

    /// <summary>A new empty folder under the scratch folder.</summary>
    public string Folder(string name)
    {
        string path = Path.Combine(Scratch, $"{Interlocked.Increment(ref folders):D4}-{name}");
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>A loopback port nothing listens on: a connection to it is refused at once.</summary>
    public static int RefusedPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// The environment every run of the program gets: no outside address but refused loopback ports, no session
    /// bus, no crash service, a home of its own (with a silent sound device), so the probe sees only what it set up.
    /// </summary>
    public Dictionary<string, string?> GameEnvironment(string home)
    {
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        int refused = RefusedPort();
        return new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
            ["XDG_RUNTIME_DIR"] = home,
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(home, "no-bus"),
            ["RONDIVEX_PROBE_URL"] = $"http://127.0.0.1:{refused}/",
            ["RONDIVEX_CRASH_DSN"] = "",
            ["RONDIVEX_GAMES_URL"] = null,
            ["RONDIVEX_DATA_DIR"] = null,
            ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
        };
    }

    /// <summary>Runs the game's program with <paramref name="args"/>, headless unless <paramref name="window"/> (then under xvfb-run).</summary>
    public Ended Game(IEnumerable<string> args, TimeSpan limit, Dictionary<string, string?>? env = null, bool window = false, string? asUser = null,
        Func<string, bool>? stopWhen = null, TimeSpan stopAfter = default)
    {
        env ??= GameEnvironment(Folder("home"));
        var all = new List<string>();
        string file = "dotnet";
        if (window)
        {
            file = "xvfb-run";
            all.AddRange(["-a", "-s", "-screen 0 1280x1024x24", "dotnet"]);
        }
        all.Add(ProgramDll);
        all.AddRange(args);
        return ChildProcess.Run(file, all, limit, env, asUser: asUser, stopWhen: stopWhen, stopAfter: stopAfter);
    }

    /// <summary>
    /// The player's window on <paramref name="dataDir"/> until its first frame is on screen and a few seconds more,
    /// then ended (a player's window runs until closed). Stopped is false when the first frame never came.
    /// </summary>
    public Ended Window(string dataDir, TimeSpan limit, Dictionary<string, string?>? env = null, params string[] more)
    {
        env ??= GameEnvironment(Folder("home"));
        env["RONDIVEX_STARTUP_TRACE"] = "first";
        return Game(["--data-dir", dataDir, .. more], limit, env, window: true, stopWhen: l => l.Contains("first frame presented", StringComparison.Ordinal), stopAfter: TimeSpan.FromSeconds(3));
    }

    /// <summary>Runs a scenario (docs/scenarios.md) with the program on <paramref name="dataDir"/>.</summary>
    public Ended Scenario(string dataDir, string script, TimeSpan limit, Dictionary<string, string?>? env = null, string? asUser = null)
    {
        string file = Path.Combine(Folder("scenario"), "probe.scenario");
        File.WriteAllText(file, script);
        if (asUser != null)
        {
            // Another user reaches the script, and has a home of its own.
            string home = Folder("home-" + asUser);
            env ??= GameEnvironment(home);
            ChildProcess.Shell($"chmod 755 '{Scratch}' && chmod -R a+rX '{Path.GetDirectoryName(file)}' && chown -R {asUser}:{asUser} '{home}'");
        }
        return Game(["--script", file, "--data-dir", dataDir], limit, env, asUser: asUser);
    }

    /// <summary>The values a scenario printed ("print pref int LevelNo" gives "pref int LevelNo = 37").</summary>
    public static Dictionary<string, string> Printed(Ended run)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in run.Stdout.Split('\n'))
        {
            int eq = line.IndexOf(" = ", StringComparison.Ordinal);
            if (eq > 0) values[line[..eq].Trim()] = line[(eq + 3)..].Trim();
        }
        return values;
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("RONDIVEX_BATTERY_KEEP") == "1") return;
        try { Directory.Delete(Scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"scratch folder {Scratch} left: {e.Message}"); }
    }
}
