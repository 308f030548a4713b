namespace Rondivex.Server;

/// <summary>The server's settings: section "Games" of the configuration (appsettings.json, Games__NAME in the environment, --Games:NAME=VALUE).</summary>
public sealed class GamesSettings
{
    public const string Section = "Games";

    /// <summary>Where the embedded database lives; default $XDG_DATA_HOME/rondivex-server (~/.local/share/rondivex-server).</summary>
    public string? DataDir { get; set; }

    /// <summary>"sqlite" (embedded, one server process) or "postgres" (several server processes share one database).</summary>
    public string Database { get; set; } = "sqlite";

    /// <summary>The PostgreSQL connection string (Npgsql's form); for SQLite the file in <see cref="DataDir"/> is used unless this is set.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>How many recordings one server process replays at once, each in a worker process of its own.</summary>
    public int Verifiers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// A worker that has not answered after this long is stopped and the score rejected, unless it had less than
    /// half of that time on a processor (crowded out by other work, as a worker below the server's priority is
    /// on a busy machine): then it goes on, up to four times this long.
    /// </summary>
    public double VerifyTimeoutSeconds { get; set; } = 60;

    /// <summary>The managed memory a worker may use; beyond it the replay fails and the score is rejected.</summary>
    public int VerifyMemoryMegabytes { get; set; } = 512;

    /// <summary>
    /// How long a claimed verification stays with its server process without being renewed (it is renewed
    /// while the worker runs). A job whose server died is taken again by another, or by the same after a
    /// restart, once its lease has run out.
    /// </summary>
    public double LeaseSeconds { get; set; } = 30;

    /// <summary>How often a server process looks for work that other processes put into the database.</summary>
    public double PollSeconds { get; set; } = 1;

    /// <summary>Tries of one job whose worker ended without an answer (crashed, killed) before the score is rejected.</summary>
    public int MaxAttempts { get; set; } = 3;

    /// <summary>The largest recording accepted, in bytes as stored (compressed).</summary>
    public int MaxRecordingBytes { get; set; } = 256 * 1024;

    /// <summary>
    /// A command put in front of every worker, for limits a deployment adds (for example
    /// ["systemd-run", "--user", "--scope", "-p", "MemoryMax=600M"] or a sandbox); empty runs the worker directly.
    /// </summary>
    public string[] VerifierWrapper { get; set; } = [];

    /// <summary>
    /// How far below the server's the workers' processor priority is (nice, 0 to 19): a replay is batch work, and
    /// while the workers fill the cores the server's answers to players come first. 0 runs them at the server's
    /// priority. Comes before the wrapper, which runs at the lowered priority too.
    /// </summary>
    public int VerifierNice { get; set; } = 10;

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For names the client (for the limits per address).</summary>
    public string[] TrustedProxies { get; set; } = [];

    public RateLimitSettings RateLimits { get; set; } = new();
}

/// <summary>Requests allowed per window; a client over a limit gets 429 with Retry-After.</summary>
public sealed class RateLimitSettings
{
    /// <summary>Every request, per client address, per minute.</summary>
    public int PerAddressPerMinute { get; set; } = 600;

    /// <summary>Every request carrying a token, per token, per minute.</summary>
    public int PerTokenPerMinute { get; set; } = 120;

    /// <summary>Score submissions per token per minute (a level takes longer than a few seconds to play).</summary>
    public int SubmissionsPerTokenPerMinute { get; set; } = 30;

    /// <summary>New players and link attempts per client address per hour.</summary>
    public int AccountsPerAddressPerHour { get; set; } = 30;
}
